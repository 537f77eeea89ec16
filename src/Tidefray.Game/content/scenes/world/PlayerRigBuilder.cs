using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Content.Combat;
using Tidefray.Game.Framework;
using Tidefray.Game.Player;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The player: a root with the body, a trigger for pick-ups and <see cref="PlayerController"/>, resting turned
/// 90° about z (the controller's resting angle), so every child is turned back by −90° to stand upright.
/// Child 0 is the gunman figure, children 1 to 5 the five boats (all hidden until the controller shows the
/// chosen ones; child 5 starts hidden too), then the water sensors "FlyCheck" and "SwimCheck".
/// </summary>
internal static class PlayerRigBuilder
{
    public static readonly Vector3 StartPosition = new(-4.2f, MapLayout.WaterY, 0f);

    public static PlayerController Build(Transform parent, MainSceneUi ui, GameObject topWater)
    {
        var root = new GameObject("PlayerBoat") { Tag = "Player", Layer = GameLayers.Player };
        root.Transform.SetParent(parent, false);
        root.Transform.Position = StartPosition;
        root.Transform.Rotation = Quaternion.Euler(0f, 0f, 90f);
        var body = root.AddComponent<Rigidbody2D>();
        body.Mass = PlayerTuning.Mass;
        body.GravityScale = PlayerTuning.GravityScale;
        body.Drag = PlayerTuning.LinearDrag;
        body.FreezeRotation = true;
        var pickups = root.AddComponent<BoxCollider2D>();
        pickups.IsTrigger = true;
        // In the root's turned frame: x is up, y is left.
        pickups.Size = new Vector2(2.0f, 1.6f);
        pickups.Offset = new Vector2(0.8f, 0f);

        var figure = BuildFigure(root.Transform);
        for (int i = 0; i < 5; i++) BuildBoat(root.Transform, i);
        Sensor(root.Transform, "FlyCheck", new Vector2(0f, 0.42f), new Vector2(0.5f, 0.08f));
        Sensor(root.Transform, "SwimCheck", new Vector2(0f, -0.07f), new Vector2(0.5f, 0.08f));
        // The last boat sits at child 5; the controller hides children 0 to 5 at creation, this keeps the scene the same.
        root.Transform.GetChild(5).GameObject.SetActive(false);

        var pc = root.AddComponent<PlayerController>();
        pc.topWater = topWater;
        pc.flashShoot = figure.Transform.GetChild(0).GameObject;
        pc.textCoinCollect = ui.textCoinCollect;
        pc.scorePlayer = ui.scorePlayer;
        if (ui.ammoSlider != null) pc.gunAmmoSlider = ui.ammoSlider;
        GunmanAnimator.Build(figure);
        CombatTemplates.EquipPlayer(pc);
        return pc;
    }

