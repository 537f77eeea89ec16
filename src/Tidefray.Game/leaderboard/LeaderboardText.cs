using System.Globalization;
using Tidefray.Engine;

namespace Tidefray.Game.Leaderboard;

/// <summary>
/// The world ranking as text lines ("1. Name 500"), fetched with the same form and read with the
/// same row grammar as the leaderboard screen, for the command line's --leaderboard.
/// </summary>
public static class LeaderboardText
{
    /// <summary>Asks the score service at <paramref name="serverUrl"/> (ending in "/") for its top <paramref name="limit"/>.</summary>
    public static async Task<IReadOnlyList<string>> FetchWorldAsync(string serverUrl, int limit = 100)
    {
        var form = new WebForm();
        form.AddField("table", "user");
        form.AddField("limit", limit.ToString(CultureInfo.InvariantCulture));
        var answer = new TaskCompletionSource<WebResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        WebRequest.Transport.Send(new WebCall("POST", serverUrl + "GetDataWorld.php", form.Encode(), WebForm.ContentType, form), r => answer.TrySetResult(r));
        var result = await answer.Task.ConfigureAwait(false);
        if (!result.IsSuccess) return [$"The score service did not answer ({result.ErrorText ?? "no answer"})."];
        return Lines(System.Text.Encoding.UTF8.GetString(result.Body));
    }

    /// <summary>
    /// Rows "name;avatar;score;facebookID", each ended by "\n", numbered from 1 as the screen does;
    /// the piece after the last "\n" is not a row.
    /// </summary>
    public static IReadOnlyList<string> Lines(string answer)
    {
        if (answer == "null" || answer.Length == 0) return ["The leaderboard is empty."];
        var pieces = answer.Split('\n');
        var lines = new List<string>(pieces.Length);
        for (int i = 0; i < pieces.Length - 1; i++)
        {
            var fields = pieces[i].Split(';');
            string name = fields[0];
            string score = fields.Length > 2 ? fields[2] : "?";
            lines.Add($"{i + 1}. {name} {score}");
        }
        return lines.Count == 0 ? ["The leaderboard is empty."] : lines;
    }
}
