/*
 * Covers signing in and out against the scripted service: the order in which profile answers
 * arrive, what the login dialog shows and leaves behind, and how long the session file lives. Some
 * tests call SignIn and DialogClosed directly, while others fill in the dialog and click its
 * buttons. Either way the game moves on only when the test steps the host, so assertions follow a
 * fixed number of frames or a RunUntil. Until an account's profile is taken, NProfileManager keeps
 * the guest's id.
 */
using Tidefray.Engine;
using Tidefray.Game.Leaderboard;

namespace Tidefray.Game.Tests.Leaderboard;

public class SocialLoginTests : IDisposable
{
    private readonly SocialFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void WhenThePictureAnswersFirstTheContinuationWaitsForTheProfileAndRunsOnceWithTheId()
    {
        _f.Start();
        string? token = "pending";
        _f.Login.SignIn("ann.lee", "sunnyseas1", e => token = e);
        Assert.True(_f.Host.RunUntil(() => token != "pending", 60));
        var seen = new List<string>();
        // Storing the id from inside the continuation shows two things at once: how often it ran,
        // and whether the profile was already in place when it did.
        _f.Login.callback = () => seen.Add(NProfileManager.id);
        // Both answers are held before the profile calls go out, so the test alone decides that
        // the picture comes first.
        _f.Transport.Holding.Add("/social/me?fields=name");
        _f.Transport.Holding.Add("/social/me/picture");
        _f.Login.DialogClosed(loggedIn: true);
        _f.Host.Step(5);

        _f.Transport.Release("/social/me/picture");
        _f.Host.Step(5);
        // The picture alone must change nothing that can be seen: no continuation, and the guest's
        // id still in use.
        Assert.Empty(seen);
        Assert.StartsWith("guest-", NProfileManager.id); // still the guest: nothing half taken

        _f.Transport.Release("/social/me?fields=name");
        _f.Host.Step(5);
        Assert.Equal([SocialFixture.AnnId], seen);
        Assert.Equal("Ann Lee", NProfileManager.name);
        // The scripted profile answer has a name and an id but no e-mail, and this is the text
        // stored in that case.
        Assert.Equal("nomail", NProfileManager.email);
        // The picture answer is only image bytes, so the address is put together from the server
        // address and the account id.
        Assert.Equal("http://127.0.0.1:5080/social/" + SocialFixture.AnnId + "/picture?g&width=128&height=128", NProfileManager.avatarUrl);
        Assert.Equal(SocialFixture.AnnId, PlayerPrefs.GetString("facebooID"));
        Assert.NotNull(NProfileManager.avatar);
        // Every profile call carried the token; the sign-in itself did not need one.
        Assert.All(_f.Transport.To("/social/me"), c => Assert.Equal(SocialFixture.Token, c.BearerToken));
        Assert.Null(_f.Transport.To("/social/oauth/token").Single().BearerToken);
    }

    [Fact]
    public void WithNoContinuationTheScoreIsPostedWithTheTokenOnceBothAnswersAreIn()
    {
        _f.Start();
        _f.SignInAnn();
        // The wait filters on the account's id because the guest's score may be posted to the same
        // path earlier.
        Assert.True(_f.Host.RunUntil(() => _f.Transport.To("/PostData.php").Any(c => c.Form!.Get("facebookID") == SocialFixture.AnnId), 60));
        var post = _f.Transport.To("/PostData.php").Last();
        Assert.Equal(SocialFixture.Token, post.BearerToken);
        // The guest's row was offered to the account once, from this machine.
        var adopt = _f.Transport.To("/social/me/adopt").Single();
        // GuestId still gives the guest's id after the sign-in, when NProfileManager.id already
        // holds the account's.
        Assert.Equal(NProfileManager.GuestId(), adopt.Form!.Get("guest_id"));
        Assert.Equal("device0test", adopt.Form.Get("device"));
    }

