/*
 * Loads the real main scene with a chosen boat stored in PlayerPrefs and checks which boat object
 * the player ends up with and whether its hull stops enemy bullets. RigWith prepares the profile,
 * loads the scene, wakes the rig and holds it still in the air; Shot then places bare trigger
 * bullets at measured offsets from it. The stored values must be in place before the scene loads.
 */
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Player;
using Tidefray.Game.Profile;
using Tidefray.Game.Scenes;
using Tidefray.Game.Tests.Scenes;

namespace Tidefray.Game.Tests.Combat;

/// <summary>The boats in a fight, on the real player rig of "MainScene".</summary>
public class BoatHullTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    private PlayerController RigWith(int boat)
    {
        PlayerPrefs.DeleteAll();
        new GameObject("InitGame").AddComponent<InitGame>().WriteFirstRunProfile();
        // Set after the first-run profile is written, so these values are the ones in force when
        // the scene loads. At level 20 the boats used by the theory are ridden as chosen.
        PlayerPrefs.SetInt("LevelMission", 20);
        PlayerPrefs.SetInt("ChooseBoat", boat);
        _f.Host.LoadScene(GameScenes.Main);
        _f.Host.Step();
        var player = GameObject.Find("World")!.GetComponentInChildren<PlayerController>(includeInactive: true)!;
        player.GameObject.SetActive(true);
        _f.Host.Step();
        // Up in the air, away from the water (which takes bullets too), and still.
        player.Transform.Position = new Vector3(0f, 2f, 0f);
        var body = player.GetComponent<Rigidbody2D>()!;
        // A kinematic body ignores gravity, and with zero velocity the rig stays put, so the
        // offsets given to Shot remain true while physics steps.
        body.BodyType = RigidbodyType2D.Kinematic;
        body.Velocity = Vector2.Zero;
        return player;
    }

    private static GameObject Shot(Vector3 at)
    {
        var go = new GameObject("GunEnemy") { Tag = "GunBulletEnemy", Layer = GameLayers.EnemyBullet };
        var c = go.AddComponent<CircleCollider2D>();
        c.IsTrigger = true;
        c.Radius = 0.05f;
        go.Transform.Position = at;
        return go;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public void OnlyTheHullOfAnArmouredBoatStopsAGunmanBullet(int boat, bool stillFlying)
    {
        var player = RigWith(boat);
        Assert.Equal("Boat" + boat, player.boatObj.Name);
        var origin = player.Transform.Position;
        // On the hull, clear of the gunman; and inside the body's large pick-up trigger but off the hull and the gunman.
        var onHull = Shot(origin + new Vector3(0.55f, 0.05f, 0f));
        var nearBy = Shot(origin + new Vector3(0.6f, 1.2f, 0f));
        _f.Host.Step(3);
        Assert.Equal(stillFlying, onHull.ActiveSelf);
        Assert.True(nearBy.ActiveSelf, "a bullet that never met the hull was stopped");
        // All four lives remain, which shows that neither bullet touched the gunman and that the
        // hull alone decided the outcome.
        Assert.Equal(4, player.liveCurrent);
    }

    [Fact]
    public void AStoredLockedBoatRidesTheDinghy()
    {
        PlayerPrefs.DeleteAll();
        new GameObject("InitGame").AddComponent<InitGame>().WriteFirstRunProfile();
        PlayerPrefs.SetInt("ChooseBoat", 3); // level 1: boat 3 is locked
        _f.Host.LoadScene(GameScenes.Main);
        _f.Host.Step();
        // The rig is searched for with inactive objects included, because it may still be switched
        // off until the next line activates it.
        var player = GameObject.Find("World")!.GetComponentInChildren<PlayerController>(includeInactive: true)!;
        player.GameObject.SetActive(true);
        _f.Host.Step();
        Assert.Equal("Boat0", player.boatObj.Name);
    }
}
