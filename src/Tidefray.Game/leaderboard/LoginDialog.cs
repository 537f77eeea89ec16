/*
 * Runs the login form as a small state machine: closed, open, or open and waiting for an answer.
 * Registering puts the component in NFacebook.dialog, and opening it covers the game and shows the
 * sign-in page. Submit checks the fields of the visible page and hands them to NFacebook with
 * Finished as the callback. An error keeps the dialog open for another try, while success, like
 * Cancel, goes through Close, which uncovers the game and reports the result.
 */
using Tidefray.Engine;

namespace Tidefray.Game.Leaderboard;

/// <summary>
/// The login dialog over the game: login name and password with LOG IN, or NEW ACCOUNT (display name, optional
/// e-mail, the password twice), and CANCEL. Game time stops while it shows and goes back to what it was. Errors
/// (wrong password, name taken, service unreachable) show in the dialog; nothing typed is logged.
/// </summary>
public sealed class LoginDialog : Behaviour, ILoginDialog
{
    public GameObject? signInPage;
    public GameObject? newAccountPage;
    public InputField? userField;
    public InputField? passwordField;
    public InputField? newUserField;
    public InputField? displayNameField;
    public InputField? emailField;
    public InputField? newPasswordField;
    public InputField? repeatPasswordField;
    public Text? errorText;
    public Button[] busyButtons = Array.Empty<Button>();

    /// <summary>The score service's shortest password.</summary>
    public const int MinPasswordLength = 8;

    /// <summary>
    /// True from just before a request is sent until Finished runs; meanwhile Submit and Cancel do
    /// nothing, so one request runs at a time and its answer finds the dialog still open.
    /// </summary>
    private bool _busy;
    private bool _open;

    public bool IsOpen => _open;

    public bool NewAccountMode => newAccountPage != null && newAccountPage.ActiveSelf;

    protected override void Awake() => Register();

    /// <summary>Makes this the dialog the login opens; the builder calls it, as the dialog starts hidden.</summary>
    public void Register() => NFacebook.dialog = this;

    protected override void OnDestroy()
    {
        // Clears the slot only while it still holds this dialog, so one registered later keeps its
        // place.
        if (ReferenceEquals(NFacebook.dialog, this)) NFacebook.dialog = null;
        // Destroyed while open, the dialog never reaches Close, so the cover is lifted here;
        // DialogClosed is not told.
        if (_open) NFacebook.Instance?.CoverGame(false);
    }

    protected override void OnEnable() => Application.BackRequested += OnBack;

    protected override void OnDisable() => Application.BackRequested -= OnBack;

    public void Open()
    {
        if (_open) return;
        _open = true;
        ShowSignIn();
        // Only the passwords are emptied; login name, display name and e-mail keep what was typed
        // before.
        foreach (var f in new[] { passwordField, newPasswordField, repeatPasswordField }) f?.SetTextWithoutNotify("");
        GameObject.SetActive(true);
        NFacebook.Instance?.CoverGame(true);
        userField?.ActivateInputField();
    }

    public void ShowSignIn() => SwitchPage(newAccount: false);

    public void ShowNewAccount() => SwitchPage(newAccount: true);

    private void SwitchPage(bool newAccount)
    {
        signInPage?.SetActive(!newAccount);
        newAccountPage?.SetActive(newAccount);
        SetError("");
    }

    /// <summary>LOG IN (or CREATE on the new-account page).</summary>
    public void Submit()
    {
        if (_busy) return;
        if (NewAccountMode) CreateAccount();
        else SignIn();
    }

    private void SignIn()
    {
        string user = LoginName(userField);
        // Taken exactly as typed, since spaces can belong to a password; the login name is trimmed
        // and lower-cased.
        string password = passwordField?.Content ?? "";
        if (!IsLoginName(user))
        {
            SetError("A login name has 3 to 32 letters, digits or _ . -");
            return;
        }
        if (password.Length == 0)
        {
            SetError("Type your password.");
            return;
        }
        var login = NFacebook.Instance;
        // Leaves before SetBusy: with nobody to call Finished, the buttons would stay disabled.
        if (login == null) return;
        // Must precede the call, so that an answer given at once can still clear the busy state.
        SetBusy(true, "Logging in…");
        login.SignIn(user, password, Finished);
    }

    private void CreateAccount()
    {
        string user = LoginName(newUserField);
        string display = (displayNameField?.Content ?? "").Trim();
        string email = (emailField?.Content ?? "").Trim();
        string password = newPasswordField?.Content ?? "";
        string again = repeatPasswordField?.Content ?? "";
        // The first failing check wins, in this order: the name "ab" with two differing passwords
        // reports only the name.
        string? problem =
            !IsLoginName(user) ? "A login name has 3 to 32 letters, digits or _ . -" :
            display.Length == 0 ? "Choose the name other players see." :
            email.Length > 0 && (!email.Contains('@') || email.Length > 254) ? "That e-mail address does not look right (or leave it empty)." :
            password.Length < MinPasswordLength ? "The password needs at least 8 characters." :
            password != again ? "The two passwords differ." : null;
        if (problem is not null)
        {
            SetError(problem);
            return;
        }
        var login = NFacebook.Instance;
        if (login == null) return;
        SetBusy(true, "Making your account…");
        login.Register(user, display, email, password, Finished);
    }

    private void Finished(string? error)
    {
        // The answer can come after the dialog was destroyed; then nothing is touched.
        if (this == null) return;
        SetBusy(false, error ?? "");
        if (error is null) Close(loggedIn: true);
    }

    public void Cancel()
    {
        if (_busy) return;
        Close(loggedIn: false);
    }

    private void Close(bool loggedIn)
    {
        if (!_open) return;
        // Lowered before the calls below, so a nested Close returns at once and OnDestroy does not
        // uncover a second time.
        _open = false;
        foreach (var f in new[] { passwordField, newPasswordField, repeatPasswordField }) f?.SetTextWithoutNotify("");
        GameObject.SetActive(false);
        var login = NFacebook.Instance;
        if (login == null) return;
        login.CoverGame(false);
        login.DialogClosed(loggedIn);
    }

    private void OnBack()
    {
        if (_open) Cancel();
    }

    private void SetBusy(bool busy, string message)
    {
        _busy = busy;
        foreach (var b in busyButtons)
            if (b != null) b.Interactable = !busy;
        SetError(message);
    }

    private void SetError(string message)
    {
        if (errorText != null) errorText.Content = message;
    }

    /// <summary>
    /// Folds before the check, as IsLoginName refuses capitals: " Ann_1 " becomes "ann_1" and
    /// passes.
    /// </summary>
    private static string LoginName(InputField? field) => (field?.Content ?? "").Trim().ToLowerInvariant();

    /// <summary>3 to 32 of a–z, 0–9, "_", "." and "-" (login names are case-folded).</summary>
    public static bool IsLoginName(string name)
    {
        if (name.Length is < 3 or > 32) return false;
        foreach (char ch in name)
            if (!(ch is >= 'a' and <= 'z' or >= '0' and <= '9' or '_' or '.' or '-')) return false;
        return true;
    }
}