    /// <summary>
    /// The rows are an id with the prefix that guests use, one with a space and an empty one. In
    /// each case the sign-in itself succeeds and only the profile is turned down.
    /// </summary>
    [Theory]
    [InlineData("guest-0123abcd")]
    [InlineData("has space")]
    [InlineData("")]
    public void AProfileWhoseIdTheServiceWouldRefuseIsNotTaken(string badId)
    {
        _f.Transport.OnText("/social/me?fields=name", $$"""{"name":"Mallory","id":"{{badId}}"}""");
        _f.Start();
        string guest = NProfileManager.id;
        bool continued = false;
        string? error = "pending";
        _f.Login.SignIn("ann.lee", "sunnyseas1", e => error = e);
        Assert.True(_f.Host.RunUntil(() => error != "pending", 60));
        _f.Login.callback = () => continued = true;
        _f.Login.DialogClosed(true);
        // Nothing is expected to happen, so there is no condition to wait for; a fixed 30 frames
        // gives the answers time to arrive and be refused.
        _f.Host.Step(30);
        Assert.Equal(guest, NProfileManager.id);
        Assert.NotEqual("Mallory", NProfileManager.name);
        Assert.False(continued);
    }

    [Fact]
    public void CancelClosesTheDialogRestoresTimeAndRunsNoContinuation()
    {
        _f.Start();
        bool ran = false;
        _f.Login.Login(() => ran = true);
        _f.Host.Step(30); // the dialog has grown in (real time)
        Assert.True(_f.Dialog.IsOpen);
        // An open dialog stops game time, which is why its growing in has to run on real time.
        Assert.Equal(0f, Time.TimeScale);
        _f.Scene.Click(Find("ButtonCancel"));
        _f.Host.Step(30);
        Assert.False(_f.Dialog.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(ran);
        Assert.Contains("User cancelled login", _f.Host.LogLines);
        // The prefix covers token, register and revoke alike, so cancelling must not have reached
        // the sign-in service in any form.
        Assert.Empty(_f.Transport.To("/social/oauth"));
    }

    [Fact]
    public void ALoginWhilePausedLeavesTheGamePausedAndTheTypedPasswordIsNotKept()
    {
        _f.Start();
        // Starting from a stopped clock tells restoring the earlier time scale apart from simply
        // setting it to 1, which the cancel test could not do.
        Time.TimeScale = 0f;
        _f.Login.Login(null);
        _f.Host.Step(30); // the dialog has grown in (real time)
        _f.Dialog.userField!.Content = "Ann.Lee";
        _f.Dialog.passwordField!.Content = "sunnyseas1";
        _f.Scene.Click(Find("ButtonLogIn"));
        Assert.True(_f.Host.RunUntil(() => NProfileManager.id == SocialFixture.AnnId, 120));
        Assert.False(_f.Dialog.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        // The dialog object outlives its closing, so a password left in the field would still be
        // readable here.
        Assert.Equal("", _f.Dialog.passwordField.Content);
        var sent = _f.Transport.To("/social/oauth/token").Single().Form!;
        Assert.Equal("ann.lee", sent.Get("username")); // login names are case-folded
        Assert.DoesNotContain(_f.Host.LogLines, l => l.Contains("sunnyseas1"));
    }

    /// <summary>
    /// The 401 row expects the service's own message, while the 429 row sends "slow down" and
    /// expects other words, so that text does not come from the message. Status 0 is this test's
    /// own mark for a service that gives no answer at all.
    /// </summary>
    [Theory]
    [InlineData(401, """{"error":{"message":"Wrong login name or password.","code":"invalid_grant"}}""", "Wrong login name or password.")]
    [InlineData(0, "", "cannot be reached")]
    [InlineData(429, """{"error":{"message":"slow down","code":"too_many_attempts"}}""", "Too many attempts")]
    public void SignInErrorsShowInTheDialogWhichStaysOpen(int status, string body, string shown)
    {
        // These rules go in before the game starts and win over the fixture's successful token
        // answer, being later rules for the same path.
        if (status == 0) _f.Transport.On("/social/oauth/token", _ => WebResult.Failure("Connection refused"));
        else _f.Transport.OnText("/social/oauth/token", body, status);
        _f.Start();
        _f.Login.Login(null);
        _f.Host.Step(30); // the dialog has grown in (real time)
        _f.Dialog.userField!.Content = "ann.lee";
        _f.Dialog.passwordField!.Content = "wrong-one";
        _f.Scene.Click(Find("ButtonLogIn"));
        _f.Host.Step(10);
        Assert.True(_f.Dialog.IsOpen);
        Assert.Contains(shown, _f.Dialog.errorText!.Content);
        Assert.False(_f.Login.IsLoggedIn);
    }

    [Fact]
    public void ANewAccountWithATakenNameSaysSoAndMismatchedPasswordsSendNothing()
    {
        _f.Transport.OnText("/social/oauth/register", """{"error":{"message":"That login name is taken.","code":"username_taken"}}""", 409);
        _f.Start();
        _f.Login.Login(null);
        _f.Host.Step(30); // the dialog has grown in (real time)
        _f.Dialog.ShowNewAccount();
        _f.Dialog.newUserField!.Content = "ann.lee";
        _f.Dialog.displayNameField!.Content = "Ann";
        _f.Dialog.newPasswordField!.Content = "sunnyseas1";
        _f.Dialog.repeatPasswordField!.Content = "sunnyseas2";
        _f.Dialog.Submit();
        _f.Host.Step(5);
        Assert.Contains("differ", _f.Dialog.errorText!.Content);
        // Differing passwords are caught in the dialog, before anything is sent. The Single
        // further down then proves that only the second submit made a call.
        Assert.Empty(_f.Transport.To("/social/oauth/register"));

        _f.Dialog.repeatPasswordField.Content = "sunnyseas1";
        _f.Dialog.Submit();
        _f.Host.Step(10);
        Assert.Contains("taken", _f.Dialog.errorText.Content);
        var form = _f.Transport.To("/social/oauth/register").Single().Form!;
        // The comparison is by order as well as by content, and it also shows that the repeated
        // password is not sent as a field of its own.
        Assert.Equal(["username", "password", "name"], form.Fields.Select(f => f.Key)); // no e-mail given, none sent
    }

    [Fact]
    public void TheSessionIsKeptOwnerOnlyAcrossStartsAndGoesAtLogoutOrWhenRefused()
    {
        _f.Start();
        _f.SignInAnn();
        string path = SocialSession.PathIn(_f.Scene.DataFolder);
        Assert.True(File.Exists(path));
        Assert.DoesNotContain(SocialFixture.Token, string.Join("\n", _f.Host.LogLines));
        // Unix file modes are not supported on Windows, where reading one throws. Comparing for
        // equality, rather than testing for the two owner bits, rules out access for group and
        // others.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // The loaded session stays in memory after logout deletes the file, so it can be written
        // back below to play a later start with an old session.
        var kept = SocialSession.Load(path, Clock.UtcNow);
        Assert.Equal(SocialFixture.AnnId, kept!.UserId);

        _f.Login.Logout();
        _f.Host.Step(5);
        Assert.False(File.Exists(path));
        Assert.StartsWith("guest-", NProfileManager.id);
        Assert.Equal(SocialFixture.Token, _f.Transport.To("/social/oauth/revoke").Single().Form!.Get("token"));

        // A kept session the service no longer takes: logged out at the next profile answer, file gone.
        kept.Save(path);
        // Being added last, this rule replaces the successful profile answer for the rest of the
        // test.
        _f.Transport.OnText("/social/me?fields=name", """{"error":{"message":"bad token","code":"invalid_token"}}""", 401);
        _f.Login.ResumeSavedLogin();
        // Resuming trusts the kept file at first and counts as logged in at once; only the 401 on
        // the profile call ends the session.
        Assert.True(_f.Login.IsLoggedIn);
        Assert.True(_f.Host.RunUntil(() => !File.Exists(path), 60));
        Assert.False(_f.Login.IsLoggedIn);
        Assert.StartsWith("guest-", NProfileManager.id);
    }

    /// <summary>
    /// Looks only under the canvas and only at active objects, so a button that is on a hidden page
    /// fails here and not at the click.
    /// </summary>
    private RectTransform Find(string name)
    {
        var go = FindIn(GameObject.Find("Canvas")!.Transform, name);
        Assert.NotNull(go);
        return go!.RectTransform!;
    }

    /// <summary>
    /// Searches depth first and returns the first active match. An inactive object with the same
    /// name is passed over and the search goes on, so two pages may share a button name as long as
    /// one is hidden.
    /// </summary>
    internal static GameObject? FindIn(Transform root, string name)
    {
        if (root.GameObject.Name == name && root.GameObject.ActiveInHierarchy) return root.GameObject;
        for (int i = 0; i < root.ChildCount; i++)
            if (FindIn(root.GetChild(i), name) is { } hit) return hit;
        return null;
    }
}
