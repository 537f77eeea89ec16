namespace Tidefray.Engine;

/// <summary>
/// Carries web requests. <see cref="Send"/> returns at once; the transport calls <c>complete</c> exactly once,
/// on any thread. <see cref="WebRequest"/> hands the result to the main thread between frames.
/// </summary>
public interface IWebTransport
{
    void Send(WebCall call, Action<WebResult> complete);
}
