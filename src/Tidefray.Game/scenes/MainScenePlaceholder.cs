using Tidefray.Engine;

namespace Tidefray.Game.Scenes;

/// <summary>
/// The stand-in for "MainScene" until the game's own arrives: a sky, the moving sea (a mesh), a boat bobbing on it,
/// a title in the bundled font and a button that answers hover and click with a sound (and makes the boat hop).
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
        var waterObject = new GameObject("Water") { Tag = "Water" };
        var water = waterObject.AddComponent<WaterSurface>();

        var boat = new GameObject("Boat");
        boat.Transform.Position = new Vector3(-3f, -1.4f, 0f);
        var sprite = boat.AddComponent<SpriteRenderer>();
        sprite.Sprite = PlaceholderArt.BoatSprite();
        sprite.SortingOrder = 50;
        var bob = boat.AddComponent<Bobbing>();
        bob.water = water;

        var canvas = SceneUi.MakeCanvas();
        var top = new Vector2(0.5f, 1f);
        var title = SceneUi.MakeText("Title", canvas.Transform, "TIDEFRAY", GameScenes.DisplayFont, 120f, Color.White, top, new Vector2(0f, -30f), new Vector2(900f, 130f));
        title.OutlineColor = SceneUi.Ink;
        title.OutlineWidth = 4f;
        title.Shadow = true;
        title.ShadowOffset = new Vector2(0f, -5f);
        title.ShadowColor = SceneUi.Ink.WithAlpha(0.35f);
        SceneUi.MakeText("Caption", canvas.Transform, "Swipe up to jump, down to dive. The harbour opens soon.", Font.Default, 26f, SceneUi.Ink,
            top, new Vector2(0f, -165f), new Vector2(1100f, 40f));

        var bottom = new Vector2(0.5f, 0f);
        SceneUi.MakeButton("ButtonPlay", canvas.Transform, "PLAY", PlaceholderArt.YellowButton(),
            bottom, new Vector2(0f, 56f), new Vector2(260f, 84f), () =>
            {
                GameScenes.PlaySound("buttonOpen");
                bob.Hop();
            });
        SceneUi.MakeButton("ButtonGallery", canvas.Transform, "GALLERY", PlaceholderArt.BlueButton(),
            new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(210f, 68f), () =>
            {
                GameScenes.PlaySound("menu");
                SceneFader.Ensure().FadeTo(GameScenes.Gallery);
            });

        new GameObject("PauseControl").AddComponent<PauseOnBack>();
        SceneFader.Ensure();
    }
}
