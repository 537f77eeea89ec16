using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Enemies;
using Tidefray.Game.Framework;
using Tidefray.Game.Player;

namespace Tidefray.Game.Content.Combat;

/// <summary>
/// The combat content the scene hands to its components: the five player bullets, the muzzle-flash looks,
/// and the gunman behaviour of the enemy templates.
/// </summary>
public static class CombatTemplates
{
    /// <summary>Drawing order of shots: over the gunmen and the boat, under the splashes.</summary>
    public const int ShotOrder = 215;

    private static readonly string[] FlashNames = { "flash/0-pistol", "flash/1-machine-gun", "flash/2-rocket-launcher", "flash/3-shotgun", "flash/4-flame-thrower" };
    private static readonly string[] EnemyLooks = { "0-red-headband", "1-army-helmet", "2-black-beret", "3-orange-cap", "4-purple-bandana", "5-sailor-cap", "6-jungle-hat" };

    private static Template? s_pistol, s_machineGun, s_rocket, s_pellet, s_flame;

    public static Template PistolBullet => s_pistol ??= Bullet("Bullet", "shot/bullet", 0.07f);
    public static Template MachineGunBullet => s_machineGun ??= Bullet("SixBarreledBullet", "shot/mg-bullet", 0.07f);
    public static Template RocketBullet => s_rocket ??= Bullet("RocketBullet", "shot/rocket", 0.12f);
    public static Template ShotgunPellet => s_pellet ??= Bullet("ThreeLineBullet", "shot/pellet", 0.08f);
    public static Template FlameBullet => s_flame ??= Flame();

    /// <summary>Path of the explosion shown where a bomb hits the player (and later boats, aircraft, mines and crates).</summary>
    public const string HitCharacterPath = "Prefabs/MapGame/HitCharacter";

    private static Template? s_hitCharacter;

    /// <summary>The explosion: six frames in half a second, then nothing shows until its owner removes it.</summary>
    public static Template HitCharacter => s_hitCharacter ??= new Template("HitCharacter", () =>
    {
        var go = new GameObject("HitCharacter") { Layer = GameLayers.Effect };
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingOrder = ShotOrder + 2;
        var c = ExplosionController();
        if (c is null) return go;
        r.Sprite = s_explosion!.Value.Frames[0];
        go.AddComponent<Animator>().Controller = c;
        return go;
    }) { ReuseCopies = true };

    private static readonly string[] ExplosionKeys =
        Enumerable.Range(0, ShotArt.ExplosionFrames).Select(f => $"fx/explosion/{f}").ToArray();

    // The explosion's frames, clip and controller, made once for the pictures the registry holds: every shell carries
    // an explosion and every death makes one, and a controller only describes (each animator keeps its own state).
    private static (Sprite?[] Frames, AnimatorController Controller)? s_explosion;

    private static AnimatorController? ExplosionController()
    {
        var registry = SpriteRegistry.Default;
        if (s_explosion is { } made)
        {
            // Still the registry's pictures (the frames found, in order, then the empty last frame)?
            int j = 0;
            bool same = true;
            foreach (var key in ExplosionKeys)
                if (registry.TryGet(key, out var s) && (j >= made.Frames.Length - 1 || !ReferenceEquals(made.Frames[j++], s))) { same = false; break; }
            if (same && j == made.Frames.Length - 1) return made.Controller;
        }
        var frames = new List<Sprite?>();
        foreach (var key in ExplosionKeys)
            if (registry.TryGet(key, out var s)) frames.Add(s);
        if (frames.Count == 0) return null;
        frames.Add(null);
        var clip = new AnimationClip("Explode", frames.Count / 12f, loop: false);
        clip.Add(Track.SpriteFrames("", 12f, frames.ToArray()));
        var c = new AnimatorController("HitCharacter");
        c.AddState("Explode", clip);
        s_explosion = (frames.ToArray(), c);
        return c;
    }

    /// <summary>Registers the combat effects found by path, unless the scene has its own.</summary>
    public static void RegisterEffects()
    {
        if (!Resources.Exists(HitCharacterPath)) Resources.Register(HitCharacterPath, HitCharacter);
    }

