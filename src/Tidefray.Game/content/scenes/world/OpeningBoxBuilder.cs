/*
 * Assembles the box as three nested objects so that movements don't overwrite each other: the root
 * holds the place, BoxBreak and the Animator, "Float" is moved by FloatBob, and "Look" is turned
 * and scaled by the break clip. Build makes the objects and takes the clip from BreakController,
 * which creates it once and shares it between boxes. The clip's events name methods of BoxBreak,
 * which sits beside the Animator.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Run;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The opening box floating where the boat will appear. Its animator stays off until touch-to-play; then the
/// break clip shakes it, sends <c>PlaySoundShootBox</c> on the hit frames and ends in <c>WhenTouchToScreenStart</c>.
/// </summary>
internal static class OpeningBoxBuilder
{
    /// <summary>
    /// Seconds into the clip, used for both the pose keys and the events, so moving one keeps
    /// picture and sound together.
    /// </summary>
    public const float HitTime = 0.3f, SecondHitTime = 0.5f, BreakTime = 0.7f;

    public static GameObject Build(Transform parent, GameObject boat)
    {
        var box = new GameObject("BoxContain");
        box.Transform.SetParent(parent, false);
        box.Transform.Position = new Vector3(PlayerRigBuilder.StartPosition.X, MapLayout.WaterY - 0.2f, 0f);
        var bob = new GameObject("Float");
        bob.Transform.SetParent(box.Transform, false);
        bob.AddComponent<FloatBob>();
        WorldArt.SpriteChild("Look", bob.Transform, WorldArt.Own("world/opening-box", Crate, new Vector2(0.5f, 0f)), Vector3.Zero, SortOrder.Box, 0.8f);
        box.AddComponent<BoxBreak>().boat = boat;
        var anim = box.AddComponent<Animator>();
        anim.Controller = BreakController();
        // Enabling the Animator is what starts the break; left on, it would play at once.
        anim.Enabled = false;
        return box;
    }

    private static AnimatorController? s_controller;

    private static AnimatorController BreakController()
    {
        if (s_controller is not null) return s_controller;
        // The extra 0.05 s keeps the closing event at 0.7 s inside the clip rather than on its
        // very end.
        var clip = new AnimationClip("Break", BreakTime + 0.05f);
        // The path is looked up by object name below the Animator, so it must match the "Float"
        // and "Look" names given in Build.
        clip.Add(Track.LocalEulerAngles("Float/Look",
            (0f, Vector3.Zero), (0.08f, new Vector3(0f, 0f, 8f)), (0.16f, new Vector3(0f, 0f, -8f)), (0.24f, new Vector3(0f, 0f, 6f)),
            (HitTime, new Vector3(0f, 0f, -10f)), (0.4f, new Vector3(0f, 0f, 5f)), (SecondHitTime, new Vector3(0f, 0f, -12f)), (BreakTime, Vector3.Zero)));
        // Starts at the 0.8 scale Build gives the picture, so the box does not jump in size when
        // the clip begins.
        clip.Add(Track.LocalScale("Float/Look",
            (0f, new Vector3(0.8f, 0.8f, 1f)), (HitTime, new Vector3(0.86f, 0.72f, 1f)), (SecondHitTime, new Vector3(0.72f, 0.88f, 1f)), (BreakTime - 0.05f, new Vector3(1f, 0.64f, 1f))));
        clip.AddEvent(HitTime, nameof(BoxBreak.PlaySoundShootBox));
        clip.AddEvent(SecondHitTime, nameof(BoxBreak.PlaySoundShootBox));
        clip.AddEvent(BreakTime, nameof(BoxBreak.WhenTouchToScreenStart));
        var c = new AnimatorController("OpeningBox");
        c.AddState("Break", clip);
        s_controller = c;
        return c;
    }

    private static VectorPicture Crate()
    {
        var p = new VectorPicture(170, 150);
        var body = ArtKit.Body(ArtColors.Wood, 10, 146);
        p.RoundedBox(8, 10, 154, 136, 10, body, ArtKit.Outline);
        p.RoundedBox(20, 22, 130, 112, 6, ArtKit.Body(ArtColors.Lighten(ArtColors.Wood, 0.1f), 22, 134), 3f);
        // The 14-wide dark line under the 8-wide light one leaves a 3-unit dark rim on each side
        // of the plank.
        p.Line(26, 30, 144, 128, 14f, ArtColors.WoodDark);
        p.Line(26, 30, 144, 128, 8f, ArtColors.Wood);
        p.RoundedBox(8, 10, 154, 22, 6, ArtKit.Body(ArtColors.WoodDark, 10, 32), 3f);
        p.RoundedBox(8, 124, 154, 22, 6, ArtKit.Body(ArtColors.WoodDark, 124, 146), 3f);
        // A question mark: what is inside?
        p.Disc(85, 78, 26, ArtKit.Body(ArtColors.Gold, 52, 104), 3f);
        p.Label("?", 85, 78, 28, ArtColors.Cream, 2f);
        return p;
    }
}
