using Tidefray.Engine;

namespace Tidefray.Game.Scenes;

/// <summary>
/// The content gallery: every registered picture on pages of thumbnails with its name and size, and every sound
/// clip by name and length (click a name to hear it). Left/Right or the arrows turn pages, Tab switches between
/// pictures and sounds, Esc goes back to "MainScene".
/// </summary>
public static class GalleryScene
{
    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = Color.Hex("#26324a");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        new GameObject("Gallery").AddComponent<GalleryView>();
        Content.Scenes.FadeOverlay.Ensure();
    }
}
