using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using static Tidefray.Game.Content.Scenes.UiKit;

namespace Tidefray.Game.Scenes;

/// <summary>
/// The content gallery: every registered picture on pages of thumbnails, set by set, with its name and size; every
/// sound clip by name and length (click a name to hear it); and the UI theme with every widget in its states.
/// Left/Right or the arrows turn pages, Tab or the tabs switch between pictures, sounds and the theme, Esc goes
/// back to "MainScene".
/// </summary>
public static class GalleryScene
{
    public const string CanvasName = "GalleryCanvas";

    public static void Build()
    {
        // Started on its own ("--gallery") on a new data folder, the way back to "MainScene" needs a profile.
        Profile.InitGame.EnsureProfile();
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = Color.Hex("#26324a");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Run.AspectCamera>();
        var view = new GameObject("Gallery").AddComponent<GalleryView>();

        var canvas = UiCanvas.Create(CanvasName);
        var t = canvas.Transform;
        var title = Label("Title", t, "GALLERY", 64f, Cream, TopLeft, new Vector2(36f, -12f), new Vector2(300f, 76f), TextAnchor.MiddleLeft);
        title.OutlineWidth = 4f;
        int pictures = view.PicturePages().Sum(p => p.Items.Count);
        int sounds = GameScenes.Clips().Count;
        string[] labels =
        {
            string.Create(CultureInfo.InvariantCulture, $"PICTURES ({pictures})"),
            string.Create(CultureInfo.InvariantCulture, $"SOUNDS ({sounds})"),
            "UI THEME",
        };
        view.themePage = GalleryTheme.Build(t);
        view.tabs = Tabs("Tabs", t, labels, Secondary, TopRight, new Vector2(-30f, -18f), new Vector2(218f, 60f), null, view.ShowMode);

        var controls = Element("PageControls", t, Bottom, new Vector2(0f, 12f), new Vector2(420f, 70f));
        IconButton("Previous", controls.Transform, ArtSprite("ui/arrow-left"), Left, Vector2.Zero, new Vector2(64f, 64f), view.PreviousPage);
        IconButton("Next", controls.Transform, ArtSprite("ui/arrow-right"), Right, Vector2.Zero, new Vector2(64f, 64f), view.NextPage);
        view.pageLabel = CounterPill("Page", controls.Transform, null, "PAGE 1 / 1", Middle, new Vector2(0f, 0f), new Vector2(250f, 58f), out _);
        view.pageLabel.FontSize = 32f;
        view.pageControls = controls;
        Paragraph("Hint", t, "Left/Right: pages   Tab: next tab   Esc: back", 17f, Color.Hex("#9fb0c8"), BottomLeft, new Vector2(36f, 20f), new Vector2(420f, 26f));

        FadeOverlay.Ensure();
    }
}
