using Tidefray.Engine;
namespace Tidefray.Game.Player;

// Weapons, damage, death and score. The run needs the lives count, the coin counter and the score counter;
// aiming, firing and damage come with combat.
public partial class PlayerController
{
    public GunType gunType = GunType.NormalGun;
    public int liveCurrent = 4;
    public Text scorePlayer;
    public float score;

    private void InitWeaponsOnCreate() => gunType = GunType.NormalGun;

    private void StartWeapons() { }

    private void StartScore()
    {
        if (textCoinCollect != null) textCoinCollect.Content = "0";
    }

    /// <summary>The score grows with distance while the run goes on.</summary>
    private void CountScore()
    {
        if (Run.LevelManager.checkend) return;
        score += 1f;
        if (scorePlayer != null) scorePlayer.Content = ((int)score).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void CheckAngleToFire() { }

    public void PlayerDeath() { }
}
