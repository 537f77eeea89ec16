/*
 * Extends TestServer with HTTP calls to the paths under "social/" and returns each answer as a
 * Reply. Registration, login and GET calls all go through SendAsync, and AccountAsync chains the
 * first two to obtain an id and a bearer token. PostWithTokenAsync builds its own request because
 * it posts to a script outside the "social/" prefix.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Tidefray.ScoreServer.Tests;

/// <summary>Calls of the social-network stand-in as a client makes them: forms in, JSON out, bearer tokens.</summary>
public static class SocialClient
{
    /// <summary>
    /// Keeps the body as text and parses it only on demand, so a test can still inspect an answer
    /// that isn't JSON.
    /// </summary>
    public sealed record Reply(HttpStatusCode Status, string Body)
    {
        public JsonElement Json => JsonDocument.Parse(Body).RootElement;
        /// <summary>
        /// Expects the shape {"error":{"code":"..."}}; GetProperty throws if either level is
        /// missing.
        /// </summary>
        public string ErrorCode => Json.GetProperty("error").GetProperty("code").GetString()!;
    }

    public static async Task<Reply> SendAsync(this TestServer t, HttpMethod method, string path, string? token = null,
        params (string, string)[] form)
    {
        using var request = new HttpRequestMessage(method, t.Url("social/" + path));
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // Only a POST carries the form; with any other method the fields are not sent.
        if (method == HttpMethod.Post) request.Content = new StringContent(Wire.Body(form), Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await t.Http.SendAsync(request);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public static Task<Reply> RegisterAsync(this TestServer t, string username, string password = "correct horse", string name = "",
        string? email = null)
    {
        var form = new List<(string, string)> { ("username", username), ("password", password), ("name", name) };
        // A null email leaves the field out altogether, while an empty string sends it with an
        // empty value.
        if (email != null) form.Add(("email", email));
        return t.SendAsync(HttpMethod.Post, "oauth/register", null, form.ToArray());
    }

    public static Task<Reply> TokenAsync(this TestServer t, string username, string password = "correct horse") =>
        t.SendAsync(HttpMethod.Post, "oauth/token", null, ("grant_type", "password"), ("username", username), ("password", password));

    /// <summary>Registers and logs in; returns the account id and a token.</summary>
    public static async Task<(string Id, string Token)> AccountAsync(this TestServer t, string username, string name = "", string? email = null)
    {
        // The account has to exist before the login, and both calls rely on the same default
        // password.
        var made = await t.RegisterAsync(username, name: name, email: email);
        // The body serves as the failure message, so a refusal shows the server's answer.
        Assert.True(made.Status == HttpStatusCode.OK, made.Body);
        var login = await t.TokenAsync(username);
        Assert.True(login.Status == HttpStatusCode.OK, login.Body);
        return (made.Json.GetProperty("id").GetString()!, login.Json.GetProperty("access_token").GetString()!);
    }

    public static Task<Reply> GetAsync(this TestServer t, string path, string? token) => t.SendAsync(HttpMethod.Get, path, token);

    /// <summary>A score-service post carrying a bearer token.</summary>
    public static async Task<(HttpStatusCode Status, string Body)> PostWithTokenAsync(this TestServer t, string script, string? token,
        params (string, string)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, t.Url(script));
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        request.Content = new StringContent(Wire.Body(fields), Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await t.Http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
