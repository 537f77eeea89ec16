/*
 * Builds and owns the headless fight that the combat tests share. The constructor creates the
 * host, resets process-wide state such as PlayerPrefs, the data path and gravity, and writes a
 * default profile; Build then creates the objects, lets them wake together and starts the run. A
 * test that needs other stored values must write them between those two calls. Afterwards tests
 * add targets or shots and step the host, and Dispose restores the static flags and removes the
 * data folder.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Combat;
using Tidefray.Game.Framework;
using Tidefray.Game.Player;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;

namespace Tidefray.Game.Tests.Combat;

/// <summary>
/// A small fight on the headless host: a run controller with the pools combat uses, the HUD pieces found by
/// name (Canvas with its panels, "Life", "DamageImage", "MenuPlayingGame" with the gauge), the mission store,
/// and the player rig (the gunman figure at child 0 dressed by <see cref="GunmanAnimator"/>, five boats).
/// The run is live but its clock never ends and it places no waves: the tests place enemies themselves.
/// </summary>
public sealed class CombatFixture : IDisposable
{
    public GameHost Host { get; }
    public string DataFolder { get; }
    public LevelManager Level { get; private set; } = null!;
    public PlayerController Player { get; private set; } = null!;
    public ShootAndCollisionPlayer Receiver { get; private set; } = null!;
    public GameObject Canvas { get; private set; } = null!;
    public GameObject Life { get; private set; } = null!;
    public Image DamageImage { get; private set; } = null!;
    public Slider Gauge { get; private set; } = null!;
    public Text Score { get; private set; } = null!;
    public Text Coins { get; private set; } = null!;
    public Text StoredCoins { get; private set; } = null!;
    public ReadWriteTextMission Missions { get; private set; } = null!;

    /// <summary>
    /// The enemy bullet used for the level's gunEnemy template: a small trigger with the tag and
    /// layer of a gunman's bullet and no script, so it does not move by itself.
    /// </summary>
    public static readonly Template PlainShot = new("GunEnemy", () =>
    {
        var go = new GameObject("GunEnemy") { Tag = "GunBulletEnemy", Layer = GameLayers.EnemyBullet };
        var c = go.AddComponent<CircleCollider2D>();
        c.IsTrigger = true;
        c.Radius = 0.08f;
        return go;
    });

    public static Template Plain(string name, string tag = "Untagged") => new(name, () => new GameObject(name) { Tag = tag });

    public CombatFixture(int missionLevel = 1, int seed = 7)
    {
        Host = new GameHost(new HostOptions { Seed = seed });
        // Without this an exception inside a component callback would not surface in the test that
        // caused it.
        Host.World.RethrowCallbackExceptions = true;
        // The GUID gives each fixture a folder of its own, so files left by one test cannot be
        // read by another.
        DataFolder = Path.Combine(Path.GetTempPath(), "tidefray-combat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.PersistentDataPath = DataFolder;
        Application.TemporaryCachePath = Path.Combine(DataFolder, "cache");
        PlayerPrefs.DeleteAll();
        GameLayers.Define();
        Physics2D.Gravity = new Vector2(0f, -9.81f);
        // An empty scene under this name gives the load at the end of a run something to find.
        SceneManager.Register("MainScene", () => { });

        PlayerPrefs.SetInt("LevelMission", missionLevel);
        PlayerPrefs.SetFloat("Power0", 10f);
        PlayerPrefs.SetFloat("Rate0", 6f);
        PlayerPrefs.SetFloat("Ammo0", 1000f);
        // Guns 1 to 4 share one set of values; their 13 rounds match the gauge maximum set in
        // BuildCanvas.
        for (int g = 1; g <= 4; g++)
        {
            PlayerPrefs.SetFloat("Power" + g, 20f);
            PlayerPrefs.SetFloat("Rate" + g, 6f);
            PlayerPrefs.SetFloat("Ammo" + g, 13f);
        }
        MissionFile.Write(missionLevel.ToString(), StockMissions.TextOf(missionLevel));
    }

    /// <summary>Builds the scene; <paramref name="configure"/> may add to it (templates, markers) before it wakes.</summary>
    public CombatFixture Build(Action<CombatFixture>? configure = null)
    {
        // Components added inside this scope wake when it closes. That lets fields be assigned
        // after AddComponent and still be filled in when the component first runs, and it lets
        // configure add to a scene that is not yet awake.
        using (Host.World.BeginBuild())
        {
            Missions = new GameObject("MissionStore").AddComponent<ReadWriteTextMission>();
            new GameObject("GunData").AddComponent<GunData>();
            BuildCanvas();

            var camera = new GameObject("Main Camera");
            Level = camera.AddComponent<LevelManager>();
            var pools = new GameObject("Pools");
            Level.parent = pools;
            Level.gunEnemy = PlainShot;
            Level.effectShootPlayer = Plain("HitFlash");
            Level.coin = Plain("Coin", "Coin");
            Level.dollar = Plain("Dollar", "Dollar");
            Level.collectedCoinEffect = Plain("Sparkle");
            Level.blood = Plain("Blood");
            var marker = new GameObject("PointEnemyDestroyed");
            marker.Transform.Position = new Vector3(-6.9f, 1f, 0f);
            Level.pointEnemyDestroyed = marker;
            // Pushing every level time out to a million is what keeps the clock from ending the
            // run during a test.
            for (int i = 0; i < Level.timeNextLevel.Length; i++) Level.timeNextLevel[i] = 1e6f;

            BuildPlayer();
            configure?.Invoke(this);
        }
        // Set once the scope has closed and the components are awake; the single step then runs a
        // first frame, so callers receive a running fight.
        Level.startingGame = true;
        Host.Step();
        return this;
    }

    private void BuildCanvas()
    {
        Canvas = new GameObject("Canvas", ui: true);
        // The panels must be the first children of the canvas, because code reaches them by index:
        // child 3 is the buy-life panel that the death tests open. Anything inserted before this
        // loop would shift those indices.
        for (int i = 0; i < 15; i++)
        {
            var panel = new GameObject("Panel" + i, Canvas.Transform, ui: true);
            if (i == 3)
            {
                panel.AddComponent<Tidefray.Game.Screens.BuyLife>();
                var coins = new GameObject("NumberDiamonHave", panel.Transform, ui: true);
                StoredCoins = coins.AddComponent<Text>();
            }
            if (i is 3 or 4 or 5 or 7 or 14) panel.SetActive(false);
        }
        Life = new GameObject("Life", Canvas.Transform, ui: true);
        // Eight children are needed because the lit hearts are children 4 to 7, the ones LitHearts
        // counts.
        for (int i = 0; i < 8; i++) new GameObject("Heart" + i, Life.Transform, ui: true);
        var damage = new GameObject("DamageImage", Canvas.Transform, ui: true);
        DamageImage = damage.AddComponent<Image>();
        // Starts fully transparent, so any alpha above zero comes from a hit.
        DamageImage.Color = new Color(0.9f, 0.1f, 0.1f, 0f);
        var hud = new GameObject("MenuPlayingGame", Canvas.Transform, ui: true);
        new GameObject("Missions", hud.Transform, ui: true);
        new GameObject("Pause", hud.Transform, ui: true);
        new GameObject("GunIcon", hud.Transform, ui: true).AddComponent<Image>();
        var gauge = new GameObject("Ammo", hud.Transform, ui: true);
        Gauge = gauge.AddComponent<Slider>();
        Gauge.MinValue = 0f;
        Gauge.MaxValue = 13f;
        Score = new GameObject("Score", Canvas.Transform, ui: true).AddComponent<Text>();
        Coins = new GameObject("Coins", Canvas.Transform, ui: true).AddComponent<Text>();
    }

    private void BuildPlayer()
    {
        var root = new GameObject("PlayerBoat") { Tag = "Player", Layer = GameLayers.Player };
        root.Transform.Position = new Vector3(0f, 0f, 0f);
        // The root is turned by 90 degrees and the figure by -90, so the two cancel out and the
        // figure stands upright in the world.
        root.Transform.Rotation = Quaternion.Euler(0f, 0f, 90f);
        var body = root.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.BodyType = RigidbodyType2D.Kinematic;

        // Parented before the boats so that it becomes child 0 of the root, with the boats
        // following as children 1 to 5.
        var figure = new GameObject("Gunman") { Layer = GameLayers.Player };
        figure.Transform.SetParent(root.Transform, false);
        figure.Transform.LocalRotation = Quaternion.Euler(0f, 0f, -90f);
        var flash = new GameObject("FlashShoot");
        flash.Transform.SetParent(figure.Transform, false);
        var aim = new GameObject("pointCheck");
        aim.Transform.SetParent(figure.Transform, false);
        var sprite = new GameObject("Player") { Layer = GameLayers.Player };
        sprite.Transform.SetParent(figure.Transform, false);
        sprite.AddComponent<SpriteRenderer>();
        var hit = sprite.AddComponent<BoxCollider2D>();
        hit.IsTrigger = true;
        hit.Size = new Vector2(0.4f, 0.4f);
        GunmanAnimator.Build(figure);
        // Must follow GunmanAnimator.Build: nothing in this method adds a ShootAndCollisionPlayer
        // to the sprite, so the component comes from that call.
        Receiver = sprite.GetComponent<ShootAndCollisionPlayer>()!;

        for (int i = 0; i < 5; i++)
        {
            var boat = new GameObject("Boat" + i);
            boat.Transform.SetParent(root.Transform, false);
            for (int k = 0; k < 4; k++) new GameObject("Part" + k).Transform.SetParent(boat.Transform, false);
        }
        var top = new GameObject("TopWater");

        // Added once the figure and boats are in place. The fields below are set inside Build's
        // scope, so they are filled before the controller wakes.
        Player = root.AddComponent<PlayerController>();
        Player.topWater = top;
        Player.flashShoot = flash;
        Player.textCoinCollect = Coins;
        Player.scorePlayer = Score;
        CombatTemplates.EquipPlayer(Player);
    }

    /// <summary>An enemy target (trigger on the enemy layer) at a world position.</summary>
    public static GameObject Target(string name, Vector3 at)
    {
        var go = new GameObject(name) { Tag = "Enemy", Layer = GameLayers.Enemy };
        go.Transform.Position = at;
        var c = go.AddComponent<BoxCollider2D>();
        c.IsTrigger = true;
        c.Size = new Vector2(0.3f, 0.3f);
        return go;
    }

    /// <summary>A projectile with a tag, dropped onto the gunman's collider.</summary>
    public GameObject HitWith(string tag, int children = 0) => HitWith(tag, children, out _);

    /// <summary>
    /// Drops a shot on the receiver and steps the host, so the hit has already been handled on
    /// return. The shot may be destroyed or switched off by then, which is why the children are
    /// also handed out in a list.
    /// </summary>
    public GameObject HitWith(string tag, int children, out List<GameObject> parts)
    {
        var go = new GameObject("Shot-" + tag) { Tag = tag, Layer = GameLayers.EnemyBullet };
        parts = new List<GameObject>();
        for (int i = 0; i < children; i++)
        {
            var child = new GameObject("Part" + i);
            child.Transform.SetParent(go.Transform, false);
            // Only the second child starts switched off, so a test can tell whether the hit turned
            // it on.
            if (i == 1) child.SetActive(false);
            parts.Add(child);
        }
        var c = go.AddComponent<CircleCollider2D>();
        c.IsTrigger = true;
        c.Radius = 0.1f;
        go.Transform.Position = Receiver.Transform.Position;
        // A 60 Hz frame is shorter than the 0.02 s physics step: two frames always hold one step.
        Host.Step(2);
        return go;
    }

    public int LitHearts()
    {
        // Looks at children 4 to 7, so the result runs from 0 to 4. ActiveSelf ignores whether a
        // parent is hidden.
        int n = 0;
        for (int i = 4; i < 8; i++) if (Life.Transform.GetChild(i).GameObject.ActiveSelf) n++;
        return n;
    }

    public List<GameObject> ActiveBullets(GunType g)
    {
        // Any gun without an arm of its own, NormalGun included, falls through to the plain bullet
        // pool. The result is a new list, so later steps do not change its count.
        var pool = g switch
        {
            GunType.SixBarreled => Player.sixBarreledBullets,
            GunType.Rocket => Player.rocketBullets,
            GunType.ThreeLineGun => Player.threeLineBullets,
            GunType.FireGun => Player.fireBullets,
            _ => Player.bullets,
        };
        return pool.Where(b => b.ActiveSelf).ToList();
    }

    public void Dispose()
    {
        // Time scale and the advert flag are static and outlive the host, so a test that left them
        // changed would affect the next one.
        Time.TimeScale = 1f;
        Tidefray.Game.Screens.BuyLife.BuyLifeWatchAds = false;
        Host.Dispose();
        // A folder that is still in use or already gone raises an IOException; a leftover
        // temporary folder is no reason to fail a test.
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
