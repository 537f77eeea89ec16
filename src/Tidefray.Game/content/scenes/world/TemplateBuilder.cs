/*
 * Builds the enemies, shots and effects that a run spawns, mostly as templates wrapping a factory
 * that assembles a GameObject with its look, layer and, where it can be hit, a trigger collider.
 * Fill stores them in the LevelManager's fields and registers others under resource paths, so it
 * has to run before anything spawns from those fields or paths. Both gunman factories start from
 * EnemyRoot for tag and hit box, then add behaviour and a figure. Gift stands apart: it returns a
 * finished, inactive scene object instead of a template.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Content.Combat;
using Tidefray.Game.Enemies;
using Tidefray.Game.Framework;
using Tidefray.Game.Run;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// Every template the pools and waves use, drawn with the art set and tagged for the run: gunmen and every enemy
/// machine carry "Enemy" (a fight ends only once none is left). The threats and pickups get their behaviours
/// from <see cref="ThreatTemplates"/>.
/// </summary>
internal static class TemplateBuilder
{
    /// <summary>
    /// Read in step with LookColours: a look number picks the art folder here and the vest colour
    /// of the drawn figure there, so a new look needs an entry at the same index in both. The
    /// strings are part of the art keys and must match them exactly.
    /// </summary>
    private static readonly string[] Looks = { "0-red-headband", "1-army-helmet", "2-black-beret", "3-orange-cap", "4-purple-bandana", "5-sailor-cap", "6-jungle-hat" };
    private static readonly Color[] LookColours = { ArtColors.Red, ArtColors.Olive, ArtColors.Gunmetal, ArtColors.Orange, ArtColors.Purple, ArtColors.BlueDark, ArtColors.Wood };

    public static void Fill(LevelManager lm)
    {
        // Look numbers start at 0 while fields and object names start at 1: Gunman(0) is named
        // "Enemy1", and FlyingGunman(5) becomes "EnemyFly6" in the field enemy6.
        lm.enemy = Gunman(0); lm.enemy2 = Gunman(1); lm.enemy3 = Gunman(2); lm.enemy4 = Gunman(3); lm.enemy5 = Gunman(4);
        lm.enemy6 = FlyingGunman(5); lm.enemy7 = FlyingGunman(6);
        // Both shots carry the same tag, so code that tells bullets by tag treats the missile like
        // the bullet; only name, art and colour differ.
        lm.gunEnemy = Shot("GunEnemy", "shot/enemy-bullet", "GunBulletEnemy", ArtColors.Red);
        lm.gunAir = Shot("GunAir", "shot/missile", "GunBulletEnemy", ArtColors.SteelLight);
        lm.effectShootPlayer = Flash("EffectShootPlayer", "fx/hit-spark", 0.25f);
        lm.coin = ThreatTemplates.Coin();
        lm.dollar = ThreatTemplates.Dollar();
        // Splashes and the pick-up sparkle are switched off by the code that shows them.
        lm.hitWater = ThreatTemplates.SmallSplash();
        lm.hitExplosionWater = ThreatTemplates.BigSplash();
        lm.collectedCoinEffect = ThreatTemplates.CoinSparkle();
        lm.blood = Burst("Blood", 12, 2f, ArtColors.Red, ArtColors.RedDark, 0.1f, 0.8f);
        lm.submarineEnemy = ThreatTemplates.Submarine();
        lm.bomb = ThreatTemplates.Mine();
        lm.boatPrebs = ThreatTemplates.Boat();
        lm.airPrebs = ThreatTemplates.Bomber();
        // This template and the box debris are found by path instead of through a field, so the
        // strings must stay equal to those used when loading them.
        Resources.Register("Prefabs/Enemy/AirFollow", ThreatTemplates.AirFollow());
        ThreatTemplates.Register();
        Resources.Register("Prefabs/MapGame/BreakBox", BoxDebris());
    }

    /// <summary>
    /// The look is captured by the factory, which indexes the two tables when it runs, so an index
    /// outside 0 to 6 fails there and not in this call.
    /// </summary>
    private static Template Gunman(int look) => new("Enemy" + (look + 1), () =>
    {
        var go = EnemyRoot("Enemy" + (look + 1), 0.55f, 1.4f, new Vector2(0f, 0.7f));
        CombatTemplates.AddGunmanBehaviour(go, look);
        var sprite = WorldArt.Get($"figure/enemy/{Looks[look]}/3", () => Figure(LookColours[look]), new Vector2(0.5f, 0f));
        WorldArt.SpriteChild("Figure", go.Transform, sprite, Vector3.Zero, SortOrder.Gunmen, 0.7f);
        return go;
    });

    /// <summary>
    /// Same build as Gunman with a slightly wider box, another picture of the same look, and the
    /// Air sorting order, which puts it in front of the gunmen on the shore.
    /// </summary>
    private static Template FlyingGunman(int look) => new("EnemyFly" + (look + 1), () =>
    {
        var go = EnemyRoot("EnemyFly" + (look + 1), 0.6f, 1.4f, new Vector2(0f, 0.7f));
        CombatTemplates.AddGunmanBehaviour(go, look);
        var sprite = WorldArt.Get($"figure/enemy/{Looks[look]}/1", () => Figure(LookColours[look]), new Vector2(0.5f, 0f));
        WorldArt.SpriteChild("Figure", go.Transform, sprite, Vector3.Zero, SortOrder.Air, 0.7f);
        // A jet pack: two little flames under the figure.
        var jet = Effects.Particles("Jet", go.Transform, new Vector3(0.05f, 0.35f, 0f), SortOrder.Air - 1);
        // Particles live in world space, so flames already emitted stay behind as the gunman moves
        // instead of travelling with him. The jet sorts one below the figure and is therefore
        // covered by it.
        var ps = jet.GetComponent<ParticleSystem>()!;
        ps.ShapeRotation = 180f; ps.ShapeAngle = 12f; ps.ShapeRadius = 0.06f;
        ps.EmissionRate = 40f; ps.StartLifetime = new FloatRange(0.15f, 0.3f); ps.StartSpeed = new FloatRange(1.5f, 2.5f);
        ps.StartSize = new FloatRange(0.08f, 0.16f); ps.StartColor = new ColorRange(ArtColors.GoldLight, ArtColors.Orange);
        ps.ColorOverLifetime = ColorGradient.FadeOut(ArtColors.Orange); ps.Look = ParticleLook.SoftDot; ps.SimulationSpace = ParticleSpace.World;
        return go;
    });

    /// <summary>
    /// The origin of an enemy is at its feet: a box 1.4 high with its offset at 0.7 spans 0 to 1.4
    /// above it, matching the bottom-centre pivot of the figure sprites. Change height and offset
    /// together, or the hit box leaves the picture.
    /// </summary>
    private static GameObject EnemyRoot(string name, float w, float h, Vector2 offset)
    {
        var go = new GameObject(name) { Tag = "Enemy", Layer = GameLayers.Enemy };
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(w, h);
        box.Offset = offset;
        return go;
    }

    /// <summary>
    /// Gives the shot a look and a small trigger circle but no motion; whatever fires it has to set
    /// it moving.
    /// </summary>
    private static Template Shot(string name, string art, string tag, Color c) => new(name, () =>
    {
        var go = new GameObject(name) { Tag = tag, Layer = GameLayers.EnemyBullet };
        var box = go.AddComponent<CircleCollider2D>();
        box.IsTrigger = true;
        box.Radius = 0.08f;
        WorldArt.Show(go, WorldArt.Get(art, () => WorldArt.Box(30, 12, c, 5f)), SortOrder.Effects);
        return go;
    });

    private static Template Flash(string name, string art, float seconds) => new(name, () =>
    {
        var go = new GameObject(name) { Layer = GameLayers.Effect };
        WorldArt.Show(go, WorldArt.Get(art, () => WorldArt.Blob(60, ArtColors.GoldLight)), SortOrder.Effects);
        // The flash carries its own timer, so the code that shows it need not switch it off.
        go.AddComponent<Scenery.AutoDisableObject>().timeDisable = seconds;
        return go;
    });

    /// <summary>
    /// One-shot particle puff that, like Flash, ends by its own timer, here a fixed 0.9 seconds;
    /// particles meant to live longer would be cut off.
    /// </summary>
    private static Template Burst(string name, int count, float speed, Color a, Color b, float size, float gravity) => new(name, () =>
    {
        var go = Effects.Particles(name, null, Vector3.Zero, SortOrder.Effects);
        go.Layer = GameLayers.Effect;
        Effects.Burst(go.GetComponent<ParticleSystem>()!, count, speed, a, b, size, ParticleLook.Circle, gravity);
        go.AddComponent<Scenery.AutoDisableObject>().timeDisable = 0.9f;
        return go;
    });

    private static Template BoxDebris() => new("BreakBox", () =>
    {
        var go = Effects.Particles("BreakBox", null, Vector3.Zero, SortOrder.Effects);
        Effects.Burst(go.GetComponent<ParticleSystem>()!, 26, 5f, ArtColors.Wood, ArtColors.WoodDark, 0.22f, ParticleLook.Square, 1.6f);
        // The dust sorts one below the wood chips and has a gravity of -0.1 against their 1.6, so
        // it hangs in the air while they fall.
        var dust = Effects.Particles("Dust", go.Transform, Vector3.Zero, SortOrder.Effects - 1);
        Effects.Burst(dust.GetComponent<ParticleSystem>()!, 10, 1.5f, ArtColors.Cream.WithAlpha(0.8f), ArtColors.White.WithAlpha(0.6f), 0.7f, ParticleLook.SoftDot, -0.1f);
        return go;
    });

    /// <summary>The gift carrier: a scene object, inactive until a wave places it; the crate is its child.</summary>
    public static GameObject Gift(Transform parent, GameObject pointEnemyDestroyed)
    {
        var carrier = new GameObject("Gift");
        carrier.Transform.SetParent(parent, false);
        // The crate gets the Enemy layer but no "Enemy" tag here, unlike the objects from
        // EnemyRoot. Its box rests on the crate's origin, covering heights 0 to 0.6.
        var crate = new GameObject("GiftCrate") { Layer = GameLayers.Enemy };
        crate.Transform.SetParent(carrier.Transform, false);
        var box = crate.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(0.7f, 0.6f);
        box.Offset = new Vector2(0f, 0.3f);
        WorldArt.SpriteChild("Look", crate.Transform, WorldArt.Get("pickup/gift-crate", () => WorldArt.Box(80, 70, ArtColors.Wood), new Vector2(0.5f, 0.3f)), Vector3.Zero, SortOrder.Gunmen + 1, 0.9f);
        crate.AddComponent<Tidefray.Game.Pickups.GiftController>().speed = 1.2f;
        carrier.SetActive(false);
        return carrier;
    }

    /// <summary>
    /// Simple gunman facing left, used with the art keys of both gunman kinds. Drawing order
    /// matters: the legs start at y 104, under the vest that reaches down to 108, and the
    /// outstretched arm comes last so it lies over the vest. The feet end near the bottom edge,
    /// where the sprite's pivot is.
    /// </summary>
    private static VectorPicture Figure(Color vest)
    {
        var p = new VectorPicture(120, 160);
        p.Limb(ArtKit.V(60, 104), ArtKit.V(48, 156), 8f);
        p.Limb(ArtKit.V(60, 104), ArtKit.V(72, 156), 8f);
        p.RoundedBox(44, 60, 32, 48, 8, ArtKit.Body(vest, 60, 108), 3f);
        p.Disc(60, 40, 17, ArtColors.Skin, 3f);
        p.Limb(ArtKit.V(60, 72), ArtKit.V(16, 70), 8f);
        return p;
    }
}
