using BenchmarkDotNet.Attributes;
using Tidefray.Engine;
using Tidefray.Game.Player;
using Tidefray.Game.Run;
using Tidefray.Game.Scenes;

namespace Tidefray.Benchmarks;

/// <summary>
/// A frame of the real "MainScene" in a fight at stage 5 with the attract bot playing: the scrolling map, the sea,
/// the weather, the HUD and every pool in play, as a headless run steps it. The gunman is kept alive so the fight
/// goes on, and the fight's clock is held short of its end, so every measured frame is a frame of that fight. <see cref="Drawn"/> false is a headless run nobody watches (frames are laid out, not drawn); true draws
/// every frame into the recording renderer (with recording off), as a window's frame does minus the GPU.
/// </summary>
[MemoryDiagnoser]
public class RealSceneFrameBenchmarks
{
    private GameHost _host = null!;
    private string _dir = "";

    [Params(false, true)]
    public bool Drawn { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("tidefray-scene-bench-").FullName;
        AutoPlaySoak.ForgetLastGame();
        DevSwitches.StartStage = 5;
        _host = new GameHost(new HostOptions { Seed = 5, Renderer = new RecordingRenderer { Record = false }, DrawFrames = Drawn });
        // Into stage 5's fight (count 10) and 20 s of it, so every kind of that stage is out.
        AutoPlaySoak.StartIntoFight(_host, _dir, Frame);
        for (int i = 0; i < 60 * 20; i++) Frame();
        if (LevelManager.THIS is not { checkGameState: >= 10 } lm)
            throw new InvalidOperationException("The run did not reach stage 5's fight.");
        Console.WriteLine($"// stage 5 fight: {GameObject.CountWithTag("Enemy")} enemies, {ActiveCount()} active objects");
    }

    private static int ActiveCount()
    {
        int n = 0;
        foreach (var _ in World.Current.ActiveObjects()) n++;
        return n;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        DevSwitches.StartStage = null;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void Frame()
    {
        if (PlayerController.Intance is { } pc && pc.liveCurrent < 3) pc.liveCurrent = 4;
        // The fight's clock is held a second before its deadline (every kind of the stage keeps coming), so the
        // bot never clears stage 5 and the run never moves on to the next stages and the end of the run.
        if (LevelManager.THIS is { checkGameState: 10 } lm && lm.timePlayingGame > lm.timeNextLevel[lm.level] - 1f)
            lm.timePlayingGame = lm.timeNextLevel[lm.level] - 1f;
        _host.Step();
    }
}
