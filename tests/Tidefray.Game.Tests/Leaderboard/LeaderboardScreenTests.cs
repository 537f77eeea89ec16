/*
 * Checks the leaderboard screen with its picture cache, friends tab, stage board, login prompt and
 * spinner against prepared web answers. SocialFixture supplies the transport, host, scene and
 * dialog. A test registers answers, calls Start, signs in if it needs an account, opens the board
 * and steps frames until the answers are shown; it then reads both the rows on screen and the
 * requests that were sent. An answer must be registered before the request it serves, and a path
 * in Holding keeps its answers back until Release.
 */
using System.Globalization;
using System.Text;
using Tidefray.Engine;
using Tidefray.Game.Leaderboard;
using Tidefray.Game.Player;
using Tidefray.Game.Run;

namespace Tidefray.Game.Tests.Leaderboard;

public class LeaderboardScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets a fixture of its
    /// own, closed by Dispose.
    /// </summary>
    private readonly SocialFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds lines of name, picture address, score and id, with the picture left empty. Scores
    /// fall from 9999, so the lines are already in rank order. The default id is the row number in
    /// sixteen hex digits; row 10 ends in "a".
    /// </summary>
    private static string Rows(int count, Func<int, string>? id = null) =>
        string.Concat(Enumerable.Range(1, count).Select(i => $"P{i};;{10000 - i};{(id ?? (n => "sn-" + n.ToString("x16", CultureInfo.InvariantCulture)))(i)}\n"));

    private NLeaderBoard OpenBoard()
    {
        // Thirty frames are enough for prepared answers to arrive and become rows. With a held
        // answer the board comes back still waiting.
        NLeaderBoard.Open();
        _f.Host.Step(30);
        return NLeaderBoard.Instance!;
    }

    private static string RankOf(NFriendPanel row) => row.rank!.Content;

    [Fact]
    public void APlayerOutsideTheTopHundredGetsATintedHundredAndFirstRowWithTheServersRank()
    {
        _f.Transport.OnText("/GetDataWorld.php", Rows(100));
        // This answer has another order than the rows: rank, name, picture, score. None of the
        // hundred rows has the player's id, so the rank is asked for and added as row 101.
        _f.Transport.OnText("/GetMyRank.php", "150;Me;;77");
        _f.Start();
        var board = OpenBoard();

        Assert.Equal(101, board.globalList.Count);
        var mine = board.globalList[^1];
        Assert.Equal("150", RankOf(mine));
        Assert.Equal("77", mine.score!.Content);
        Assert.Equal(NLeaderBoard.WorldHighlight, mine.plate!.Color);
        Assert.All(board.globalList.Take(100), r => Assert.Equal(NFriendPanel.Plain, r.plate!.Color));
        Assert.Equal("100", _f.Transport.To("/GetDataWorld.php").Single().Form!.Get("limit"));
        Assert.False(NDatabaseWaiting.Instance!.IsShowing);
    }

    [Fact]
    public void TheOwnRowInTheListIsTintedAndNoOwnRankIsAskedAndBadRowsAreSkipped()
    {
        _f.Start();
        string me = NProfileManager.id;
        // Needs the player's own id, so it is registered after Start but before the board opens.
        // Line two has too few fields, line three a score that is no number and line four no name.
        // A skipped line still uses up its rank, so Me on line five is ranked 5 and Cid 6.
        _f.Transport.OnText("/GetDataWorld.php", "Ann;;900;a1\nbroken;row\nBob;;lots;b2\n;x;;;\nMe;;500;" + me + "\nCid;;300;c3\ntail without end");
        var board = OpenBoard();

        Assert.Equal(["Ann", "Me", "Cid"], board.globalList.Select(r => r.name!.Content));
        Assert.Equal(["1", "5", "6"], board.globalList.Select(RankOf)); // ranks by position in the answer
        Assert.Equal(NLeaderBoard.WorldHighlight, board.globalList[1].plate!.Color);
        Assert.Equal(NFriendPanel.Plain, board.globalList[0].plate!.Color);
        Assert.Empty(_f.Transport.To("/GetMyRank.php"));
        Assert.Contains(_f.Host.LogLines, l => l.StartsWith("Leaderboard: skipped a row", StringComparison.Ordinal));
    }

    [Fact]
    public void PicturesComeOnlyFromUnderTheSocialAddressFourAtATimeAndAreScaledNotCut()
    {
        const string ours = "http://127.0.0.1:5080/social/";
        var rows = new StringBuilder();
        for (int i = 0; i < 6; i++) rows.Append($"P{i};{ours}sn-{i:x16}/picture?g&width=128&height=128;{100 - i};sn-{i:x16}\n");
        // This address and the next two each miss the allowed start in one respect: the host, the
        // path, and the port.
        rows.Append("Evil;http://evil.example/social/x.png;1;e1\n");
        rows.Append("Sneaky;http://127.0.0.1:5080/other/x.png;1;e2\n");
        rows.Append("Port;http://127.0.0.1:5081/social/x.png;1;e3\n");
        _f.Transport.OnText("/GetDataWorld.php", rows.ToString());
        _f.Transport.On("/social/sn-", _ => WebResult.Response(200, new PixelImage(200, 200).EncodePng()));
        // Held answers keep their requests open, so the number running at once can be counted.
        _f.Transport.Holding.Add("/social/sn-");
        _f.Start();
        var board = OpenBoard();

        Assert.Equal(9, board.globalList.Count);
        Assert.Equal(4, _f.Transport.To("/social/sn-").Count()); // at most four at a time
        Assert.DoesNotContain(_f.Transport.Calls, c => c.Url.Contains("evil.example") || c.Url.Contains("/other/") || c.Url.Contains(":5081"));
        // Answers the first four, which makes room for the two still queued; those are answered by
        // the second release.
        _f.Transport.Release("/social/sn-");
        _f.Host.Step(3);
        _f.Transport.Release("/social/sn-");
        _f.Host.Step(3);
        Assert.Equal(6, _f.Transport.To("/social/sn-").Count());
        var shown = board.globalList[0].avatar!.Sprite!;
        Assert.Equal(128, shown.Image!.Width); // 200 × 200 scaled to 128, the whole picture
        // Row 6 is the first with a refused address; it keeps the default picture and is not
        // dropped from the list.
        Assert.Equal("ui/avatar-default", board.globalList[6].avatar!.Sprite!.Name);

        // Cached per address: opening again asks for nothing new.
        int before = _f.Transport.To("/social/sn-").Count();
        board.ViewGlobal();
        _f.Host.Step(5);
        Assert.Equal(before, _f.Transport.To("/social/sn-").Count());
    }

    /// <summary>
    /// When the path names the very account id that was passed, the address is rebuilt on the
    /// service in use, whatever its host or port was. With another id in the path, no id at all, or
    /// a guest id that does not match, it comes back as given, foreign host included.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:40001/social/sn-00000000000000aa/picture?g&width=128&height=128", "sn-00000000000000aa", "http://127.0.0.1:5080/social/sn-00000000000000aa/picture?g&width=128&height=128")]
    [InlineData("http://evil.example/social/sn-00000000000000aa/picture", "sn-00000000000000aa", "http://127.0.0.1:5080/social/sn-00000000000000aa/picture?g&width=128&height=128")]
    [InlineData("http://evil.example/social/sn-00000000000000bb/picture", "sn-00000000000000aa", "http://evil.example/social/sn-00000000000000bb/picture")]
    [InlineData("http://evil.example/track.png", "sn-00000000000000aa", "http://evil.example/track.png")]
    [InlineData("http://127.0.0.1:5080/social/x/picture", "guest-1", "http://127.0.0.1:5080/social/x/picture")]
    public void AnAccountsPictureIsAskedOfTheServiceInUseByItsId(string url, string id, string asked)
    {
        Assert.Equal(asked, NAvatarCache.Resolve(url, id));
    }

    [Theory]
    [InlineData(30, 30)]
    [InlineData(200, 128)]
    [InlineData(256, 128)]
    public void APictureIsUsedWholeAndAtMost128ASide(int side, int shownSide)
    {
        // Fit shrinks but never enlarges: 30 stays 30, and both 200 and 256 become 128.
        var fitted = NAvatarCache.Fit(new PixelImage(side, side));
        Assert.Equal((shownSide, shownSide), (fitted.Width, fitted.Height));
        var own = NFacebook.OwnPicture(new PixelImage(side, side));
        // The player's own picture has a higher limit of 200, so a side of 256 ends at 200 here
        // and at 128 above.
        Assert.Equal(Math.Min(side, 200), (int)own.Rect.Width);
    }

    [Fact]
    public void AGuestSeesTheWorldButFriendsAsksToLogInAndSendsNoFriendsQuery()
    {
        _f.Transport.OnText("/GetDataWorld.php", Rows(3));
        _f.Start();
        var board = OpenBoard();
        Assert.Equal(3, board.globalList.Count);

        // No account is signed in, so the tab has to show the login prompt in place of the list
        // and leave both friends queries unsent.
        board.OpenTab(NLeaderBoard.FriendsTab);
        _f.Host.Step(5);
        Assert.True(board.viewFacebook!.ActiveSelf);
        Assert.False(board.friendsBody!.ActiveSelf);
        Assert.Empty(_f.Transport.To("/GetDataFriend.php"));
        Assert.Empty(_f.Transport.To("/social/me?fields=friends"));
    }

    [Fact]
    public void FriendsShowTheirRankingAndRequestsToAcceptAndTheFormDoesNotGrow()
    {
        _f.Transport.OnText("/social/me?fields=friends", """{"friends":{"data":[{"id":"sn-000000000000000b","name":"Bob"}]}}""");
        _f.Transport.OnText("/GetDataFriend.php", $"Bob;;420;sn-000000000000000b\nAnn Lee;;300;{SocialFixture.AnnId}\n");
        _f.Transport.OnText("/social/me/friends/requests", """{"data":[{"id":"sn-000000000000000c","name":"Cid","username":"cid.x"}],"sent":[]}""");
        _f.Transport.OnText("/social/me/friends", """{"status":"friends","id":"sn-000000000000000c","name":"Cid"}""");
        _f.Start();
        _f.SignInAnn();
        var board = OpenBoard();
        board.OpenTab(NLeaderBoard.FriendsTab);
        _f.Host.Step(10);
        // Leaving the tab and coming back causes a second friends query, needed for the comparison
        // of the two forms below.
        board.OpenTab(NLeaderBoard.WorldTab);
        board.OpenTab(NLeaderBoard.FriendsTab);
        _f.Host.Step(10);

        Assert.Equal(["Bob", "Ann Lee"], board.friendList.Select(r => r.name!.Content));
        Assert.Equal(NLeaderBoard.FriendHighlight, board.friendList[1].plate!.Color);
        var lists = _f.Transport.To("/GetDataFriend.php").Select(c => c.Form!.Get("fb_list")).ToList();
        Assert.Equal(2, lists.Count);
        // The player's own id comes first, then the friend's. A list carried over from the first
        // visit would name Bob twice in the second form.
        Assert.All(lists, l => Assert.Equal(SocialFixture.AnnId + ",sn-000000000000000b", l));

        // The request from Cid, accepted by his login name.
        var request = SocialLoginTests.FindIn(board.requestContent!, "ButtonAccept");
        Assert.NotNull(request);
        request!.GetComponent<Button>()!.OnClick.Invoke();
        _f.Host.Step(5);
        // Filters by method, so that reads under the same address are not taken for the
        // acceptance.
        var accept = _f.Transport.To("/social/me/friends").Last(c => c.Method == "POST");
        Assert.Equal("cid.x", accept.Form!.Get("name"));
        Assert.Equal(SocialFixture.Token, accept.BearerToken);
        Assert.Contains("friends now", board.friendMessage!.Content);
    }

    [Fact]
    public void ADeathAtStageThreeIsPostedOnTheStageBoardWithTheRunsScore()
    {
        _f.Start();
        _f.SignInAnn();
        // Starts the run through the menu button. It is found as the third child of the canvas, so
        // reordering those children breaks this test.
        _f.Scene.Click(_f.Scene.Canvas.GetChild(2).GameObject.GetComponentInChildren<Button>()!.RectTransform);
        Assert.True(_f.Host.RunUntil(() => LevelManager.THIS!.startingGame, 120), "the run never started");
        _f.Host.Step(2);
        var player = PlayerController.Intance!;
        LevelManager.THIS!.checkGameState = 5; // the interlude of stage 3
        player.scoreIntNew = 1234;
        // A stored total that differs from the run's score, so the two cannot be mixed up in the
        // checks below.
        PlayerPrefs.SetInt("allScore", 50);
        player.PlayerDeath();
        Assert.Equal(3, NProfileManager.currentLevel);
        Assert.Equal(1234, NProfileManager.currentScoreLevel);
        Assert.Equal(1234, NProfileManager.score);
        _f.Host.Step(10);

        var board = OpenBoard();
        board.OpenTab(NLeaderBoard.StagesTab);
        _f.Host.Step(10);
        // Single also proves that neither the death nor the opened tab posts the score a second
        // time.
        var post = _f.Transport.To("/PostLevelScore.php").Single();
        Assert.Equal("3", post.Form!.Get("level"));
        Assert.Equal(SocialFixture.Token, post.BearerToken);
        Assert.Equal(1234, PlayerPrefs.GetInt("NStage3"));
        Assert.Equal(50 + 1234, PlayerPrefs.GetInt("allScore")); // the gain goes to the total only
        // The profile keeps the score of the run, while the stored total has grown to 1284.
        Assert.Equal(1234, NProfileManager.score);
        Assert.Contains(_f.Transport.To("/GetLevelTopScore.php"), c => c.Form!.Get("level") == "3");
        Assert.Equal("High Score Level 3", board.headerText!.Content);
        // From level 3 the steps lead to 2, 1 and then round to 9, the last level.
        for (int i = 0; i < 3; i++) board.PreviousLevel();
        Assert.Equal("High Score Level 9", board.headerText.Content); // the picker wraps round
    }

    // An empty board or a service that answers with a failure is said at once, without waiting out the spinner.
    [Theory]
    [InlineData("null", 200, "No scores yet")]
    [InlineData("", 500, "did not answer")]
    public void AWorldAnswerWithNoRowsIsSaidAtOnce(string body, int status, string said)
    {
        // A body of "null" with status 200 stands for a board without scores, and status 500 for a
        // failure; the player reads a different message for each.
        _f.Transport.OnText("/GetDataWorld.php", body, status);
        _f.Start();
        var board = OpenBoard();
        Assert.False(NDatabaseWaiting.Instance!.IsShowing);
        Assert.Empty(board.globalList);
        Assert.Contains(said, board.statusText!.Content);
    }

    [Fact]
    public void TheSpinnerTurnsOnRealTimeWhilePausedAndGivesUpAfterTenSeconds()
    {
        _f.Transport.OnText("/GetDataWorld.php", Rows(1));
        // The answer never arrives, so only the time limit can end the wait.
        _f.Transport.Holding.Add("/GetDataWorld.php");
        _f.Start();
        // Stops game time before the board opens; a spinner driven by scaled time would neither
        // turn nor give up.
        Time.TimeScale = 0f;
        var board = OpenBoard();
        var spinner = NDatabaseWaiting.Instance!;
        Assert.True(spinner.IsShowing);
        var turned = spinner.wheel!.LocalRotation;
        _f.Host.StepSeconds(5f);
        Assert.True(spinner.IsShowing);
        Assert.NotEqual(turned, spinner.wheel.LocalRotation);
        // Together with the five seconds before, this passes the limit of ten.
        _f.Host.StepSeconds(5.5f);
        Assert.False(spinner.IsShowing);
        Assert.Contains("did not answer", board.statusText!.Content);
        // The scale is static and would otherwise stay at 0 after this test.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void LoggingInFromTheFriendsPromptOpensTheFriendsRankingAfterTheRecordCheck()
    {
        // The account has no friends, so the ranking holds just the player's own row, which is
        // what the wait below looks for.
        _f.Transport.OnText("/social/me?fields=friends", """{"friends":{"data":[]}}""");
        _f.Transport.OnText("/GetDataFriend.php", $"Ann Lee;;300;{SocialFixture.AnnId}\n");
        _f.Start();
        var board = OpenBoard();
        board.OpenTab(NLeaderBoard.FriendsTab);
        _f.Host.Step(5);
        // Logs in from the prompt on the tab, so the board has to remember the friends view while
        // the dialog is open.
        board.FacebookLogin();
        _f.Host.Step(30);
        Assert.True(_f.Dialog.IsOpen);
        _f.Dialog.userField!.Content = "ann.lee";
        _f.Dialog.passwordField!.Content = "sunnyseas1";
        _f.Dialog.Submit();
        Assert.True(_f.Host.RunUntil(() => board.friendList.Count == 1, 120), "the friends ranking never came");
        Assert.True(board.friendsBody!.ActiveSelf);
        Assert.False(board.viewFacebook!.ActiveSelf);
        // The stored record is fetched exactly once during the login, and data is then posted
        // under the account's id.
        Assert.Single(_f.Transport.To("/GetLoadData.php"));
        Assert.Contains(_f.Transport.To("/PostData.php"), c => c.Form!.Get("facebookID") == SocialFixture.AnnId);
    }

    [Fact]
    public void TheScoreToPostStartsFromTheStoredTotal()
    {
        // Set before Start, which is when the profile takes its score from the stored total.
        PlayerPrefs.SetInt("allScore", 321);
        _f.Start();
        Assert.Equal(321, NProfileManager.score);
    }
}