    /// <summary>Puts a child at a world-upright offset from the root (the root is turned 90°).</summary>
    private static GameObject Upright(string name, Transform root, Vector2 offset)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root, false);
        go.Transform.LocalPosition = new Vector3(offset.Y, -offset.X, 0f);
        go.Transform.LocalRotation = Quaternion.Euler(0f, 0f, -90f);
        return go;
    }

    private static GameObject BuildFigure(Transform root)
    {
        var figure = Upright("Gunman", root, new Vector2(-0.15f, 0.14f));
        figure.Layer = GameLayers.Player;
        // Child 0: the muzzle flash at the end of the gun (shown by the weapons while firing).
        var flash = new GameObject("FlashShoot");
        flash.Transform.SetParent(figure.Transform, false);
        flash.Transform.LocalPosition = new Vector3(0.62f, 0.95f, 0f);
        var flashLook = WorldArt.SpriteChild("Flash", flash.Transform,
            WorldArt.Get("flash/0-pistol", () => WorldArt.Blob(40, ArtColors.GoldLight), new Vector2(0.1f, 0.5f)), Vector3.Zero, SortOrder.Player + 3);
        flashLook.SetActive(false);
        var aim = new GameObject("pointCheck");
        aim.Transform.SetParent(figure.Transform, false);
        aim.Transform.LocalPosition = new Vector3(0.1f, 0.95f, 0f);

        // The rig the animator moves, and the "Player" sprite in it.
        var rig = new GameObject("Rig");
        rig.Transform.SetParent(figure.Transform, false);
        var sprite = WorldArt.Get("figure/player/stand", () => FigurePicture(ArtColors.Blue), new Vector2(0.5f, 0f));
        var player = WorldArt.SpriteChild("Player", rig.Transform, sprite, Vector3.Zero, SortOrder.Player + 2, 0.8f);
        player.Layer = GameLayers.Player;
        var hit = player.AddComponent<BoxCollider2D>();
        hit.IsTrigger = true;
        hit.Size = new Vector2(0.6f, 1.5f);
        hit.Offset = new Vector2(0f, 0.8f);
        var anim = rig.AddComponent<Animator>();
        anim.Controller = IdleController();
        return figure;
    }

    private static AnimatorController? s_idle;

    /// <summary>The idle pose: a slow breath of the figure, up and down by two hundredths.</summary>
    private static AnimatorController IdleController()
    {
        if (s_idle is not null) return s_idle;
        var clip = new AnimationClip("Idle", 1.6f, loop: true);
        clip.Add(Track.LocalPosition("Player", (0f, Vector3.Zero), (0.8f, new Vector3(0f, 0.025f, 0f)), (1.6f, Vector3.Zero)));
        var c = new AnimatorController("Gunman");
        c.AddState("Idle", clip);
        s_idle = c;
        return c;
    }

    private static readonly string[] BoatKeys = { "dinghy", "runabout", "plated-speedboat", "armoured-patrol", "iron-gunboat" };
    private static readonly Color[] BoatColours = { ArtColors.Red, ArtColors.Blue, ArtColors.Steel, ArtColors.Olive, ArtColors.Gunmetal };

    private static void BuildBoat(Transform root, int i)
    {
        var boat = Upright("Boat" + i, root, Vector2.Zero);
        boat.Tag = "Boat";
        boat.Layer = GameLayers.Player;
        WorldArt.Show(boat, WorldArt.Get($"run/player-boat/{i}-{BoatKeys[i]}", () => HullPicture(BoatColours[i]), new Vector2(0.5f, 0.2f)), SortOrder.Player);
        var hull = boat.AddComponent<BoxCollider2D>();
        hull.Size = PlayerTuning.HullSize;
        hull.Offset = PlayerTuning.HullOffset;
        boat.AddComponent<BoatHull>().boat = i;

        // 0: the wake behind the stern, 1: the spray of a take-off, 2: the splash of a landing, 3: the engine's spray.
        var wake = Effects.Particles("Wake", boat.Transform, new Vector3(-0.8f, 0f, 0f), SortOrder.Player - 1);
        Effects.Wake(wake);
        var takeOff = Effects.Particles("TakeOffSpray", boat.Transform, new Vector3(0f, -0.05f, 0f), SortOrder.Player + 1);
        Effects.Splash(takeOff.GetComponent<ParticleSystem>()!, 16, 3.2f);
        takeOff.SetActive(false);
        var landing = Effects.Particles("LandingSplash", boat.Transform, new Vector3(0f, -0.1f, 0f), SortOrder.Player + 1);
        Effects.Splash(landing.GetComponent<ParticleSystem>()!, 22, 2.6f);
        landing.SetActive(false);
        var engine = Effects.Particles("EngineSpray", boat.Transform, new Vector3(-0.75f, 0.05f, 0f), SortOrder.Player - 1);
        Effects.EngineSpray(engine.GetComponent<ParticleSystem>()!);
    }

    private static void Sensor(Transform root, string name, Vector2 offset, Vector2 size)
    {
        var go = Upright(name, root, offset);
        go.Layer = GameLayers.Sensor;
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = size;
        go.AddComponent<CollisionWater>();
    }

    private static VectorPicture FigurePicture(Color vest)
    {
        var p = new VectorPicture(120, 160);
        p.Limb(ArtKit.V(60, 104), ArtKit.V(48, 156), 8f);
        p.Limb(ArtKit.V(60, 104), ArtKit.V(72, 156), 8f);
        p.RoundedBox(44, 60, 32, 48, 8, ArtKit.Body(vest, 60, 108), 3f);
        p.Disc(60, 40, 17, ArtColors.Skin, 3f);
        p.Limb(ArtKit.V(60, 72), ArtKit.V(104, 70), 8f);
        return p;
    }

    private static VectorPicture HullPicture(Color band)
    {
        var p = new VectorPicture(180, 90);
        var hull = VectorPath.Polygon(6, 40, 176, 34, 150, 76, 24, 76);
        p.Fill(hull, ArtColors.Cream);
        p.PushClip(hull);
        p.FillRect(0, 30, 180, 16, band);
        p.PopClip();
        p.Stroke(hull, ArtColors.Ink, 3f);
        return p;
    }
}
