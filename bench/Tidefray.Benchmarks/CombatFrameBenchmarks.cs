/*
 * Measures one frame of a fight that is kept at a steady load. Setup builds the level manager, its
 * pools and the player in code instead of loading a scene, puts out 35 gunmen and warms up by
 * calling Frame 600 times. Frame steps the host once, brings back gunmen that have gone inactive
 * and switches off stray or old objects so the pools can use them again. State carries over from
 * call to call: the frame counter sets the weapon changes and the recycling, and the order of the
 * gunman list tells each one's place.
 */
using BenchmarkDotNet.Attributes;
using Tidefray.Engine;
using Tidefray.Game.Content.Combat;
using Tidefray.Game.Enemies;
using Tidefray.Game.Framework;
using Tidefray.Game.Player;
using Tidefray.Game.Run;

namespace Tidefray.Benchmarks;

/// <summary>
/// A frame of a busy fight on the headless host: every gunman pool out (25 on the shore, 10 flying), all of them
/// firing, the player's gunman aiming and firing with the weapon changing every second through all five, hit
/// flashes, blood, coins and notes thrown out by deaths, and the dead brought back at once so the pools stay in use.
/// Stray shots and resting drops are recycled at the edges like the clean-up zones do. The renderer records nothing.
/// </summary>
[MemoryDiagnoser]
public class CombatFrameBenchmarks
{
    private GameHost _host = null!;
    private LevelManager _lm = null!;
    private PlayerController _pc = null!;
    /// <summary>
    /// Filled pool by pool with five gunmen each, so index i stands for pool i / 5 and slot i % 5.
    /// Frame relies on this order to put a gunman back in its place.
    /// </summary>
    private readonly List<GameObject> _carriers = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed makes the host's random choices repeatable, and with recording off the
        // renderer adds no stored draw calls to the memory figures.
        _host = new GameHost(new HostOptions { Seed = 3, Renderer = new RecordingRenderer { Record = false } });
        GameLayers.Define();
        // Clears stored values first, so the weapon settings below are the same for each setup.
        PlayerPrefs.DeleteAll();
        PlayerPrefs.SetFloat("Power0", 10f);
        PlayerPrefs.SetFloat("Rate0", 9f);
        PlayerPrefs.SetFloat("Ammo0", 100000f);
        for (int g = 1; g <= 4; g++)
        {
            PlayerPrefs.SetFloat("Power" + g, 15f);
            PlayerPrefs.SetFloat("Rate" + g, 9f);
            PlayerPrefs.SetFloat("Ammo" + g, 100000f);
        }
        // Everything is wired inside one build scope, so the manager's templates and the player
        // are in place before the scope closes and the first step runs.
        using (_host.World.BeginBuild())
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            cam.AddComponent<Camera>();
            new GameObject("GunData").AddComponent<Tidefray.Game.Profile.GunData>();
            _lm = cam.AddComponent<LevelManager>();
            _lm.parent = new GameObject("Pool");
            _lm.enemy = Gunman(0); _lm.enemy2 = Gunman(1); _lm.enemy3 = Gunman(2); _lm.enemy4 = Gunman(3); _lm.enemy5 = Gunman(4);
            _lm.enemy6 = Gunman(5); _lm.enemy7 = Gunman(6);
            _lm.gunEnemy = Thing("GunEnemy", "GunBulletEnemy", GameLayers.EnemyBullet, 0.08f);
            _lm.effectShootPlayer = Thing("HitFlash", "Untagged", GameLayers.Effect, 0f);
            _lm.blood = Thing("Blood", "Untagged", GameLayers.Effect, 0f);
            _lm.coin = Thing("Coin", "Coin", GameLayers.Pickup, 0.2f);
            _lm.dollar = Thing("Dollar", "Dollar", GameLayers.Pickup, 0.3f);
            _lm.timeEnemyToShoot = 1f;
            _lm.timeEnenmyFlyShoot = 1f;
            // Puts each timed level change out of reach, so the fight does not move on during a
            // measurement.
            for (int i = 0; i < _lm.timeNextLevel.Length; i++) _lm.timeNextLevel[i] = 1e9f;
            var end = new GameObject("PointEnemyDestroyed");
            end.Transform.Position = new Vector3(-7f, 2f, 0f);
            _lm.pointEnemyDestroyed = end;
            _pc = Player();
        }
        _lm.startingGame = true;
        _host.Step(2);
        for (int pool = 0; pool < 7; pool++)
            for (int k = 0; k < 5; k++)
            {
                var o = _lm.GetPooledObject(pool)!;
                _carriers.Add(o);
                // Placed before it is activated, so the gunman is never active at a stale
                // position.
                Place(o, pool, k);
                o.SetActive(true);
            }
        // Warm up: every pool object, coroutine path and drop component has been used once.
        int shots = 0;
        // 600 frames change the weapon ten times, so each of the five is selected twice before
        // measuring starts.
        for (int i = 0; i < 600; i++)
        {
            float before = _pc.gunAmmoCurrent;
            Frame();
            // Counts frames in which the ammo fell, so a frame adds one at most, however many
            // rounds it used.
            if (_pc.gunAmmoCurrent < before) shots++;
        }
        // Shows whether the fight is really going on: zero shots would mean that the benchmark
        // times a mostly idle scene.
        Console.WriteLine($"// warm-up of 600 frames: {shots} shots by the player, lives {_pc.liveCurrent}, " +
            $"gunman shots in flight {_lm.gunEnemys.Count(g => g.ActiveSelf)}, coins out {_lm.coins.Count(c => c.ActiveSelf)}");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        _frame++;
        // The player cannot die here: hits still open their damage windows.
        _pc.liveCurrent = 4;
        if (_frame % 60 == 0)
        {
            // One weapon per 60 frames, in a cycle of five: frame 120 gives 2, frame 300 is back
            // at 0.
            var g = (GunType)(_frame / 60 % 5);
            _pc.gunType = g;
            _pc.SetUpGun(g);
        }
        _host.Step();
        for (int i = 0; i < _carriers.Count; i++)
        {
            var c = _carriers[i];
            if (!c.ActiveSelf)
            {
                // Index 17 is pool 3, slot 2. This runs after the step, so a gunman who fell in it
                // is back for the next one.
                Place(c, i / 5, i % 5);
                c.SetActive(true);
            }
        }
        Recycle(_lm.gunEnemys);
        Recycle(_lm.coins);
        Recycle(_lm.dollars);
        Recycle(_lm.efects);
        Recycle(_lm.bloods);
        Recycle(_pc.bullets); Recycle(_pc.sixBarreledBullets); Recycle(_pc.rocketBullets); Recycle(_pc.threeLineBullets);
    }

    /// <summary>
    /// Speed 0 keeps the gunmen where they are put. Pools 0 to 4 spread along the shore: pool 2,
    /// slot 3 stands at x 1.1, y 2.1. Higher pools fly at y 3.2 and take x from the slot alone, so
    /// both share the same five spots.
    /// </summary>
    private static void Place(GameObject o, int pool, int k)
    {
        var ec = o.GetComponent<EnemyController>()!;
        ec.speed = 0f;
        o.Transform.Position = pool < 5 ? new Vector3(-3f + pool * 1.6f + k * 0.3f, 1.2f + k * 0.3f, 0f) : new Vector3(-3f + k * 1.5f, 3.2f, 0f);
    }

    private void Recycle(List<GameObject> pool)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var o = pool[i];
            if (!o.ActiveSelf) continue;
            var p = o.Transform.Position;
            bool resting = o.GetComponent<ThrownDrop>() is { resting: true };
            // The last test switches an object off at least once in 90 frames even if it never
            // leaves the area. Adding the index staggers this over the pool: index 10 goes at
            // frames 80 and 170, not together with its neighbours.
            if (p.X < -8f || p.X > 8f || p.Y < -5f || p.Y > 5f || resting || (_frame + i) % 90 == 0) o.SetActive(false);
        }
    }

    /// <summary>
    /// Blueprint of a gunman. The box is 1.4 high and raised by 0.7, so its lower edge lies at the
    /// object's origin, the feet.
    /// </summary>
    private static Template Gunman(int look) => new("Enemy" + look, () =>
    {
        var go = new GameObject("Enemy" + look);
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(0.55f, 1.4f);
        box.Offset = new Vector2(0f, 0.7f);
        var figure = new GameObject("Figure");
        figure.Transform.SetParent(go.Transform, false);
        figure.AddComponent<SpriteRenderer>();
        CombatTemplates.AddGunmanBehaviour(go, look);
        return go;
    });

    /// <summary>
    /// Blueprint of a shot, drop or effect. A radius of 0 leaves out the collider, so flashes and
    /// blood cannot touch anything.
    /// </summary>
    private static Template Thing(string name, string tag, int layer, float radius) => new(name, () =>
    {
        var go = new GameObject(name) { Tag = tag, Layer = layer };
        if (radius > 0f)
        {
            var c = go.AddComponent<CircleCollider2D>();
            c.IsTrigger = true;
            c.Radius = radius;
        }
        return go;
    });

    private static PlayerController Player()
    {
        var root = new GameObject("PlayerBoat") { Tag = "Player", Layer = GameLayers.Player };
        root.Transform.Position = new Vector3(-4f, -0.9f, 0f);
        // The root is turned by 90 degrees and the figure below by -90, so the two cancel out and
        // the gunman stands upright.
        root.Transform.Rotation = Quaternion.Euler(0f, 0f, 90f);
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var figure = new GameObject("Gunman") { Layer = GameLayers.Player };
        figure.Transform.SetParent(root.Transform, false);
        figure.Transform.LocalRotation = Quaternion.Euler(0f, 0f, -90f);
        // Has to stay the figure's first child: flashShoot is taken below with GetChild(0).
        new GameObject("FlashShoot").Transform.SetParent(figure.Transform, false);
        var aim = new GameObject("pointCheck");
        aim.Transform.SetParent(figure.Transform, false);
        aim.Transform.LocalPosition = new Vector3(0.1f, 0.95f, 0f);
        var sprite = new GameObject("Player") { Layer = GameLayers.Player };
        sprite.Transform.SetParent(figure.Transform, false);
        sprite.AddComponent<SpriteRenderer>();
        GunmanAnimator.Build(figure);
        for (int i = 0; i < 5; i++) new GameObject("Boat" + i).Transform.SetParent(root.Transform, false);
        // Added after the body, figure and boats, so the whole hierarchy is there for it to find.
        var pc = root.AddComponent<PlayerController>();
        pc.flashShoot = figure.Transform.GetChild(0).GameObject;
        CombatTemplates.EquipPlayer(pc);
        return pc;
    }
}
