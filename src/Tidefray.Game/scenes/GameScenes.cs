using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Content.Fonts;
using Tidefray.Game.Content.Sound;

namespace Tidefray.Game.Scenes;

/// <summary>
/// The scenes of the game, registered in build order: the start-up scene (index 0), "MainScene", the shops
/// "ShopScene" and the content "Gallery". The executable calls <see cref="RegisterAll"/> once at start.
/// </summary>
public static class GameScenes
{
    public const string Startup = "Startup";
    public const string Main = "MainScene";
    public const string Gallery = "Gallery";
    public const string Shop = "ShopScene";

    private static readonly object Gate = new();
    private static bool s_contentRegistered;

    /// <summary>Tall display face for titles, numbers and buttons.</summary>
    public static Font DisplayFont { get; private set; } = null!;

    public static void RegisterAll()
    {
        RegisterContent();
        SceneManager.Register(Startup, Content.Scenes.StartupScene.Build);
        SceneManager.RegisterStaged(Main, Content.Scenes.MainScene.Stages);
        SceneManager.Register(Shop, Content.Scenes.ShopScene.Build);
        SceneManager.Register(Gallery, GalleryScene.Build);
    }

    /// <summary>
    /// Fonts, pictures and sounds, once per process. Pictures are only described here (the backend bakes them
    /// when first drawn); sounds are made in the background, cached in the cache folder.
    /// </summary>
    public static void RegisterContent()
    {
        // Safe to call from a loading thread while the window opens; a second caller waits for the first.
        lock (Gate)
        {
            if (s_contentRegistered) return;
            Font.Default ??= new Font("Lato", GameFonts.TextFont);
            DisplayFont = new Font("Bebas Neue", GameFonts.DisplayFont);
            var registry = SpriteRegistry.Default;
            if (!registry.Contains("ui/coin")) GameArt.RegisterAll(registry);
            string cache = Application.TemporaryCachePath;
            SoundLibrary.Load(string.IsNullOrEmpty(cache) ? null : Path.Combine(cache, "sound"));
            Content.Scenes.FadeOverlay.PrepareDoors();
            s_contentRegistered = true;
        }
    }

    /// <summary>Every sound clip of the game: effects in their holder's order, then the music.</summary>
    public static IReadOnlyList<AudioClip> Clips()
    {
        var list = new List<AudioClip>();
        foreach (var entry in SoundLibrary.Entries())
            list.Add(entry.Kind == SoundKind.Music ? SoundLibrary.Music(entry.Field) : SoundLibrary.Clip(entry.Field, entry.Index));
        return list;
    }

    /// <summary>Plays an effect of the sound holder once (first entry of the field); unknown names play nothing.</summary>
    public static void PlaySound(string field)
    {
        if (!SoundLibrary.HasField(field))
        {
            Log.Write($"No sound \"{field}\".");
            return;
        }
        Source(EffectsObject).PlayOneShot(SoundLibrary.Clip(field));
    }

    /// <summary>The gallery's player: starts a clip, or stops it when it is the one playing (music is long).</summary>
    public static void PlayOrStop(AudioClip clip)
    {
        var source = Source(GalleryObject);
        if (ReferenceEquals(source.Clip, clip) && source.IsPlaying)
        {
            source.Stop();
            return;
        }
        source.Stop();
        source.Clip = clip;
        source.Play();
        Log.Write($"Playing {clip.Name} ({clip.Length:0.00} s)");
    }

    public static void StopGallerySound()
    {
        if (GameObject.Find(GalleryObject)?.GetComponent<AudioSource>() is { } source) source.Stop();
    }

    /// <summary>Whether <paramref name="clip"/> is the gallery's clip and still playing.</summary>
    public static bool IsGalleryPlaying(AudioClip clip) =>
        GameObject.Find(GalleryObject)?.GetComponent<AudioSource>() is { } source && ReferenceEquals(source.Clip, clip) && source.IsPlaying;

    private const string EffectsObject = "Scene Sounds";
    private const string GalleryObject = "Gallery Player";

    // One source per purpose, made on first use and kept across loads (a sound outlives the scene that started it).
    private static AudioSource Source(string name)
    {
        if (GameObject.Find(name)?.GetComponent<AudioSource>() is { } found) return found;
        var go = new GameObject(name);
        EngineObject.DontDestroyOnLoad(go);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }
}
