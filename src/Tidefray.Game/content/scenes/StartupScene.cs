using Tidefray.Engine;
using Tidefray.Game.Content.Sound;
using Tidefray.Game.Framework;
using Tidefray.Game.Leaderboard;
using Tidefray.Game.Profile;
using Tidefray.Game.Screens;
using Tidefray.Game.Services;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The start-up scene (build index 0): the profile counters, the first-run rule (which writes the starting
/// profile and the 23 stock mission files), the sound and music holders, the score service client, the advertising facades, and the fade
/// overlay "NextSceneCanvas" with the loader that closes its doors and opens them again on "MainScene".
/// The order matters: the counters are live before the first-run rule starts, and the first-run rule (which
/// switches sound and music on) wakes before the holders read their volumes.
/// </summary>
public static class StartupScene
{
    public const string Name = "Startup";

    public static readonly Color Background = Color.Hex("#0f1b3d");

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = Background;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Run.AspectCamera>();

        new GameObject("DataManager").AddComponent<DataManager>();
        new GameObject("InitGame").AddComponent<InitGame>();
        Persistent.MakeSoundHolders();
        Persistent.MakeServices();

        var overlay = FadeOverlay.Build();
        overlay.AddComponent<LoadMainScene>();
    }
}

/// <summary>The objects that live for the whole program once made, and their making when a scene starts without the start-up.</summary>
public static class Persistent
{
    /// <summary>The effect holder with every clip field filled, and the music holder (tracks 0 and 1 the run's, then the menu's and the shop's).</summary>
    public static void MakeSoundHolders()
    {
        var fx = new GameObject("FXSound");
        fx.AddComponent<AudioSource>();
        var holder = fx.AddComponent<FXSound>();
        SoundLibrary.AssignFields(holder);

        var musicObject = new GameObject("Music");
        var source = musicObject.AddComponent<AudioSource>();
        source.Loop = true;
        var music = musicObject.AddComponent<Music>();
        var run = SoundLibrary.Music("run");
        music.music = new[] { run, run, SoundLibrary.Music("menu"), SoundLibrary.Music("shop") };
    }

    /// <summary>
    /// The score service client with the player's score-service profile (one object), and the advertising facades;
    /// each keeps its object across loads.
    /// </summary>
    public static void MakeServices()
    {
        if (NDatabase.Instance == null)
        {
            var services = new GameObject("NDatabase");
            services.AddComponent<NDatabase>();
            services.AddComponent<NProfileManager>();
            services.AddComponent<NFacebook>();
        }
        if (NAdManager.Instance == null) new GameObject("NAdManager").AddComponent<NAdManager>();
        if (AdManagerVideo.ads == null) new GameObject("AdManagerVideo").AddComponent<AdManagerVideo>();
    }

    /// <summary>
    /// For a scene started on its own (tests, "--scene MainScene"): the counters, the sound holders, the services
    /// and the fade overlay, each only when missing; a new profile gets the first-run profile.
    /// </summary>
    public static void EnsureForScene()
    {
        InitGame.EnsureProfile();
        if (DataManager.Instance == null) new GameObject("DataManager").AddComponent<DataManager>();
        if (FXSound.THIS == null || Music.THIS == null) MakeSoundHolders();
        MakeServices();
        FadeOverlay.Ensure();
    }
}
