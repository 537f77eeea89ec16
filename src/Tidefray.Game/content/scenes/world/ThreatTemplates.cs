using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Content.Combat;
using Tidefray.Game.Enemies;
using Tidefray.Game.Framework;
using Tidefray.Game.Pickups;
using Tidefray.Game.Run;
using Tidefray.Game.Scenery;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The behaviours of the threat and pickup templates, and the templates they create: the boat's course and shell,
/// the submarine's missile, the bomber's bomb and wreck, the following aircraft's warning sector, the coin's trail,
/// the splashes, and the gifts out of the crate.
/// </summary>
internal static class ThreatTemplates
{
    public const string SubmarineBulletPath = "Prefabs/BulletEnemy/SubmarineBullet";

    /// <summary>Registers the templates found by path.</summary>
    public static void Register()
    {
        CombatTemplates.RegisterEffects();
        Resources.Register(SubmarineBulletPath, SubmarineBullet());
        Resources.Register(AirController.WreckPath, Wreck());
        Resources.Register(GiftController.TypeGunPath, GiftItem("TypeGun", "GunType", "pickup/weapon-gift/1-machine-gun", weapon: true));
        Resources.Register(GiftController.CloverPath, GiftItem("Clover", "Clover", "pickup/clover", weapon: false));
        Resources.Register(ItemGiftMove.EffectChangeGunPath, ChangeGunEffect());
    }

    // ---- pickups ----

    /// <summary>A coin: a falling body, its flight trail first, its collider on a child.</summary>
    public static Template Coin() => new("Coin", () =>
    {
        var go = new GameObject("Coin") { Tag = "Coin", Layer = GameLayers.Pickup };
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 1f;
        // Enough air drag that the highest throws of a death drop stay under the top clean-up zone.
        body.Drag = 1.5f;
        body.FreezeRotation = true;
        var trail = Effects.Particles("Trail", go.Transform, Vector3.Zero, SortOrder.Pickups - 1);
        var ps = trail.GetComponent<ParticleSystem>()!;
        ps.EmissionRate = 45f; ps.StartLifetime = new FloatRange(0.2f, 0.35f); ps.StartSpeed = new FloatRange(0f, 0.3f);
        ps.StartSize = new FloatRange(0.08f, 0.16f); ps.StartColor = new ColorRange(ArtColors.GoldLight, ArtColors.Gold);
        ps.ColorOverLifetime = ColorGradient.FadeOut(ArtColors.GoldLight); ps.Look = ParticleLook.SoftDot; ps.SimulationSpace = ParticleSpace.World;
        trail.SetActive(false);
        var hit = new GameObject("Hit") { Tag = "Coin", Layer = GameLayers.Pickup };
        hit.Transform.SetParent(go.Transform, false);
        var circle = hit.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        circle.Radius = 0.25f;
        var look = WorldArt.SpriteChild("Look", go.Transform, WorldArt.Get("pickup/coin", () => WorldArt.Blob(45f, ArtColors.Gold)), Vector3.Zero, SortOrder.Pickups, 0.8f);
        Spin(look, "pickup/coin-spin/", 4, 10f);
        go.AddComponent<CoinController>();
        return go;
    });

    private static void Spin(GameObject go, string prefix, int count, float fps)
    {
        var frames = new List<Sprite?>();
        for (int f = 0; f < count; f++) if (SpriteRegistry.Default.TryGet(prefix + f, out var s)) frames.Add(s);
        if (frames.Count < 2) return;
        var clip = new AnimationClip("Spin", frames.Count / fps, loop: true);
        clip.Add(Track.SpriteFrames("", fps, frames.ToArray()));
        var c = new AnimatorController(go.Name + "Spin");
        c.AddState("Spin", clip);
        go.AddComponent<Animator>().Controller = c;
    }

