using System.Text;

namespace Tidefray.Engine;

/// <summary>One HTTP request as handed to a transport.</summary>
public sealed class WebCall
{
    public WebCall(string method, string url, byte[]? body = null, string? contentType = null, WebForm? form = null, string? bearerToken = null)
    {
        Method = method;
        Url = url;
        Body = body;
        ContentType = contentType;
        Form = form;
        BearerToken = string.IsNullOrEmpty(bearerToken) ? null : bearerToken;
    }

    /// <summary>"GET", "POST" or "DELETE".</summary>
    public string Method { get; }
    public string Url { get; }
    public byte[]? Body { get; }
    public string? ContentType { get; }

    /// <summary>The form the body was encoded from, when it is a form POST.</summary>
    public WebForm? Form { get; }

    /// <summary>
    /// Sent as "Authorization: Bearer …" when set. A secret: it never appears in <see cref="ToString"/> or a log line.
    /// </summary>
    public string? BearerToken { get; }

    public string BodyText => Body is null ? "" : Encoding.UTF8.GetString(Body);

    public override string ToString() => $"{Method} {Url}";
}
