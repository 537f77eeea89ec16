using System.Text.Json;
using Tidefray.Engine;

namespace Tidefray.Game.Leaderboard;

/// <summary>
/// One answer of the social service: its status, its body, and the message to show when it failed
/// ("{"error":{"message","code"}}" from the service, or what went wrong on the way).
/// </summary>
public sealed class SocialAnswer
{
    public SocialAnswer(int status, string text, string? transportError)
    {
        Status = status;
        Text = text;
        TransportError = transportError;
        if (status is >= 400 and < 600) (ErrorCode, ServiceMessage) = ReadError(text);
    }

    public int Status { get; }
    public string Text { get; }
    public string? TransportError { get; }
    public string ErrorCode { get; } = "";
    public string ServiceMessage { get; } = "";

    public bool IsSuccess => Status is >= 200 and < 300;

    /// <summary>The service did not answer at all (down, no network).</summary>
    public bool Unreachable => Status == 0;

    /// <summary>The token was missing, wrong or expired.</summary>
    public bool Unauthorized => Status == 401;

    public static SocialAnswer From(WebRequest request) =>
        new(request.StatusCode, request.Text, request.StatusCode == 0 ? request.Error ?? "no answer" : null);

    /// <summary>A message for the player.</summary>
    public string PlayerMessage(string wrongCredentials)
    {
        if (Unreachable) return "The score service cannot be reached. Check that it is running, then try again.";
        if (Status == 429) return "Too many attempts. Wait a minute, then try again.";
        if (Status == 401 || ErrorCode is "invalid_grant" or "invalid_credentials") return wrongCredentials;
        if (Status == 409 || ErrorCode is "name_taken" or "username_taken" or "taken") return "That login name is taken. Choose another.";
        if (ServiceMessage.Length > 0) return ServiceMessage;
        return $"The score service refused the request ({Status}).";
    }

    /// <summary>The members of a JSON object answer, or null.</summary>
    public Dictionary<string, object?>? Object() =>
        Json.TryParse(Text, out var value) && value is Dictionary<string, object?> map ? map : null;

    private static (string code, string message) ReadError(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var error))
            {
                if (error.ValueKind == JsonValueKind.String) return (error.GetString() ?? "", "");
                if (error.ValueKind == JsonValueKind.Object)
                {
                    string code = error.TryGetProperty("code", out var c) ? (c.ValueKind == JsonValueKind.String ? c.GetString() ?? "" : c.GetRawText()) : "";
                    string message = error.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString() ?? "" : "";
                    return (code, Clean(message));
                }
            }
        }
        catch (JsonException) { }
        return ("", "");
    }

    // A service message is shown in the dialog: one line, no control characters, not endless.
    private static string Clean(string message)
    {
        var chars = message.Where(ch => !char.IsControl(ch)).Take(160).ToArray();
        return new string(chars).Trim();
    }
}
