using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Framework;
using Tidefray.Game.Player;
using Tidefray.Game.Run;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The sea: the wave mesh (a strip whose rows run downwards in its local z, turned so z is the screen's up, so
/// the wave's z sway lifts and lowers the surface), the water overlay in front of the hull, and the trigger area
/// tagged "Water" whose buoyancy floats the boat.
/// </summary>
internal static class SeaBuilder
{
    public const float Width = 20f;
    public const int Columns = 80;

    /// <summary>How far the waves lift and lower the surface (world units).</summary>
    public const float WaveHeight = 0.075f;

    public sealed record Sea(GameObject Root, GameObject Surface, GameObject TopWater, GameObject Area);

    public static Sea Build(Transform parent)
    {
        var root = new GameObject("Sea");
        root.Transform.SetParent(parent, false);
        var pal = StagePalette.ForStage(1);

        // Rows from the crest down to the depth (local z, 0 = the surface).
        float[] rows = { 0f, -0.08f, -0.6f, -2.2f, -6f };
        var surface = WaveMesh("Water", root.Transform, rows, SortOrder.Water, WaveHeight);
        surface.AddComponent<WaterTint>().alpha = 1f;
        // The water is opaque from under its lowest crest to its depth: what lies behind there is not drawn.
        float sway = WaveHeight, lowestRow = rows[^1];
        surface.GetComponent<MeshRenderer>()!.OpaqueWorldArea = Rect.MinMax(-Width / 2f + 0.1f, MapLayout.WaterY + lowestRow + sway,
            Width / 2f - 0.1f, MapLayout.WaterY - sway);

        var top = WaveMesh("TopWater", root.Transform, new[] { 0f, -0.06f, -0.42f }, SortOrder.TopWater, WaveHeight);
        top.AddComponent<WaterTint>().alpha = 0.55f;

        CalmWater.Build(root.Transform);

        // Glints of light on the surface (always live, so the particle system is running before the first effect).
        var glints = Effects.Particles("Glints", root.Transform, new Vector3(0f, MapLayout.WaterY - 0.5f, 0f), SortOrder.Water + 1);
        var ps = glints.GetComponent<ParticleSystem>()!;
        ps.Shape = ParticleShape.Box;
        ps.ShapeBoxSize = new Vector2(16f, 0.8f);
        ps.EmissionRate = 9f;
        ps.StartSpeed = new FloatRange(0f, 0.2f);
        ps.StartLifetime = new FloatRange(0.5f, 1.1f);
        ps.StartSize = new FloatRange(0.05f, 0.12f);
        ps.StartColor = ArtColors.White.WithAlpha(0.7f);
        ps.ColorOverLifetime = new ColorGradient((0f, ArtColors.White.WithAlpha(0f)), (0.4f, ArtColors.White), (1f, ArtColors.White.WithAlpha(0f)));
        ps.Look = ParticleLook.SoftDot;
        ps.SimulationSpace = ParticleSpace.World;

        var area = new GameObject("WaterArea") { Tag = "Water", Layer = GameLayers.Water };
        area.Transform.SetParent(root.Transform, false);
        const float depth = 9f;
        area.Transform.LocalPosition = new Vector3(0f, MapLayout.WaterY - depth / 2f, 0f);
        var box = area.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(40f, depth);
        box.IsTrigger = true;
        // A still body, so that shots, notes and coins without bodies of their own meet it; it splashes them.
        area.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        area.AddComponent<Tidefray.Game.Scenery.WaterCollision>();
        var buoyancy = area.AddComponent<BuoyancyEffector2D>();
        buoyancy.SurfaceLevel = depth / 2f;
        buoyancy.Density = PlayerTuning.BuoyancyDensity;
        buoyancy.LinearDamping = PlayerTuning.BuoyancyDamping;
        buoyancy.AngularDamping = 1f;
        buoyancy.FlowAngle = 180f;
        buoyancy.FlowMagnitude = PlayerTuning.CurrentForce;
        return new Sea(root, surface, top, area);
    }

    private static GameObject WaveMesh(string name, Transform parent, float[] rows, int order, float amplitude)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0f, MapLayout.WaterY, 0f);
        go.Transform.LocalRotation = Quaternion.Euler(-90f, 0f, 0f);
        var v = new Vector3[(Columns + 1) * rows.Length];
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c <= Columns; c++)
                v[r * (Columns + 1) + c] = new Vector3(-Width / 2f + Width * c / Columns, 0f, rows[r]);
        var t = new int[Columns * (rows.Length - 1) * 6];
        int k = 0;
        for (int r = 0; r < rows.Length - 1; r++)
            for (int c = 0; c < Columns; c++)
            {
                int i = r * (Columns + 1) + c, below = i + Columns + 1;
                t[k++] = i; t[k++] = below; t[k++] = i + 1;
                t[k++] = i + 1; t[k++] = below; t[k++] = below + 1;
            }
        var mesh = new Mesh(name) { Vertices = v };
        mesh.Triangles = t;
        mesh.Colors = new Color[v.Length];
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SortingOrder = order;
        var wave = go.AddComponent<WaveGen>();
        wave.scaleX = 0.05f;
        wave.scaleZ = amplitude;
        return go;
    }
}