    /// <summary>Gives the player his bullet templates, flash looks and enemy layers (before he starts).</summary>
    public static void EquipPlayer(PlayerController pc, SpriteRegistry? sprites = null)
    {
        sprites ??= SpriteRegistry.Default;
        RegisterEffects();
        pc.bullet = PistolBullet;
        pc.sixBarreledBullet = MachineGunBullet;
        pc.rocketBullet = RocketBullet;
        pc.threeLineBullet = ShotgunPellet;
        pc.fireBullet = FlameBullet;
        pc.enemyLayerMask = GameLayers.EnemyMask;
        var looks = new Sprite[FlashNames.Length];
        for (int i = 0; i < looks.Length; i++) looks[i] = sprites.TryGet(FlashNames[i], out var s) ? s : null!;
        pc.flashShootSprite = looks;
    }

    /// <summary>
    /// Makes a gunman template fight: the behaviour with his four aiming pictures, flying or on foot.
    /// <paramref name="look"/> is the enemy pool's look, 0 to 6 (5 and 6 fly).
    /// </summary>
    public static EnemyController AddGunmanBehaviour(GameObject go, int look, SpriteRegistry? sprites = null)
    {
        sprites ??= SpriteRegistry.Default;
        var ec = go.GetComponent<EnemyController>() ?? go.AddComponent<EnemyController>();
        ec.moveSpecial = look >= 5;
        ec.minDistance = 0.3f;
        ec.speed = 1f;
        var poses = new Sprite[4];
        int k = Math.Clamp(look, 0, EnemyLooks.Length - 1);
        for (int pose = 0; pose < 4; pose++)
            poses[pose] = sprites.TryGet($"figure/enemy/{EnemyLooks[k]}/{pose}", out var s) ? s : null!;
        ec.sprites = poses;
        if (go.Tag == "Untagged" || string.IsNullOrEmpty(go.Tag)) go.Tag = "Enemy";
        go.Layer = GameLayers.Enemy;
        return ec;
    }

    /// <summary>A pooled player bullet: a kinematic body with a small trigger; its picture points down at rotation 0.</summary>
    private static Template Bullet(string name, string art, float radius) => new(name, () =>
    {
        var go = new GameObject(name) { Tag = "Bullet", Layer = GameLayers.PlayerBullet };
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        body.GravityScale = 0f;
        var hit = go.AddComponent<CircleCollider2D>();
        hit.IsTrigger = true;
        hit.Radius = radius;
        if (SpriteRegistry.Default.TryGet(art, out var sprite))
        {
            // The shot pictures point along +x: turned a quarter so the bullet points down at rotation 0.
            var look = new GameObject("Look");
            look.Transform.SetParent(go.Transform, false);
            look.Transform.LocalRotation = Quaternion.Euler(0f, 0f, -90f);
            var r = look.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = ShotOrder;
        }
        return go;
    });

    /// <summary>The flame thrower's shot: a slow body carrying a short cone of flame along +x whose particles burn what they touch.</summary>
    private static Template Flame() => new("FireBullet", () =>
    {
        var go = new GameObject("FireBullet") { Tag = "Bullet", Layer = GameLayers.PlayerBullet };
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        body.GravityScale = 0f;
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = true;
        ps.SimulationSpace = ParticleSpace.Local;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRotation = -90f; // the cone opens along +x
        ps.ShapeAngle = 14f;
        ps.ShapeRadius = 0.05f;
        ps.EmissionRate = 90f;
        ps.MaxParticles = 80;
        ps.StartLifetime = new FloatRange(0.25f, 0.4f);
        ps.StartSpeed = new FloatRange(4.5f, 6f);
        ps.StartSize = new FloatRange(0.16f, 0.28f);
        ps.StartColor = new ColorRange(ArtColors.GoldLight, ArtColors.Orange);
        ps.ColorOverLifetime = ColorGradient.Between(ArtColors.GoldLight, ArtColors.Red.WithAlpha(0f));
        ps.SizeOverLifetime = FloatCurve.Linear(0.7f, 1.8f);
        ps.Look = ParticleLook.SoftDot;
        ps.SortingOrder = ShotOrder;
        ps.RandomSeed = 0x5eed5u;
        ps.CollisionEnabled = true;
        ps.CollidesWith = GameLayers.EnemyMask;
        ps.KillOnCollision = false;
        go.AddComponent<FireGun>();
        return go;
    });
}
