/*
 * Runs the game's scenes headless through a GameHost and checks what they draw, play and respond
 * to. The test framework makes a new instance for each test, so each one has its own host, and the
 * constructor registers the scenes before any LoadScene call. A test loads a scene, steps the host
 * so that input and animation take effect, then reads the frame kept by the recording renderer or
 * looks objects up by name. SceneManager, Time and Application are static and reflect whichever
 * host is running.
 */
using Tidefray.Engine;
using Tidefray.Game.Scenes;

namespace Tidefray.Game.Tests.Scenes;

public class PlaceholderScenesTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Renderer = new RecordingRenderer() });

    public PlaceholderScenesTests()
    {
        // Lets an exception thrown inside a game callback reach the test and fail it.
        _host.World.RethrowCallbackExceptions = true;
        GameScenes.RegisterAll();
    }

    public void Dispose() => _host.Dispose();

    private RecordingRenderer Recorder => (RecordingRenderer)_host.Renderer;

    private void Click(Vector2 reference)
    {
        // The point is mapped for a 1280 by 720 window, so callers give reference coordinates and
        // not window pixels.
        _host.Input.PointerPosition = PlayScriptRunner.ToWindow(reference, 1280, 720);
        _host.Input.PointerDown = true;
        _host.Step();
        // Press and release need a step each: the host reads the pointer as a state, so setting
        // both before one step would show it no press.
        _host.Input.PointerDown = false;
        _host.Step();
    }

    [Fact]
    public void StartUpFadesIntoMainSceneAndTheOverlaySurvivesTheLoad()
    {
        _host.LoadScene(GameScenes.Startup);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        var overlay = GameObject.Find(SceneFader.ObjectName);
        Assert.NotNull(overlay);

        // The limit of 300 turns a fade that never finishes into a failed assertion instead of an
        // endless loop.
        Assert.True(_host.RunUntil(() => SceneManager.ActiveScene.Name == GameScenes.Main, 5 * 60));
        Assert.Same(overlay, GameObject.Find(SceneFader.ObjectName));
        Assert.True(_host.RunUntil(() => SceneFader.THIS!.alpha == 0f, 60));
        // A second fader here would mean that loading the main scene had added its own beside the
        // surviving one.
        Assert.Single(GameObject.FindObjectsOfType<SceneFader>());
    }

    [Fact]
    public void MainSceneShowsSkySeaBoatTitleAndButtons()
    {
        _host.LoadScene(GameScenes.Main);
        _host.Step(2);
        var frame = Recorder.LastFrame;
        var boat = GameObject.Find("Boat")!.GetComponent<SpriteRenderer>()!;
        Assert.Contains(frame, c => c.Kind == RecordingRenderer.Kind.Sprite && c.Label == boat.Sprite!.Name);
        Assert.Contains(frame, c => c.Kind == RecordingRenderer.Kind.Text && c.Label == "TIDEFRAY");
        Assert.Contains(frame, c => c.Kind == RecordingRenderer.Kind.Text && c.Label == "PLAY");
        Assert.Contains(frame, c => c.Kind == RecordingRenderer.Kind.Sprite && c.Label == "scenes/button-yellow");
        var water = GameObject.Find("Water")!.GetComponent<WaterSurface>()!;
        // At three entries per triangle, 18 per column make six triangles.
        Assert.Equal(WaterSurface.Columns * 18, water.Mesh!.TriangleData.Length);
        // The sea moves.
        float before = water.HeightAt(0f);
        _host.StepSeconds(0.5f);
        // Both heights are taken at x = 0, so only the passing of time can make them differ.
        Assert.NotEqual(before, water.HeightAt(0f));
    }

    [Fact]
    public async Task ClickingPlayPlaysTheButtonSoundForItsLength()
    {
        // The effects must be ready before the click, as the clip's length decides how long the
        // test waits.
        await Tidefray.Game.Content.Sound.SoundLibrary.EffectsReady;
        _host.LoadScene(GameScenes.Main);
        _host.Step();
        Click(new Vector2(640f, 620f));
        var source = GameObject.Find("Scene Sounds")!.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        float length = Tidefray.Game.Content.Sound.SoundLibrary.Clip("buttonOpen").Length;
        Assert.True(length > 0f);
        // The extra 0.1 s carries the check past the end of the clip.
        _host.StepSeconds(length + 0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ClickingPlayMakesTheBoatHopAndEscPausesAndResumes()
    {
        _host.LoadScene(GameScenes.Main);
        _host.StepSeconds(0.5f);
        var boat = GameObject.Find("Boat")!.Transform;
        // The height is read after half a second and serves as the base for the hop, which must
        // rise more than 0.3 above it.
        float resting = boat.Position.Y;
        Click(new Vector2(640f, 620f));
        _host.StepSeconds(0.15f);
        Assert.True(boat.Position.Y > resting + 0.3f, $"the boat stayed at {boat.Position.Y} (rest {resting})");

        Application.RequestBack();
        // The back request is acted on during a step, so each request is followed by one before
        // the checks.
        _host.Step();
        Assert.Equal(0f, Time.TimeScale);
        Assert.NotNull(GameObject.Find("PausedBanner"));
        Application.RequestBack();
        _host.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(GameObject.Find("PausedBanner"));
    }

    [Fact]
    public void TheKeyboardReachesThePlayButtonWithTabAndEnter()
    {
        _host.LoadScene(GameScenes.Main);
        _host.StepSeconds(0.5f);
        var boat = GameObject.Find("Boat")!.Transform;
        float resting = boat.Position.Y;
        // Tab moves the focus to the button and Return presses it; each key is released for a step
        // before the next.
        foreach (var key in new[] { KeyCode.Tab, KeyCode.Return })
        {
            _host.Input.KeysDown.Add(key);
            _host.Step();
            _host.Input.KeysDown.Remove(key);
            _host.Step();
        }
        _host.StepSeconds(0.1f);
        Assert.True(boat.Position.Y > resting + 0.3f, $"the boat stayed at {boat.Position.Y} (rest {resting})");
    }

    [Fact]
    public void GalleryPagesThroughEveryPictureAndBackReturnsToMainScene()
    {
        _host.LoadScene(GameScenes.Gallery);
        _host.Step();
        var view = GameObject.FindObjectOfType<GalleryView>()!;
        int total = SpriteRegistry.Default.Count;
        Assert.True(total > 0);
        var seen = new HashSet<string>();
        for (int p = 0; p < view.PageCount; p++)
        {
            // LastFrame still shows the previous page until a step draws the new one.
            _host.Step();
            foreach (var c in Recorder.LastFrame)
                if (c.Kind == RecordingRenderer.Kind.Sprite) seen.Add(c.Label);
            view.NextPage();
        }
        // Set equality fails both for a registered picture that no page showed and for a drawn
        // sprite that is not registered.
        Assert.Equal(SpriteRegistry.Default.Names.ToHashSet(), seen);

        view.ShowSounds(true);
        Assert.Equal(GameScenes.Clips().Count, view.Sounds.Count);
        Assert.True(view.Sounds.Count > 0);

        Application.RequestBack();
        Assert.True(_host.RunUntil(() => SceneManager.ActiveScene.Name == GameScenes.Main, 120));
    }
}
