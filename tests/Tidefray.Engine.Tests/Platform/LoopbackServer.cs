/*
 * Serves HTTP requests inside the test process, so that client code can be tested against real
 * sockets. The constructor binds the port and starts a background loop, which reads each request,
 * passes it with its body to the answer function and writes the result back. Requests are handled
 * one after another, so a slow answer holds up the next. Dispose stops the listener, and that ends
 * the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tidefray.Engine.Tests.Platform;

/// <summary>A tiny HTTP server on 127.0.0.1 and a free port, answering by path.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Runs on the loop's thread, not the test's, so state it shares with the test needs care.
    /// </summary>
    private readonly Func<HttpListenerRequest, byte[], (int status, string contentType, byte[] body)> _answer;
    private readonly Task _loop;

    public LoopbackServer(Func<HttpListenerRequest, byte[], (int status, string contentType, byte[] body)> answer, int? port = null)
    {
        _answer = answer;
        Port = port ?? FreePort();
        BaseUrl = $"http://127.0.0.1:{Port}/";
        _listener.Prefixes.Add(BaseUrl);
        // The listener must be started before the loop, which ends at once if IsListening is
        // false.
        _listener.Start();
        _loop = Task.Run(LoopAsync);
    }

    public int Port { get; }
    public string BaseUrl { get; }

    public static int FreePort()
    {
        // Port 0 lets the system pick a port; the probe is stopped before returning so that the
        // HttpListener can bind the number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task LoopAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping or closing the listener makes the pending wait throw, which is the normal
            // way out of the loop.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            try
            {
                using var ms = new MemoryStream();
                await context.Request.InputStream.CopyToAsync(ms);
                var (status, type, body) = _answer(context.Request, ms.ToArray());
                context.Response.StatusCode = status;
                context.Response.ContentType = type;
                // The length has to be set before the first body byte is written, because the
                // headers go out with it.
                context.Response.ContentLength64 = body.Length;
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
            catch (Exception)
            {
                // When the answer function throws, the client sees a broken connection, not a
                // status code, and the loop goes on to the next request.
                context.Response.Abort();
            }
        }
    }

    public static (int, string, byte[]) Text(string text, int status = 200) => (status, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
    }
}
