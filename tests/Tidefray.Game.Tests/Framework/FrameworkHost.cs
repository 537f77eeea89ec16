using Tidefray.Engine;

namespace Tidefray.Game.Tests.Framework;

/// <summary>A headless host stepping frames of a set length, for the framework's clocks and queues.</summary>
public sealed class FrameworkHost : IDisposable
{
    public FrameworkHost(float frameTime = 1f / 60f, bool rethrow = true, int width = 1280, int height = 720)
    {
        Host = new GameHost(new HostOptions { Renderer = new RecordingRenderer(width, height), Seed = 11, FrameTime = frameTime });
        Host.World.RethrowCallbackExceptions = rethrow;
    }

    public GameHost Host { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Time.TimeScale = 1f;
        Host.Dispose();
    }
}
