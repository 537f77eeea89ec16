namespace Tidefray.Game.Leaderboard;

/// <summary>
/// The login dialog the social login opens over the game (name and password, a new account, cancel). It signs in
/// through <see cref="NFacebook.SignIn"/> or <see cref="NFacebook.Register"/> and, when it closes, tells
/// <see cref="NFacebook.DialogClosed"/> whether a login happened.
/// </summary>
public interface ILoginDialog
{
    bool IsOpen { get; }

    void Open();
}
