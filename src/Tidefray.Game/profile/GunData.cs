/*
 * Copies the saved stats of weapons 1 to 4 from the profile into arrays once, in Awake, and
 * publishes itself through THIS, so a later profile change does not reach a loaded instance.
 */
using Tidefray.Engine;
namespace Tidefray.Game.Profile;

/// <summary>The stats of the four extra weapons (indexes 1 to 4), loaded once per run scene.</summary>
public class GunData : Behaviour
{
    public static GunData? THIS;

    public float[] gunStar = new float[4];
    public float[] gunPower = new float[4];
    public float[] gunRate = new float[4];
    public float[] gunAmmo = new float[4];
    public int[] gunType = new int[4];
    public bool levelLoaded;

    protected override void Awake()
    {
        THIS = this;
        gunStar = new float[4];
        gunPower = new float[4];
        gunRate = new float[4];
        gunAmmo = new float[4];
        gunType = new int[4];
        // For any other "ChoosePlayer" value the four types stay 0.
        if (PlayerPrefs.GetInt("ChoosePlayer") == 0) gunType = new[] { 1, 2, 3, 4 };
        for (int index = 1; index <= 4; index++)
        {
            string n = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Weapon n sits at index n − 1: weapon 3's "Power3" goes to gunPower[2].
            gunStar[index - 1] = WeaponStars.Stars(index);
            gunPower[index - 1] = PlayerPrefs.GetFloat("Power" + n);
            gunRate[index - 1] = PlayerPrefs.GetFloat("Rate" + n);
            gunAmmo[index - 1] = PlayerPrefs.GetFloat("Ammo" + n);
        }
    }
}
