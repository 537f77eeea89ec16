using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Player;

namespace Tidefray.Game.Content.Combat;

/// <summary>
/// The player's gunman as the weapons need him: the body picture with a separate arm that the nineteen aiming
/// poses turn ("0_5R" straight down … "175_180R" straight up), "Idle" and "Death", an int "SetState" that leads
/// from "Death" back to the poses at revival, and on each pose the shot event <c>ShootByPlayer</c> once a cycle.
/// The animator goes on the "Player" sprite (the figure's collider) beside the hit receiver, so the events reach it.
/// </summary>
public static class GunmanAnimator
{
    /// <summary>One aiming cycle at speed 1: the pistol fires 2.5 times a second, the machine gun (×1.2) 3, the shotgun (×1.1) 2.75.</summary>
    public const float PoseCycle = 0.4f;

    /// <summary>Where in the cycle the shot leaves (the arm kicks back from here).</summary>
    public const float ShotFrame = 0.1f;

    /// <summary>The shoulder on the body picture, from the feet, in world units of the unscaled picture.</summary>
    public static readonly Vector3 Shoulder = new(0f, 0.9f, 0f);

    private static AnimatorController? s_controller;

    /// <summary>The shared state machine of the gunman (built once).</summary>
    public static AnimatorController Controller => s_controller ??= BuildController();

    /// <summary>
    /// Dresses the figure (the player's child 0): its "Player" sprite gets the body picture, the arm, the animator
    /// and the hit receiver; any other animator in the figure is switched off. Returns the animator.
    /// </summary>
    public static Animator Build(GameObject figure, SpriteRegistry? sprites = null)
    {
        sprites ??= SpriteRegistry.Default;
        var player = FindNamed(figure.Transform, "Player") ?? NewChild(figure.Transform, "Player");
        foreach (var other in figure.GetComponentsInChildren<Animator>())
            if (other.GameObject != player) other.Enabled = false;

        var body = player.GetComponent<SpriteRenderer>() ?? player.AddComponent<SpriteRenderer>();
        if (sprites.TryGet("figure/player/body", out var bodySprite)) body.Sprite = bodySprite;

        var arm = FindNamed(player.Transform, "Arm") ?? NewChild(player.Transform, "Arm");
        arm.Transform.LocalPosition = Shoulder;
        var armLook = arm.GetComponent<SpriteRenderer>() ?? arm.AddComponent<SpriteRenderer>();
        armLook.SortingOrder = body.SortingOrder + 1;
        armLook.SortingLayerName = body.SortingLayerName;
        var rig = arm.GetComponent<GunmanArm>() ?? arm.AddComponent<GunmanArm>();
        for (int gun = 0; gun < WeaponArt.Keys.Length; gun++)
        {
            if (sprites.TryGet($"figure/player/arm/{gun}-{WeaponArt.Keys[gun]}", out var s)) rig.armSprites[gun] = s;
            rig.muzzles[gun] = MuzzleOf(gun);
        }
        if (rig.armSprites[0] is { } first) armLook.Sprite = first;
        else arm.SetActive(false);
        if (figure.Transform.ChildCount > 0 && figure.Transform.GetChild(0).GameObject != player)
            rig.flash = figure.Transform.GetChild(0).GameObject;

        if (player.GetComponent<ShootAndCollisionPlayer>() == null) player.AddComponent<ShootAndCollisionPlayer>();
        var animator = player.GetComponent<Animator>() ?? player.AddComponent<Animator>();
        animator.Controller = Controller;
        return animator;
    }

    /// <summary>The muzzle of a weapon in the arm picture's units: the hand 40 px out, the weapon drawn at 0.3 from its grip.</summary>
    public static Vector3 MuzzleOf(int gun)
    {
        var m = (WeaponArt.Muzzle[gun] - WeaponArt.Grip[gun]) * 0.3f + new Vector2(40f, 0f);
        return new Vector3(m.X / 100f, -m.Y / 100f, 0f);
    }

    /// <summary>The arm's turn for a pose: the middle of its band, 0° straight down to 180° straight up, level at 90°.</summary>
    public static float ArmAngle(int pose)
    {
        float middle = pose == 0 ? 2.5f : pose == 18 ? 177.5f : 10f * pose;
        return middle - 90f;
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Gunman");
        c.AddInt("SetState");
        var idle = c.AddState("Idle", IdleClip());
        var poses = PlayerController.AimPoses;
        for (int i = 0; i < poses.Count; i++) c.AddState(poses[i], PoseClip(poses[i], ArmAngle(i)));
        var death = c.AddState("Death", DeathClip());
        c.DefaultState = idle;
        // Revival sets "SetState" to −1: the figure stands up and the aim step takes its pose again.
        death.AddTransition(idle).WhenInt("SetState", AnimatorConditionMode.Equals, -1);
        return c;
    }

    private static AnimationClip PoseClip(string name, float arm)
    {
        var clip = new AnimationClip(name, PoseCycle, loop: true);
        clip.Add(Track.LocalEulerAngles("", (0f, Vector3.Zero)));
        clip.Add(Track.LocalEulerAngles("Arm",
            (0f, new Vector3(0f, 0f, arm)),
            (ShotFrame, new Vector3(0f, 0f, arm)),
            (ShotFrame + 0.04f, new Vector3(0f, 0f, arm + 6f)),
            (PoseCycle, new Vector3(0f, 0f, arm))));
        clip.Add(Track.LocalPosition("Arm",
            (0f, Shoulder),
            (ShotFrame, Shoulder),
            (ShotFrame + 0.04f, Shoulder + new Vector3(-0.04f, 0f, 0f)),
            (PoseCycle, Shoulder)));
        clip.AddEvent(ShotFrame, nameof(ShootAndCollisionPlayer.ShootByPlayer));
        return clip;
    }

    private static AnimationClip IdleClip()
    {
        var clip = new AnimationClip("Idle", 1.6f, loop: true);
        clip.Add(Track.LocalEulerAngles("", (0f, Vector3.Zero)));
        clip.Add(Track.LocalEulerAngles("Arm", (0f, new Vector3(0f, 0f, -20f)), (0.8f, new Vector3(0f, 0f, -16f)), (1.6f, new Vector3(0f, 0f, -20f))));
        clip.Add(Track.LocalPosition("Arm", (0f, Shoulder), (0.8f, Shoulder + new Vector3(0f, 0.02f, 0f)), (1.6f, Shoulder)));
        return clip;
    }

    private static AnimationClip DeathClip()
    {
        var clip = new AnimationClip("Death", 0.6f, loop: false);
        clip.Add(Track.LocalEulerAngles("", (0f, Vector3.Zero), (0.35f, new Vector3(0f, 0f, 70f)), (0.6f, new Vector3(0f, 0f, 82f))));
        clip.Add(Track.LocalEulerAngles("Arm", (0f, new Vector3(0f, 0f, -20f)), (0.6f, new Vector3(0f, 0f, -110f))));
        clip.AddEvent(0f, nameof(ShootAndCollisionPlayer.DontShoot));
        return clip;
    }

    private static GameObject? FindNamed(Transform root, string name)
    {
        if (root.Name == name) return root.GameObject;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var found = FindNamed(root.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject NewChild(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go;
    }
}
