using System.Text;

namespace Tidefray.Engine;

/// <summary>
/// A web request in flight: a form POST, a GET of text, or a GET of a picture. It starts at once and never
/// blocks a frame; the answer arrives on the main thread between frames (before the next frame's fixed steps),
/// so <see cref="IsDone"/> only changes then. A timed task can yield the request itself to wait for it, or
/// poll <see cref="IsDone"/>. On a transport failure <see cref="Text"/> is "" and <see cref="Error"/> says why; on an
/// HTTP error status <see cref="Error"/> is e.g. "404 Not Found" and <see cref="Text"/> is the body.
/// </summary>
public sealed class WebRequest : CustomYieldInstruction, IDisposable
{
    private static IWebTransport? _transport;

    private readonly bool _wantsImage;
    private readonly WebRequestPump _pump;
    private readonly TaskCompletionSource _arrived = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private byte[] _bytes = Array.Empty<byte>();
    private string? _text;
    private bool _disposed;
    private ImageLimits? _limits;

    private WebRequest(string url, bool wantsImage)
    {
        Url = url;
        _wantsImage = wantsImage;
        _pump = World.Current.GetOrAddSystem<WebRequestPump>();
    }

    /// <summary>The transport new requests use: the HTTP client unless a test or tool sets another.</summary>
    public static IWebTransport Transport
    {
        get => _transport ?? HttpWebTransport.Shared;
        set => _transport = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Puts a scripted transport in place and returns it (tests).</summary>
    public static ScriptedWebTransport UseScripted()
    {
        var scripted = new ScriptedWebTransport();
        _transport = scripted;
        return scripted;
    }

    public static WebRequest Post(string url, WebForm form) => Post(url, form, null);

    /// <summary>A form POST; with <paramref name="bearerToken"/> set it carries "Authorization: Bearer …".</summary>
    public static WebRequest Post(string url, WebForm form, string? bearerToken)
    {
        ArgumentNullException.ThrowIfNull(form);
        var request = new WebRequest(url, wantsImage: false);
        request.Start(new WebCall("POST", url, form.Encode(), WebForm.ContentType, form, bearerToken));
        return request;
    }

    public static WebRequest Get(string url) => Get(url, null);

    /// <summary>A GET of text; with <paramref name="bearerToken"/> set it carries "Authorization: Bearer …".</summary>
    public static WebRequest Get(string url, string? bearerToken)
    {
        var request = new WebRequest(url, wantsImage: false);
        request.Start(new WebCall("GET", url, bearerToken: bearerToken));
        return request;
    }

    /// <summary>A DELETE; with <paramref name="bearerToken"/> set it carries "Authorization: Bearer …".</summary>
    public static WebRequest Delete(string url, string? bearerToken = null)
    {
        var request = new WebRequest(url, wantsImage: false);
        request.Start(new WebCall("DELETE", url, bearerToken: bearerToken));
        return request;
    }

    /// <summary>A GET whose answer is decoded (PNG or JPEG) into <see cref="Image"/>, off the main thread.</summary>
    public static WebRequest GetImage(string url) => GetImage(url, null);

    /// <summary>
    /// A GET of a picture with limits: an answer longer than <see cref="ImageLimits.MaxBytes"/>, or one whose header
    /// claims a side longer than <see cref="ImageLimits.MaxSide"/>, is refused before any pixel is decoded
    /// (<see cref="Error"/> says why, <see cref="Image"/> stays null).
    /// </summary>
    public static WebRequest GetImage(string url, ImageLimits? limits, string? bearerToken = null)
    {
        var request = new WebRequest(url, wantsImage: true) { _limits = limits };
        request.Start(new WebCall("GET", url, bearerToken: bearerToken));
        return request;
    }

    public string Url { get; }

    public bool IsDone { get; private set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>Null while running and when all went well; the reason otherwise.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status; 0 while running and when no answer came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body as UTF-8 text; "" while running and when no answer came.</summary>
    public string Text => _text ??= IsDone && _bytes.Length > 0 ? Encoding.UTF8.GetString(_bytes) : "";

    /// <summary>The body's bytes; empty while running and when no answer came.</summary>
    public byte[] Bytes => _bytes;

    /// <summary>The decoded picture of <see cref="GetImage"/>; null otherwise, and when the answer was not a picture.</summary>
    public PixelImage? Image { get; private set; }

    /// <summary>Completes when the answer reached the main-thread queue (tests await this instead of sleeping).</summary>
    internal Task Arrived => _arrived.Task;

    /// <summary>Drops the answer's data; a request disposed before its answer ignores it.</summary>
    public void Dispose()
    {
        _disposed = true;
        _bytes = Array.Empty<byte>();
        _text = null;
        Image = null;
    }

    private void Start(WebCall call)
    {
        if (!Uri.TryCreate(call.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Deliver(new Completion(WebResult.Failure($"Not a web address: \"{call.Url}\""), null, null));
            return;
        }
        try
        {
            Transport.Send(call, OnAnswer);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Deliver(new Completion(WebResult.Failure(e.Message), null, null));
        }
    }

    // Any thread: decode here, off the main thread, then queue for the main thread.
    private void OnAnswer(WebResult result)
    {
        PixelImage? image = null;
        string? decodeError = null;
        if (_wantsImage && result.IsSuccess && !_disposed)
        {
            decodeError = _limits?.Check(result.Body);
            if (decodeError is null)
            {
                try { image = PixelImage.Decode(result.Body); }
                catch (Exception e) when (e is not OutOfMemoryException) { decodeError = $"The answer is not a picture: {e.Message}"; }
            }
        }
        Deliver(new Completion(result, image, decodeError));
    }

    private void Deliver(Completion completion)
    {
        _pump.Enqueue(this, completion);
        _arrived.TrySetResult();
    }

    /// <summary>Main thread, between frames.</summary>
    internal void Apply(Completion completion)
    {
        if (IsDone) return;
        var result = completion.Result;
        StatusCode = result.StatusCode;
        Error = completion.DecodeError ?? result.ErrorText;
        if (!_disposed)
        {
            _bytes = result.Body;
            Image = completion.Image;
        }
        _text = null;
        IsDone = true;
    }

    internal static void ResetTransport() => _transport = null;

    internal readonly record struct Completion(WebResult Result, PixelImage? Image, string? DecodeError);
}
