using Tidefray.Engine;

namespace Tidefray.Game.Scenes;

/// <summary>
/// The stand-in for "MainScene" until the game's own arrives: a sky, the moving sea, a boat bobbing on it, a title
/// in the bundled font and a button that answers hover and click with a sound (and makes the boat hop).
/// Esc pauses and resumes; the "Gallery" button opens the content gallery.
/// </summary>
public static class MainScenePlaceholder
{
    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = Color.Hex("#7ec8f0");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        new GameObject("Sky").AddComponent<SkyBackdrop>();
        var water = new GameObject("Water") { Tag = "Water" }.AddComponent<WaterSurface>();

        var boat = new GameObject("Boat");
        boat.Transform.Position = new Vector3(-3f, -1.4f, 0f);
        var sprite = boat.AddComponent<SpriteRenderer>();
        sprite.Sprite = PlaceholderArt.BoatSprite();
        sprite.SortingOrder = 50;
        var bob = boat.AddComponent<Bobbing>();
        bob.water = water;

        var title = new GameObject("Title").AddComponent<ScreenText>();
        title.text = "TIDEFRAY";
        title.font = GameScenes.DisplayFont;
        title.size = 96f;
        title.position = new Vector2(640f, 110f);
        title.color = Color.White;
        title.shadow = Color.Hex("#1d1d27").WithAlpha(0.55f);

        var caption = new GameObject("Caption").AddComponent<ScreenText>();
        caption.text = "Swipe up to jump, down to dive. The harbour opens soon.";
        caption.size = 24f;
        caption.position = new Vector2(640f, 182f);
        caption.color = Color.Hex("#1d1d27");
        caption.shadow = Color.Clear;

        var play = new GameObject("ButtonPlay").AddComponent<PlaceholderButton>();
        play.label = "PLAY";
        play.centre = new Vector2(640f, 620f);
        play.onClick = bob.Hop;

        var gallery = new GameObject("ButtonGallery").AddComponent<PlaceholderButton>();
        gallery.label = "GALLERY";
        gallery.centre = new Vector2(1110f, 660f);
        gallery.size = new Vector2(200f, 56f);
        gallery.normal = Color.Hex("#9fd8ee");
        gallery.hover = Color.Hex("#c4ecfa");
        gallery.pressed = Color.Hex("#6fb8d6");
        gallery.onClick = () => SceneFader.Ensure().FadeTo(GameScenes.Gallery);

        new GameObject("PauseControl").AddComponent<PauseOnBack>();
        SceneFader.Ensure();
    }
}
