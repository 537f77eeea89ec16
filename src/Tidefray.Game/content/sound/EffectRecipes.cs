/*
 * Lists the game's sound effects as data: a field name, whether that field holds a list, how many
 * clips it gets, and the method that synthesises clip i. Building the table renders no audio,
 * because it stores method references that run only when Make is invoked. A caller walks All,
 * calls Make for each index below Count and names the result with ClipName.
 */
namespace Tidefray.Game.Content.Sound;

/// <summary>
/// Every clip field of the game's sound-effect holder, in its declared order, with how many entries
/// it gets and the recipe that makes entry i. Single-clip fields have one entry.
/// </summary>
internal static class EffectRecipes
{
    /// <summary>
    /// Make takes the entry index, from 0 to Count - 1, and list sounds use it to pick a variant:
    /// ImpactSounds.Expolision gives a small, a solid or a big blast for 0, 1 and 2. IsList is kept
    /// apart from Count because ClipName depends on it, so a list of one entry would still get a 0
    /// after its name.
    /// </summary>
    public readonly record struct Recipe(string Field, bool IsList, int Count, Func<int, float[]> Make);

    /// <summary>
    /// Count is fixed at 1, so the index is 0 and the method may ignore it, as ImpactSounds.ShotHit
    /// does.
    /// </summary>
    private static Recipe One(string field, Func<int, float[]> make) => new(field, false, 1, make);
    /// <summary>
    /// A count beyond the variants a method tells apart gives near repeats:
    /// ImpactSounds.PistolHitMetal picks its pitch with v % 3, so index 3 would have the pitch of
    /// index 0.
    /// </summary>
    private static Recipe List(string field, int count, Func<int, float[]> make) => new(field, true, count, make);

    /// <summary>
    /// Field text goes unchanged into the clip name, so altering a spelling here also renames the
    /// clip.
    /// </summary>
    public static readonly Recipe[] All =
    {
        One("none", InterfaceSounds.None),
        One("camera", SpareSounds.Camera),
        One("readytogo", RewardSounds.Readytogo),
        List("openCloseDoor", 2, InterfaceSounds.OpenCloseDoor),
        List("pistol", 3, WeaponSounds.Pistol),
        One("boatDive", WaterSounds.BoatDive),
        One("boatJump", WaterSounds.BoatJump),
        One("boatSplash", SpareSounds.BoatSplash),
        One("boatNavigation", WaterSounds.BoatNavigation),
        List("coinPickup", 3, RewardSounds.CoinPickup),
        List("enemyGun", 3, SpareSounds.EnemyGun),
        One("helicopterLoop", SpareSounds.HelicopterLoop),
        One("cloudLoop", SpareSounds.CloudLoop),
        One("levelUp", RewardSounds.LevelUp),
        One("dolarCollect", RewardSounds.DolarCollect),
        One("pokerChip", SpareSounds.PokerChip),
        One("bonus", RewardSounds.Bonus),
        One("bling", RewardSounds.Bling),
        One("boxExpolison", ImpactSounds.BoxExpolison),
        List("missileWhistle", 3, SpareSounds.MissileWhistle),
        List("pistolHitFlesh", 3, ImpactSounds.PistolHitFlesh),
        List("pistolHitMetal", 3, ImpactSounds.PistolHitMetal),
        List("pistolHitWood", 3, SpareSounds.PistolHitWood),
        List("waterCoinDrop", 2, WaterSounds.WaterCoinDrop),
        List("heavyMachineGun", 3, WeaponSounds.HeavyMachineGun),
        List("rocket", 3, WeaponSounds.Rocket),
        List("shotGun", 3, WeaponSounds.ShotGun),
        List("flameShoot", 3, WeaponSounds.FlameShoot),
        List("setupGun", 4, WeaponSounds.SetupGun),
        One("shotHit", ImpactSounds.ShotHit),
        One("enemyGunHit", ImpactSounds.EnemyGunHit),
        One("submarinIn", WaterSounds.SubmarinIn),
        One("submarineOut", WaterSounds.SubmarineOut),
        List("rocketLauchHit", 3, ImpactSounds.RocketLauchHit),
        List("flameShotHit", 3, ImpactSounds.FlameShotHit),
        List("waterSplashBig", 3, WaterSounds.WaterSplashBig),
        List("expolision", 3, ImpactSounds.Expolision),
        List("playerTakeDame", 2, ImpactSounds.PlayerTakeDame),
        List("flipCard", 3, InterfaceSounds.FlipCard),
        One("buttonOpen", InterfaceSounds.ButtonOpen),
        One("buttonClose", InterfaceSounds.ButtonClose),
        One("menu", InterfaceSounds.Menu),
        One("buttonBuy", InterfaceSounds.ButtonBuy),
        One("boatShot", WaterSounds.BoatShot),
        One("airFlyShot", WaterSounds.AirFlyShot),
        One("tictac", InterfaceSounds.Tictac),
        One("scrollClick", InterfaceSounds.ScrollClick),
        List("bulletHitWater", 3, WaterSounds.BulletHitWater),
    };

    /// <summary>Clip name of entry <paramref name="index"/>: the field name, with the index appended for lists ("pistol1").</summary>
    public static string ClipName(Recipe recipe, int index) => recipe.IsList ? recipe.Field + index.ToString(System.Globalization.CultureInfo.InvariantCulture) : recipe.Field;
}
