using System.Collections;
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Framework;
using Tidefray.Game.Player;
using Tidefray.Game.Run;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// Everything in the world of "MainScene": the main camera with the run controller, the sea, the player rig and
/// the opening box, the 19 map sets, the weather, the spawn markers, the clean-up zones and every template the
/// waves use. The interface (built first) hands over its references in <see cref="MainSceneUi"/>.
/// </summary>
public static class MainSceneWorld
{
    /// <summary>Left end of the shore: gunmen walk towards it and a drifting gift is gone past it.</summary>
    public static readonly Vector3 PointEnemyDestroyed = new(-7.0f, 2.0f, 0f);

    public static LevelManager Build(MainSceneUi ui)
    {
        LevelManager? built = null;
        foreach (var _ in BuildInStages(ui, lm => built = lm)) { }
        return built!;
    }

    /// <summary>
    /// The same build in stages (see <see cref="MainScene.Stages"/>): each yield ends a part of about equal cost;
    /// <paramref name="built"/> is handed the run controller at the end.
    /// </summary>
    public static IEnumerable BuildInStages(MainSceneUi ui, Action<LevelManager> built)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(built);
        GameLayers.Define();
        WorldArt.EnsureArt();
        if (!Resources.Exists("Levels/2")) GameResources.RegisterLevels();
        yield return null;

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = StagePalette.ForStage(1).SkyTop;
        camera.OrthographicSize = LevelManager.HalfHeightFor(Screen.Width, Screen.Height);
        cameraObject.AddComponent<AspectCamera>();

        var world = new GameObject("World");
        var pool = new GameObject("Pool");
        pool.Transform.SetParent(world.Transform, false);

        var sea = SeaBuilder.Build(world.Transform);
        yield return null;
        var player = PlayerRigBuilder.Build(world.Transform, ui, sea.TopWater);
        yield return null;
        // The boat appears when the opening box breaks.
        player.GameObject.SetActive(false);
        var box = OpeningBoxBuilder.Build(world.Transform, player.GameObject);
        var sets = MapSetBuilder.Build(world.Transform);
        yield return null;
        var weather = WeatherBuilder.Build(world.Transform);
        BuildCleanUpZones(world.Transform);

        var markers = new GameObject("Markers");
        markers.Transform.SetParent(world.Transform, false);
        var end = Marker(markers.Transform, "PointEnemyDestroyed", PointEnemyDestroyed);

        var lm = cameraObject.AddComponent<LevelManager>();
        lm.timeNextLevel = MapLayout.PhaseDeadlines();
        lm.gameMapState = sets;
        lm.boxContain = box;
        lm.weather = weather;
        lm.parent = pool;
        lm.pointEnemyDestroyed = end;
        lm.spawnEnemys = GunmanSpots().Select((p, i) => Marker(markers.Transform, "SpawnEnemy" + i, p)).ToArray();
        lm.spawnSubMarine = SubmarineSpots().Select((p, i) => Marker(markers.Transform, "SpawnSubMarine" + i, p)).ToArray();
        lm.gift = TemplateBuilder.Gift(world.Transform, end);
        FillSpriteTables(lm);
        yield return null;
        TemplateBuilder.Fill(lm);
        ui.ApplyTo(lm);
        built(lm);
        yield return null;
        lm.BuildPoolsAhead();
        yield return null;
    }

    /// <summary>Eleven shore spots, left to right across the shore's depth; all high enough for gunmen to fire.</summary>
    public static Vector3[] GunmanSpots()
    {
        float[] ys = { 1.1f, 1.45f, 1.7f, 1.25f, 1.6f, 1.05f, 1.5f, 1.3f, 1.65f, 1.15f, 1.4f };
        return Enumerable.Range(0, 11).Select(i => new Vector3(0.4f + i * 0.72f, ys[i], 0f)).ToArray();
    }

    /// <summary>Four surfacing points under the sea, ahead of the boat.</summary>
    public static Vector3[] SubmarineSpots() => new[]
    {
        new Vector3(0.2f, -3.1f, 0f), new Vector3(2.1f, -3.8f, 0f), new Vector3(3.9f, -3.3f, 0f), new Vector3(5.6f, -4.2f, 0f),
    };

    private static GameObject Marker(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = at;
        return go;
    }

    /// <summary>Clean-up zones round the play area: far left and right, above the screen and under the sea.</summary>
    private static void BuildCleanUpZones(Transform parent)
    {
        Zone(parent, "DestroyLeft", new Vector3(-12f, 0f, 0f), new Vector2(2f, 16f));
        Zone(parent, "DestroyRight", new Vector3(10f, 0f, 0f), new Vector2(2f, 16f));
        Zone(parent, "DestroyTop", new Vector3(0f, 6.5f, 0f), new Vector2(26f, 2f));
        Zone(parent, "DestroyBottom", new Vector3(0f, -8f, 0f), new Vector2(26f, 2f));
    }

    private static void Zone(Transform parent, string name, Vector3 at, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = at;
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = size;
        go.AddComponent<DestroyBullet>();
    }

    private static readonly string[] BoatKeys = { "dinghy", "runabout", "plated-speedboat", "armoured-patrol", "iron-gunboat" };
    private static readonly string[] GunKeys = { "pistol", "machine-gun", "rocket-launcher", "shotgun", "flame-thrower" };

    private static void FillSpriteTables(LevelManager lm)
    {
        VectorPicture Dot(int i) => WorldArt.Blob(64, ArtColors.EmptyLight);
        lm.missions = WorldArt.Table(24, i => $"mission/open/{Math.Max(1, i)}", Dot);
        lm.missionsComPlete = WorldArt.Table(24, i => $"mission/done/{Math.Max(1, i)}", Dot);
        lm.missionsLevel = WorldArt.Table(30, i => $"badge/large/{i + 1}", Dot); // level n at n - 1, like the small ones
        lm.missionLevelSmall = WorldArt.Table(30, i => $"badge/small/{i + 1}", Dot);
        lm.avatarBoat = WorldArt.Table(5, i => $"boat/menu/{i}-{BoatKeys[i]}", Dot);
        lm.gunSprites = WorldArt.Table(5, i => $"weapon/hud/{i}-{GunKeys[i]}", Dot);
        lm.gunTypeSprite = WorldArt.Table(5, i => i == 0 ? $"weapon/hud/0-{GunKeys[0]}" : $"pickup/weapon-gift/{i}-{GunKeys[i]}", Dot);
    }
}
