using Tidefray.Engine;

namespace Tidefray.ScoreServer.Tests.Client;

/// <summary>
/// The real HTTP transport, watched: it records every call and lets a test await the moment no
/// request is in flight (an event, not a sleep), after which stepped frames hand the answers over.
/// </summary>
public sealed class WatchedTransport(IWebTransport inner) : IWebTransport
{
    private readonly object _gate = new();
    private readonly List<WebCall> _calls = new();
    private int _inFlight;
    private TaskCompletionSource _idle = Done();

    public IReadOnlyList<WebCall> Calls { get { lock (_gate) return _calls.ToArray(); } }

    public void Send(WebCall call, Action<WebResult> complete)
    {
        lock (_gate)
        {
            _calls.Add(call);
            if (_inFlight++ == 0) _idle = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        inner.Send(call, result =>
        {
            complete(result);
            TaskCompletionSource? idle = null;
            lock (_gate)
                if (--_inFlight == 0) idle = _idle;
            idle?.TrySetResult();
        });
    }

    public Task WhenIdle() { lock (_gate) return _idle.Task; }

    private static TaskCompletionSource Done()
    {
        var t = new TaskCompletionSource();
        t.SetResult();
        return t;
    }
}