    /// <summary>A dollar note that sways down.</summary>
    public static Template Dollar() => new("Dollar", () =>
    {
        var go = new GameObject("Dollar") { Tag = "Dollar", Layer = GameLayers.Pickup };
        var circle = go.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        circle.Radius = 0.3f;
        WorldArt.Show(go, WorldArt.Get("pickup/dollar", () => WorldArt.Box(60, 32, ArtColors.Green)), SortOrder.Pickups);
        go.AddComponent<DollarMove>();
        return go;
    });

    /// <summary>A weapon gift or a clover out of a crate: it floats left with the water until picked up.</summary>
    private static Template GiftItem(string name, string tag, string art, bool weapon) => new(name, () =>
    {
        var go = new GameObject(name) { Tag = tag, Layer = GameLayers.Pickup };
        var circle = go.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        circle.Radius = 0.4f;
        var r = WorldArt.Show(go, WorldArt.Get(art, () => WorldArt.Blob(70f, weapon ? ArtColors.Steel : ArtColors.Green)), SortOrder.Pickups + 2);
        if (weapon) go.AddComponent<ItemGiftMove>();
        var glow = Effects.Particles("Glow", go.Transform, Vector3.Zero, SortOrder.Pickups + 1);
        var ps = glow.GetComponent<ParticleSystem>()!;
        ps.EmissionRate = 8f; ps.StartLifetime = new FloatRange(0.5f, 0.9f); ps.StartSpeed = new FloatRange(0.2f, 0.5f);
        ps.StartSize = new FloatRange(0.1f, 0.2f); ps.StartColor = ArtColors.GoldLight.WithAlpha(0.8f);
        ps.ColorOverLifetime = ColorGradient.FadeOut(ArtColors.GoldLight); ps.Look = ParticleLook.SoftDot; ps.SimulationSpace = ParticleSpace.World;
        go.AddComponent<Drift>().velocity = new Vector3(-0.8f, 0f, 0f);
        _ = r;
        return go;
    }) { ReuseCopies = true };

    /// <summary>The burst at the weapon icon when the weapon changes.</summary>
    private static Template ChangeGunEffect() => new("EffectChangeGun", () =>
    {
        var go = Effects.Particles("EffectChangeGun", null, Vector3.Zero, SortOrder.Effects + 5);
        go.Layer = GameLayers.Effect;
        Effects.Burst(go.GetComponent<ParticleSystem>()!, 24, 3f, ArtColors.GoldLight, ArtColors.White, 0.2f, ParticleLook.SoftDot, 0f);
        return go;
    }) { ReuseCopies = true };

    /// <summary>The small splash: a spray of drops.</summary>
    public static Template SmallSplash() => new("HitWater", () =>
    {
        var go = Effects.Particles("HitWater", null, Vector3.Zero, SortOrder.Effects);
        go.Layer = GameLayers.Effect;
        var ps = go.GetComponent<ParticleSystem>()!;
        Effects.Splash(ps, 14, 3f);
        ps.ShapeRadius = 0.12f;
        ps.ShapeAngle = 30f;
        return go;
    });

    /// <summary>The big splash: a column of water (the splash pictures) with a heavy spray.</summary>
    public static Template BigSplash() => new("HitExplosionWater", () =>
    {
        var go = Effects.Particles("HitExplosionWater", null, Vector3.Zero, SortOrder.Effects);
        go.Layer = GameLayers.Effect;
        var ps = go.GetComponent<ParticleSystem>()!;
        Effects.Splash(ps, 40, 6f);
        ps.ShapeRadius = 0.3f;
        ps.ShapeAngle = 25f;
        ps.StartSize = new FloatRange(0.12f, 0.3f);
        var column = new GameObject("Column");
        column.Transform.SetParent(go.Transform, false);
        column.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
        var r = column.AddComponent<SpriteRenderer>();
        r.SortingOrder = SortOrder.Effects + 1;
        var frames = new List<Sprite?>();
        for (int f = 0; f < ShotArt.SplashFrames; f++) if (SpriteRegistry.Default.TryGet($"fx/splash/{f}", out var s)) frames.Add(s);
        if (frames.Count > 0)
        {
            r.Sprite = frames[0];
            frames.Add(null);
            var clip = new AnimationClip("Splash", frames.Count / 8f, loop: false);
            clip.Add(Track.SpriteFrames("", 8f, frames.ToArray()));
            var c = new AnimatorController("BigSplash");
            c.AddState("Splash", clip);
            column.AddComponent<Animator>().Controller = c;
        }
        return go;
    });

