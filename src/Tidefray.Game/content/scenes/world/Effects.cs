/*
 * Builds particle emitters and fills in their settings; the simulation itself is the engine's.
 * Particles makes the object with its ParticleSystem, and the other methods then write one look
 * onto such a system, so creation comes first. Wake and EngineSpray emit at a steady rate, while
 * Splash and Burst turn that rate off and throw their particles at once. No state is kept here
 * between calls.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Art;

namespace Tidefray.Game.Content.Scenes;

/// <summary>The particle effects of the world: wake, sprays and splashes, sparkles, puffs.</summary>
internal static class Effects
{
    public static GameObject Particles(string name, Transform? parent, Vector3 localPosition, int order)
    {
        var go = new GameObject(name);
        // Parenting without keeping the world position comes first, so localPosition is then an
        // offset from the parent; with no parent it is a world position.
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        var ps = go.AddComponent<ParticleSystem>();
        ps.SortingOrder = order;
        // The mask clears the sign bit and the final 1 makes the seed odd, so it is never zero.
        // Equal names get equal seeds within one run of the program.
        ps.RandomSeed = (uint)(name.GetHashCode() & 0x7fffffff) | 1u;
        return go;
    }

    /// <summary>Foam left behind the stern while the boat runs on the surface.</summary>
    public static void Wake(GameObject go)
    {
        // The object must already carry a ParticleSystem, as one from Particles does; otherwise
        // the next line throws.
        var ps = go.GetComponent<ParticleSystem>()!;
        // Foam stays where it was emitted instead of being carried along with the boat.
        ps.SimulationSpace = ParticleSpace.World;
        ps.EmissionRate = 40f;
        ps.StartLifetime = new FloatRange(0.35f, 0.6f);
        ps.StartSpeed = new FloatRange(1.2f, 2.4f);
        ps.StartSize = new FloatRange(0.12f, 0.26f);
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRotation = 100f;
        ps.ShapeAngle = 20f;
        ps.ShapeRadius = 0.05f;
        ps.GravityModifier = 0.3f;
        ps.Look = ParticleLook.SoftDot;
        ps.StartColor = ArtColors.White.WithAlpha(0.9f);
        ps.ColorOverLifetime = ColorGradient.FadeOut(ArtColors.White);
        // Foam spreads as it fades: a dot that starts at 0.26 ends near 0.47.
        ps.SizeOverLifetime = FloatCurve.Linear(1f, 1.8f);
    }

    /// <summary>A burst of spray when activated (take-off, landing, water hits).</summary>
    public static void Splash(ParticleSystem ps, int count, float speed)
    {
        ps.Looping = false;
        ps.Duration = 0.6f;
        ps.EmissionRate = 0f;
        // Adds to the list rather than replacing it, so configuring the same system twice would
        // throw two bursts.
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.StartLifetime = new FloatRange(0.35f, 0.7f);
        ps.StartSpeed = new FloatRange(speed * 0.5f, speed);
        ps.StartSize = new FloatRange(0.08f, 0.2f);
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 50f;
        ps.ShapeRadius = 0.5f;
        ps.GravityModifier = 1.2f;
        ps.SimulationSpace = ParticleSpace.World;
        ps.Look = ParticleLook.Circle;
        ps.StartColor = new ColorRange(ArtColors.White, Color.Hex("#bfeaf5"));
        ps.ColorOverLifetime = ColorGradient.FadeOut(ArtColors.White);
    }

    /// <summary>The fine spray the outboard throws up.</summary>
    public static void EngineSpray(ParticleSystem ps)
    {
        // With lives of at most 0.4 s, only about seven drops exist at once.
        ps.EmissionRate = 18f;
        ps.StartLifetime = new FloatRange(0.2f, 0.4f);
        ps.StartSpeed = new FloatRange(0.8f, 1.6f);
        ps.StartSize = new FloatRange(0.05f, 0.11f);
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRotation = 60f;
        ps.ShapeAngle = 25f;
        ps.GravityModifier = 0.8f;
        ps.SimulationSpace = ParticleSpace.World;
        ps.StartColor = ArtColors.White.WithAlpha(0.8f);
        ps.ColorOverLifetime = ColorGradient.FadeOut(ArtColors.White);
    }

    /// <summary>A short burst of coloured bits (debris, sparkles, puffs).</summary>
    public static void Burst(ParticleSystem ps, int count, float speed, Color a, Color b, float size, ParticleLook look, float gravity)
    {
        ps.Looping = false;
        ps.Duration = 0.8f;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.StartLifetime = new FloatRange(0.4f, 0.8f);
        // Speed and size are upper limits: speed 5 gives 2 to 5, and size 0.2 gives 0.12 to 0.2.
        ps.StartSpeed = new FloatRange(speed * 0.4f, speed);
        ps.StartSize = new FloatRange(size * 0.6f, size);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.AngularVelocity = new FloatRange(-360f, 360f);
        ps.Shape = ParticleShape.Circle;
        ps.ShapeRadius = 0.15f;
        ps.GravityModifier = gravity;
        ps.SimulationSpace = ParticleSpace.World;
        ps.Look = look;
        ps.StartColor = new ColorRange(a, b);
        ps.ColorOverLifetime = ColorGradient.FadeOut(ArtColors.White);
    }
}
