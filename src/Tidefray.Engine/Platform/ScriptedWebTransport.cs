using System.Text;
using System.Text.RegularExpressions;

namespace Tidefray.Engine;

/// <summary>
/// A transport for game tests: answers by URL pattern (a plain pattern matches when the URL contains it,
/// "*" matches any run of characters over the whole URL), the rule added last winning. It records every call.
/// With <see cref="Hold"/> set, answers wait until <see cref="ReleaseAll"/> so tests can look at requests in flight.
/// A URL no rule matches fails as an unreachable server would.
/// </summary>
public sealed class ScriptedWebTransport : IWebTransport
{
    private readonly List<(string pattern, Regex? glob, Func<WebCall, WebResult> answer)> _rules = new();
    private readonly List<WebCall> _calls = new();
    private readonly List<(WebResult result, Action<WebResult> complete)> _held = new();

    public IReadOnlyList<WebCall> Calls => _calls;

    public bool Hold { get; set; }

    public int HeldCount => _held.Count;

    public ScriptedWebTransport On(string urlPattern, Func<WebCall, WebResult> answer)
    {
        ArgumentNullException.ThrowIfNull(urlPattern);
        ArgumentNullException.ThrowIfNull(answer);
        _rules.Add((urlPattern, Glob(urlPattern), answer));
        return this;
    }

    public ScriptedWebTransport OnText(string urlPattern, string body, int status = 200) =>
        On(urlPattern, _ => WebResult.Response(status, Encoding.UTF8.GetBytes(body)));

    public ScriptedWebTransport OnBytes(string urlPattern, byte[] body, int status = 200) =>
        On(urlPattern, _ => WebResult.Response(status, body));

    public ScriptedWebTransport OnFailure(string urlPattern, string error = "Cannot connect to destination host") =>
        On(urlPattern, _ => WebResult.Failure(error));

    /// <summary>Calls whose URL matches the pattern (same matching as the rules).</summary>
    public IEnumerable<WebCall> CallsTo(string urlPattern)
    {
        var glob = Glob(urlPattern);
        return _calls.Where(c => Matches(urlPattern, glob, c.Url));
    }

    public void Send(WebCall call, Action<WebResult> complete)
    {
        _calls.Add(call);
        var answer = Find(call.Url);
        var result = answer is null ? WebResult.Failure($"Cannot connect to destination host (no scripted answer for {call})") : answer(call);
        if (Hold) _held.Add((result, complete));
        else complete(result);
    }

    /// <summary>Delivers every held answer (they reach the requests at the next frame).</summary>
    public void ReleaseAll()
    {
        var held = _held.ToArray();
        _held.Clear();
        foreach (var (result, complete) in held) complete(result);
    }

    private Func<WebCall, WebResult>? Find(string url)
    {
        for (int i = _rules.Count - 1; i >= 0; i--)
        {
            var (pattern, glob, answer) = _rules[i];
            if (Matches(pattern, glob, url)) return answer;
        }
        return null;
    }

    private static Regex? Glob(string pattern) => pattern.Contains('*')
        ? new Regex("^" + Regex.Escape(pattern).Replace("\\*", ".*") + "$", RegexOptions.CultureInvariant)
        : null;

    private static bool Matches(string pattern, Regex? glob, string url) =>
        glob is not null ? glob.IsMatch(url) : url.Contains(pattern, StringComparison.Ordinal);
}