    /// <summary>The pick-up sparkle (switched off by the coin's own timer).</summary>
    public static Template CoinSparkle() => new("CollectedCoinEffect", () =>
    {
        var go = Effects.Particles("CollectedCoinEffect", null, Vector3.Zero, SortOrder.Effects);
        go.Layer = GameLayers.Effect;
        Effects.Burst(go.GetComponent<ParticleSystem>()!, 12, 2.2f, ArtColors.GoldLight, ArtColors.White, 0.14f, ParticleLook.SoftDot, 0f);
        return go;
    });

    // ---- the enemy boat ----

    /// <summary>The enemy boat: comes in from the right, lobs three shells from where it slows, and turns back out.</summary>
    public static Template Boat() => new("EnemyBoat", () =>
    {
        var go = new GameObject("EnemyBoat") { Tag = "Enemy", Layer = GameLayers.Enemy };
        go.Transform.Position = BoatController.StartPosition;
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(1.8f, 0.8f);
        box.Offset = new Vector2(0f, 0.3f);
        var sprite = WorldArt.Get("enemy/boat", () => WorldArt.Box(190, 85, ArtColors.SteelDark), new Vector2(0.5f, 0.25f));
        WorldArt.SpriteChild("Look", go.Transform, sprite, Vector3.Zero, SortOrder.Player - 5);
        var muzzle = new GameObject("SpawnBullet");
        muzzle.Transform.SetParent(go.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(-0.55f, 0.75f, 0f);
        var wake = Effects.Particles("Wake", go.Transform, new Vector3(0.85f, 0.05f, 0f), SortOrder.Player - 6);
        Effects.Wake(wake);
        var bc = go.AddComponent<BoatController>();
        bc.spawnBullet = muzzle;
        bc.bulletBoat = Shell();
        go.AddComponent<Animator>().Controller = BoatCourse();
        return go;
    }) { ReuseCopies = true };

    private static AnimatorController? s_course;

    /// <summary>The course: in from the right for 3 s, three shots while it holds and creeps, then back out to the right.</summary>
    public static AnimatorController BoatCourse()
    {
        if (s_course is not null) return s_course;
        const float y = -0.76f;
        var clip = new AnimationClip("Course", 13f, loop: false);
        clip.Add(Track.LocalPosition("",
            (0f, new Vector3(6.31f, y, 0f)), (3f, new Vector3(3.6f, y + 0.04f, 0f)), (5f, new Vector3(3.3f, y - 0.03f, 0f)),
            (7f, new Vector3(3.0f, y + 0.04f, 0f)), (9f, new Vector3(3.2f, y - 0.02f, 0f)), (13f, new Vector3(7.6f, y, 0f))));
        clip.Add(Track.LocalEulerAngles("", (0f, Vector3.Zero), (1.5f, new Vector3(0f, 0f, 2f)), (3f, Vector3.Zero), (9f, Vector3.Zero),
            (10f, new Vector3(0f, 0f, -2f)), (13f, Vector3.Zero)));
        clip.AddEvent(3.5f, nameof(BoatController.SpawnBulletBoat));
        clip.AddEvent(6f, nameof(BoatController.SpawnBulletBoat));
        clip.AddEvent(8.5f, nameof(BoatController.SpawnBulletBoat));
        clip.AddEvent(13f, nameof(BoatController.DisableBoat));
        var c = new AnimatorController("EnemyBoat");
        c.AddState("Course", clip);
        return s_course = c;
    }

    private static Template? s_shell;

    /// <summary>The shell: a body under gravity, nose along +x; child 0 the smoke trail, child 1 the explosion (hidden).</summary>
    public static Template Shell() => s_shell ??= new Template("BulletBoat", () =>
    {
        var go = new GameObject("BulletBoat") { Tag = "BulletEnemy", Layer = GameLayers.EnemyBullet };
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 1f;
        body.Drag = 0f;
        body.FreezeRotation = true;
        var hit = go.AddComponent<CircleCollider2D>();
        hit.IsTrigger = true;
        hit.Radius = 0.12f;
        var trail = Effects.Particles("Trail", go.Transform, new Vector3(-0.15f, 0f, 0f), CombatTemplates.ShotOrder - 1);
        var ps = trail.GetComponent<ParticleSystem>()!;
        ps.EmissionRate = 50f; ps.StartLifetime = new FloatRange(0.3f, 0.6f); ps.StartSpeed = new FloatRange(0f, 0.2f);
        ps.StartSize = new FloatRange(0.1f, 0.2f); ps.StartColor = ArtColors.White.WithAlpha(0.7f);
        ps.ColorOverLifetime = ColorGradient.FadeOut(ArtColors.Cream); ps.SizeOverLifetime = FloatCurve.Linear(1f, 2.2f);
        ps.Look = ParticleLook.SoftDot; ps.SimulationSpace = ParticleSpace.World;
        ExplosionChild(go.Transform);
        WorldArt.SpriteChild("Look", go.Transform, WorldArt.Get("shot/shell", () => WorldArt.Box(40, 22, ArtColors.Gunmetal)), Vector3.Zero, CombatTemplates.ShotOrder);
        go.AddComponent<BulletBoatController>();
        return go;
    }) { ReuseCopies = true };

    /// <summary>A hidden explosion child: the explosion frames, played when it is shown.</summary>
    private static GameObject ExplosionChild(Transform parent)
    {
        var ex = EngineObject.Instantiate(CombatTemplates.HitCharacter, parent);
        ex.Name = "Explosion";
        ex.Transform.LocalPosition = Vector3.Zero;
        ex.SetActive(false);
        return ex;
    }

    // ---- the submarine ----

    /// <summary>
    /// The submarine: its object is turned so its own −z axis points up in the world (it surfaces by moving along
    /// −z); the picture, on a child, is turned back to face the camera and tinted by the water over it.
    /// </summary>
    public static Template Submarine() => new("SubmarineEnemy", () =>
    {
        var go = new GameObject("SubmarineEnemy") { Tag = "Enemy", Layer = GameLayers.Default };
        go.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        var sprite = WorldArt.Get("enemy/submarine", () => WorldArt.Box(130, 58, ArtColors.SteelDark), new Vector2(0.5f, 0.5f));
        var look = WorldArt.SpriteChild("Look", go.Transform, sprite, Vector3.Zero, SortOrder.Water + 2);
        look.Transform.Rotation = Quaternion.Identity;
        look.GetComponent<SpriteRenderer>()!.Color = new Color(0.55f, 0.75f, 0.85f, 0.85f);
        var bubbles = Effects.Particles("Bubbles", look.Transform, new Vector3(0.6f, 0.3f, 0f), SortOrder.Water + 3);
        var ps = bubbles.GetComponent<ParticleSystem>()!;
        ps.EmissionRate = 10f; ps.StartLifetime = new FloatRange(0.5f, 1f); ps.StartSpeed = new FloatRange(0.5f, 1.2f);
        ps.ShapeRotation = 0f; ps.ShapeAngle = 15f; ps.StartSize = new FloatRange(0.05f, 0.12f);
        ps.StartColor = ArtColors.White.WithAlpha(0.6f); ps.ColorOverLifetime = ColorGradient.FadeOut(ArtColors.White);
        ps.Look = ParticleLook.Circle; ps.SimulationSpace = ParticleSpace.World;
        go.AddComponent<SubMarineController>();
        return go;
    });

    /// <summary>The missile: a kinematic body rising; child 0 its flame (lit when it leaves the water), child 1 its explosion.</summary>
    private static Template SubmarineBullet() => new("SubmarineBullet", () =>
    {
        var go = new GameObject("SubmarineBullet") { Tag = "BulletSubmarine", Layer = GameLayers.EnemyBullet };
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        body.GravityScale = 0f;
        var hit = go.AddComponent<CircleCollider2D>();
        hit.IsTrigger = true;
        hit.Radius = 0.14f;
        var flame = Effects.Particles("Flame", go.Transform, new Vector3(0f, -0.4f, 0f), CombatTemplates.ShotOrder - 1);
        var ps = flame.GetComponent<ParticleSystem>()!;
        ps.ShapeRotation = 180f; ps.ShapeAngle = 10f; ps.ShapeRadius = 0.05f;
        ps.EmissionRate = 60f; ps.StartLifetime = new FloatRange(0.15f, 0.3f); ps.StartSpeed = new FloatRange(2f, 3f);
        ps.StartSize = new FloatRange(0.12f, 0.22f); ps.StartColor = new ColorRange(ArtColors.GoldLight, ArtColors.Orange);
        ps.ColorOverLifetime = ColorGradient.FadeOut(ArtColors.Orange); ps.Look = ParticleLook.SoftDot; ps.SimulationSpace = ParticleSpace.World;
        flame.SetActive(false);
        ExplosionChild(go.Transform);
        var look = WorldArt.SpriteChild("Look", go.Transform, WorldArt.Get("shot/missile", () => WorldArt.Box(72, 20, ArtColors.SteelLight)), Vector3.Zero, CombatTemplates.ShotOrder);
        look.Transform.LocalRotation = Quaternion.Euler(0f, 0f, 90f);
        go.AddComponent<BulletSubMarineController>();
        return go;
    });

    // ---- aircraft ----

    /// <summary>The bomber: starts left of the screen at sky height; the bomb hanging under it is also its drop point.</summary>
    public static Template Bomber() => new("Bomber", () =>
    {
        var go = new GameObject("Bomber") { Tag = "Enemy", Layer = GameLayers.Enemy };
        go.Transform.Position = new Vector3(-7f, 2.9f, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(1.6f, 0.5f);
        var sprite = WorldArt.Get("enemy/bomber", () => WorldArt.Box(170, 60, ArtColors.Olive), new Vector2(0.5f, 0.5f));
        WorldArt.SpriteChild("Look", go.Transform, sprite, Vector3.Zero, SortOrder.Air);
        var hanging = WorldArt.SpriteChild("PosBombUsed", go.Transform, WorldArt.Get("shot/bomb", () => WorldArt.Blob(36, ArtColors.Gunmetal)), new Vector3(0.05f, -0.35f, 0f), SortOrder.Air - 1, 0.8f);
        var ac = go.AddComponent<AirController>();
        ac.timeDelayShoot = 1.2f;
        ac.posBombUsed = hanging;
        ac.airBomb = AirBomb();
        return go;
    }) { ReuseCopies = true };

    private static Template? s_airBomb;

    /// <summary>The falling bomb: a body under gravity, nose down at rotation 0.</summary>
    public static Template AirBomb() => s_airBomb ??= new Template("AirBomb", () =>
    {
        var go = new GameObject("AirBomb") { Tag = "Bomb", Layer = GameLayers.EnemyBullet };
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0.5f;
        body.FreezeRotation = true;
        var hit = go.AddComponent<CircleCollider2D>();
        hit.IsTrigger = true;
        hit.Radius = 0.16f;
        WorldArt.Show(go, WorldArt.Get("shot/bomb", () => WorldArt.Blob(36, ArtColors.Gunmetal)), CombatTemplates.ShotOrder, null);
        go.AddComponent<BulletAirController>();
        // One-off: once it leaves play (clean-up zone, the player's hit, a revival) it is gone for good.
        go.AddComponent<DestroyWhenOff>();
        return go;
    }) { ReuseCopies = true };

    /// <summary>The wreck of a bomber: falls smoking and tumbling.</summary>
    private static Template Wreck() => new("DestroyAir", () =>
    {
        var go = new GameObject("DestroyAir") { Layer = GameLayers.Effect };
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0.8f;
        body.Velocity = new Vector2(1.5f, 0.5f);
        body.AngularVelocity = -120f;
        var sprite = WorldArt.Get("enemy/bomber", () => WorldArt.Box(170, 60, ArtColors.Olive), new Vector2(0.5f, 0.5f));
        var look = WorldArt.SpriteChild("Look", go.Transform, sprite, Vector3.Zero, SortOrder.Air);
        look.GetComponent<SpriteRenderer>()!.Color = new Color(0.45f, 0.4f, 0.38f, 1f);
        var smoke = Effects.Particles("Smoke", go.Transform, Vector3.Zero, SortOrder.Air + 1);
        var ps = smoke.GetComponent<ParticleSystem>()!;
        ps.EmissionRate = 40f; ps.StartLifetime = new FloatRange(0.4f, 0.8f); ps.StartSpeed = new FloatRange(0.2f, 0.6f);
        ps.StartSize = new FloatRange(0.2f, 0.4f); ps.StartColor = new ColorRange(ArtColors.Gunmetal.WithAlpha(0.8f), ArtColors.Orange.WithAlpha(0.8f));
        ps.ColorOverLifetime = ColorGradient.FadeOut(ArtColors.Gunmetal); ps.SizeOverLifetime = FloatCurve.Linear(1f, 2f);
        ps.Look = ParticleLook.SoftDot; ps.SimulationSpace = ParticleSpace.World;
        return go;
    }) { ReuseCopies = true };

    /// <summary>The following aircraft: child 0 its picture, child 1 the red warning sector reaching down-left, with the marker at its far end.</summary>
    public static Template AirFollow() => new("AirFollow", () =>
    {
        var go = new GameObject("AirFollow") { Tag = "Enemy", Layer = GameLayers.Enemy };
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(1.1f, 0.6f);
        var sprite = WorldArt.Get("enemy/follower", () => WorldArt.Box(120, 64, ArtColors.SteelDark), new Vector2(0.5f, 0.5f));
        WorldArt.SpriteChild("Look", go.Transform, sprite, Vector3.Zero, SortOrder.Air);
        var sector = WorldArt.SpriteChild("WarningSector", go.Transform, WorldArt.Own("world/enemy/warning-sector", Sector, new Vector2(0f, 0.5f)), Vector3.Zero, SortOrder.Air - 2);
        sector.Transform.LocalRotation = Quaternion.Euler(0f, 0f, 225f);
        sector.GetComponent<SpriteRenderer>()!.Color = new Color(1f, 0.15f, 0.1f, 0f);
        var far = new GameObject("RedRange");
        far.Transform.SetParent(sector.Transform, false);
        far.Transform.LocalPosition = new Vector3(4.5f, 0f, 0f);
        var c = go.AddComponent<AirFollowController>();
        c.redRange = far;
        c.mindistance = 0.3f;
        return go;
    });

    /// <summary>A long thin wedge pointing right from its left end: the warning sector.</summary>
    private static VectorPicture Sector()
    {
        var p = new VectorPicture(450, 120);
        p.Fill(VectorPath.Polygon(0, 60, 450, 0, 450, 120), Paint.Linear(new Vector2(0, 60), new Vector2(450, 60), Color.White, Color.White.WithAlpha(0.35f)));
        return p;
    }

    /// <summary>The sea mine: floats in from the right on the water; the gunman aims at it.</summary>
    public static Template Mine() => new("Mine", () =>
    {
        var go = new GameObject("Mine") { Tag = "Bomb", Layer = GameLayers.Enemy };
        var circle = go.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        circle.Radius = 0.3f;
        var sprite = WorldArt.Get("enemy/mine", () => WorldArt.Blob(60, ArtColors.Gunmetal), new Vector2(0.5f, 0.5f));
        WorldArt.SpriteChild("Look", go.Transform, sprite, Vector3.Zero, SortOrder.Water - 1, 0.9f);
        go.AddComponent<Drift>().velocity = new Vector3(-1.6f, 0f, 0f);
        go.AddComponent<BombController>();
        return go;
    });
}
