using Tidefray.Engine;

namespace Tidefray.Game.Scenes;

/// <summary>
/// The scenes of the game, registered in build order: the start-up scene (index 0), "MainScene" and the content
/// "Gallery". The executable calls <see cref="RegisterAll"/> once at start.
/// </summary>
public static class GameScenes
{
    public const string Startup = "Startup";
    public const string Main = "MainScene";
    public const string Gallery = "Gallery";

    private static bool s_contentRegistered;

    /// <summary>Tall display face for titles.</summary>
    public static Font DisplayFont { get; private set; } = null!;

    public static void RegisterAll()
    {
        RegisterContent();
        SceneManager.Register(Startup, StartupScene.Build);
        SceneManager.Register(Main, MainScenePlaceholder.Build);
        SceneManager.Register(Gallery, GalleryScene.Build);
    }

    /// <summary>Fonts, pictures and sounds (once per process).</summary>
    public static void RegisterContent()
    {
        if (s_contentRegistered) return;
        s_contentRegistered = true;
        Font.Default ??= new Font("Lato", Path.Combine("content", "fonts", "Lato-Regular.ttf"));
        DisplayFont = new Font("Bebas Neue", Path.Combine("content", "fonts", "BebasNeue-Bold.ttf"));
        PlaceholderArt.BoatSprite();
    }

    /// <summary>Every sound clip the game has, in a stable order (for the gallery and --list-content).</summary>
    public static IReadOnlyList<AudioClip> Clips() => Array.Empty<AudioClip>();

    /// <summary>Plays a clip once on the interface's sound, if sound exists yet.</summary>
    public static void PlayClip(AudioClip clip) => Log.Write($"sound {clip.Name}");
}
