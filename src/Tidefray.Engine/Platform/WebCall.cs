using System.Text;

namespace Tidefray.Engine;

/// <summary>One HTTP request as handed to a transport.</summary>
public sealed class WebCall
{
    public WebCall(string method, string url, byte[]? body = null, string? contentType = null, WebForm? form = null)
    {
        Method = method;
        Url = url;
        Body = body;
        ContentType = contentType;
        Form = form;
    }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }
    public string Url { get; }
    public byte[]? Body { get; }
    public string? ContentType { get; }

    /// <summary>The form the body was encoded from, when it is a form POST.</summary>
    public WebForm? Form { get; }

    public string BodyText => Body is null ? "" : Encoding.UTF8.GetString(Body);

    public override string ToString() => $"{Method} {Url}";
}
