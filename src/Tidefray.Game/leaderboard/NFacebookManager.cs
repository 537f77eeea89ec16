using Tidefray.Engine;

namespace Tidefray.Game.Leaderboard;

/// <summary>
/// The portrait on the start screen: the player's picture and name (the default avatar and "GUEST" for a guest)
/// and the LOG IN / LOG OUT button, kept up to date as the profile changes.
/// </summary>
public sealed class NFacebookManager : Behaviour
{
    public static NFacebookManager? Instance;

    public Image? image;
    public Text? name;
    public Text? buttonLabel;
    public Button? button;
    public Sprite? defaultAvatar;

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        NFacebook.ProfileChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable() => NFacebook.ProfileChanged -= Refresh;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The portrait's button: logs a guest in, logs an account out.</summary>
    public void Press()
    {
        var login = NFacebook.Instance;
        if (login == null) return;
        if (login.IsLoggedIn) login.Logout();
        else login.Login(null);
    }

    public void Refresh() => SetLogin(NFacebook.Instance is { IsLoggedIn: true } && NProfileManager.IsAccount);

    /// <summary>Fills the portrait for an account (true) or a guest (false).</summary>
    public void SetLogin(bool isLogin)
    {
        Log.Write("SetLogin " + isLogin);
        if (image != null) image.Sprite = isLogin && NProfileManager.avatar is { } own ? own : defaultAvatar;
        if (name != null) name.Content = isLogin ? NProfileManager.name : "GUEST";
        if (buttonLabel != null) buttonLabel.Content = NFacebook.Instance is { IsLoggedIn: true } ? "LOG OUT" : "LOG IN";
    }
}
