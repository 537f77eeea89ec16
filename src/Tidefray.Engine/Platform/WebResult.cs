using System.Net;

namespace Tidefray.Engine;

/// <summary>What came back: an HTTP status with a body, or a transport failure (no answer at all).</summary>
public sealed class WebResult
{
    private WebResult(int statusCode, byte[] body, string? reasonPhrase, string? transportError)
    {
        StatusCode = statusCode;
        Body = body;
        ReasonPhrase = reasonPhrase;
        TransportError = transportError;
    }

    /// <summary>The HTTP status; 0 when there was no answer.</summary>
    public int StatusCode { get; }

    public byte[] Body { get; }

    public string? ReasonPhrase { get; }

    /// <summary>Why there was no answer (refused connection, time-out, bad address); null when one came.</summary>
    public string? TransportError { get; }

    public bool IsSuccess => TransportError is null && StatusCode is >= 200 and < 300;

    public static WebResult Response(int statusCode, byte[] body, string? reasonPhrase = null) =>
        new(statusCode, body ?? Array.Empty<byte>(), reasonPhrase, null);

    public static WebResult Failure(string error) =>
        new(0, Array.Empty<byte>(), null, string.IsNullOrEmpty(error) ? "The request failed." : error);

    /// <summary>The error text a request shows: the transport error, "404 Not Found" for a failing status, or null.</summary>
    public string? ErrorText
    {
        get
        {
            if (TransportError is not null) return TransportError;
            if (StatusCode is >= 200 and < 300) return null;
            string reason = string.IsNullOrEmpty(ReasonPhrase) ? DefaultReason(StatusCode) : ReasonPhrase;
            return reason.Length > 0 ? $"{StatusCode} {reason}" : StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private static string DefaultReason(int code) => Enum.IsDefined(typeof(HttpStatusCode), code) ? ((HttpStatusCode)code).ToString() : "";
}
