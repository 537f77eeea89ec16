using System.Collections.Concurrent;

namespace Tidefray.Engine;

/// <summary>
/// Hands finished web requests to the main thread: transports queue answers from any thread and the pump
/// applies them at the start of the frame, whatever the time scale.
/// </summary>
internal sealed class WebRequestPump : IFrameSystem
{
    private readonly ConcurrentQueue<(WebRequest request, WebRequest.Completion completion)> _done = new();

    public int Order => -1000;

    public void Enqueue(WebRequest request, WebRequest.Completion completion) => _done.Enqueue((request, completion));

    public void EarlyUpdate()
    {
        while (_done.TryDequeue(out var item)) item.request.Apply(item.completion);
    }
}
