/*
 * Runs each web call on a pool thread and passes its outcome to a callback as a WebResult, with
 * the usual network failures turned into failure results. Send only starts RunAsync, which waits
 * for a matching hold, builds the request, and has ReadLimitedAsync collect the body under the
 * size cap. Calls share one client and one hold slot, so a hold affects only calls that reach its
 * check after HoldUntil has set it. The callback runs on a pool thread, so it must not assume the
 * caller's thread.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Tidefray.Engine;

/// <summary>
/// The real transport: HttpClient on the thread pool, with a connect time-out and an overall time-out, and a cap
/// on the size of an answer so a broken or hostile server cannot fill memory.
/// </summary>
public sealed class HttpWebTransport : IWebTransport, IDisposable
{
    private static readonly Lazy<HttpWebTransport> SharedInstance = new(() => new HttpWebTransport());

    private readonly HttpClient _client;

    public HttpWebTransport(TimeSpan? timeout = null, TimeSpan? connectTimeout = null, long maxResponseBytes = 16 * 1024 * 1024)
    {
        MaxResponseBytes = maxResponseBytes;
        // Pooled connections are replaced after five minutes, so a long session picks up changed
        // DNS entries.
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = connectTimeout ?? TimeSpan.FromSeconds(10),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
        };
        _client = new HttpClient(handler) { Timeout = timeout ?? TimeSpan.FromSeconds(30) };
        _client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Tidefray", SafeVersion(Application.Version)));
    }

    /// <summary>The one the game uses unless another is set.</summary>
    public static HttpWebTransport Shared => SharedInstance.Value;

    public long MaxResponseBytes { get; }

    /// <summary>
    /// Prefix and task sit in one immutable record behind a volatile reference, so a pool thread
    /// never pairs an old prefix with a new task.
    /// </summary>
    private volatile Hold? _hold;

    private sealed record Hold(string UrlPrefix, Task Ready);

    /// <summary>
    /// Requests to addresses starting with <paramref name="urlPrefix"/> wait for <paramref name="ready"/> before they
    /// go out (however it ends): for a service of this program that is still starting, so an early request is
    /// answered once it is up instead of failing. One hold at a time; a later call replaces it.
    /// </summary>
    public void HoldUntil(string urlPrefix, Task ready)
    {
        ArgumentException.ThrowIfNullOrEmpty(urlPrefix);
        ArgumentNullException.ThrowIfNull(ready);
        _hold = new Hold(urlPrefix, ready);
    }

    public void Send(WebCall call, Action<WebResult> complete)
    {
        ArgumentNullException.ThrowIfNull(call);
        ArgumentNullException.ThrowIfNull(complete);
        _ = Task.Run(() => RunAsync(call, complete));
    }

    private async Task RunAsync(WebCall call, Action<WebResult> complete)
    {
        WebResult result;
        // The empty continuation ends normally even if Ready fails or is cancelled; awaiting Ready
        // itself would throw here, outside the try, and skip the callback.
        if (_hold is { Ready.IsCompleted: false } hold && call.Url.StartsWith(hold.UrlPrefix, StringComparison.OrdinalIgnoreCase))
            await hold.Ready.ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).ConfigureAwait(false);
        try
        {
            using var request = new HttpRequestMessage(new HttpMethod(call.Method), call.Url);
            if (call.BearerToken is { } token) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (call.Body is not null)
            {
                request.Content = new ByteArrayContent(call.Body);
                if (call.ContentType is not null) request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(call.ContentType);
            }
            // Returning at the headers leaves the body unread, so the cap can stop a large answer
            // before it is buffered.
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            byte[] body = await ReadLimitedAsync(response).ConfigureAwait(false);
            // Error statuses such as 404 do not throw; they arrive here as responses with their
            // code and body.
            result = WebResult.Response((int)response.StatusCode, body, response.ReasonPhrase);
        }
        catch (TaskCanceledException)
        {
            result = WebResult.Failure($"Request timed out after {_client.Timeout.TotalSeconds:0} s");
        }
        catch (HttpRequestException e)
        {
            result = WebResult.Failure(Describe(e));
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException or FormatException or IOException or NotSupportedException)
        {
            // Covers a malformed address or content type, and the IOException that
            // ReadLimitedAsync raises for the cap.
            result = WebResult.Failure(e.Message);
        }
        // Kept outside the try so that an exception from the callback is not mistaken for a failed
        // request and reported by a second call.
        complete(result);
    }

    private async Task<byte[]> ReadLimitedAsync(HttpResponseMessage response)
    {
        if (response.Content.Headers.ContentLength is long declared && declared > MaxResponseBytes)
            throw new IOException($"The answer is too large ({declared} bytes; the limit is {MaxResponseBytes}).");
        await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        using var ms = new MemoryStream();
        byte[] buffer = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            // Counts bytes after decompression, which a declared length cannot vouch for. With the
            // default cap, 16,777,216 bytes pass and one more fails.
            if (ms.Length + read > MaxResponseBytes)
                throw new IOException($"The answer is larger than the limit of {MaxResponseBytes} bytes.");
            ms.Write(buffer, 0, read);
        }
        return ms.ToArray();
    }

    private static string Describe(HttpRequestException e)
    {
        var inner = e.InnerException;
        return inner is null || string.IsNullOrEmpty(inner.Message) ? e.Message : $"{e.Message} ({inner.Message})";
    }

    /// <summary>
    /// A space in the version would make the header constructor throw; "1.2 beta" becomes
    /// "1.2beta".
    /// </summary>
    private static string SafeVersion(string version)
    {
        var clean = new string(version.Where(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-').ToArray());
        return clean.Length > 0 ? clean : "1";
    }

    /// <summary>
    /// Disposing Shared breaks later sends, because the Lazy keeps returning that same instance.
    /// </summary>
    public void Dispose() => _client.Dispose();
}
