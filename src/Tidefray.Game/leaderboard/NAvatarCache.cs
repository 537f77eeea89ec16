using System.Collections;
using Tidefray.Engine;

namespace Tidefray.Game.Leaderboard;

/// <summary>
/// Other players' pictures for the ranking rows. Only addresses under the social service the game uses are fetched
/// (any other shows the default picture), at most four at a time, each at most 256 KB and 256 pixels a side (checked
/// before decoding), kept per address for the whole run. A larger picture is scaled down to 128 a side, never cut.
/// </summary>
public sealed class NAvatarCache : Behaviour
{
    public const int MaxInFlight = 4;
    public const int ShownSide = 128;

    private static NAvatarCache? _instance;
    private static readonly Dictionary<string, Sprite?> Cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Action<Sprite>>> Waiting = new(StringComparer.Ordinal);
    private static readonly Queue<string> Queued = new();
    private static int _inFlight;

    /// <summary>Asks for the picture at <paramref name="url"/>; <paramref name="onPicture"/> runs (maybe at once) when there is one.</summary>
    public static void Request(string url, Action<Sprite> onPicture)
    {
        if (!IsAllowed(url)) return;
        if (Cache.TryGetValue(url, out var known))
        {
            if (known is not null) onPicture(known);
            return;
        }
        if (Waiting.TryGetValue(url, out var list))
        {
            list.Add(onPicture);
            return;
        }
        Waiting[url] = new List<Action<Sprite>> { onPicture };
        Queued.Enqueue(url);
        Pump();
    }

    /// <summary>Whether an address lies under the social service's own address (same scheme, host and port, below its path).</summary>
    public static bool IsAllowed(string url)
    {
        if (string.IsNullOrEmpty(url) || url == "Null") return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var target) || !Uri.TryCreate(NFacebook.GraphBase, UriKind.Absolute, out var root)) return false;
        if (target.Scheme is not ("http" or "https")) return false;
        if (!string.Equals(target.Scheme, root.Scheme, StringComparison.OrdinalIgnoreCase) ||
            !string.Equals(target.Host, root.Host, StringComparison.OrdinalIgnoreCase) || target.Port != root.Port) return false;
        if (url.Contains("..", StringComparison.Ordinal) || target.UserInfo.Length > 0) return false;
        return target.AbsolutePath.StartsWith(root.AbsolutePath, StringComparison.Ordinal);
    }

    /// <summary>
    /// The address to load a row's picture from. An account's picture is drawn by the social service from its id, so
    /// an address of the form ".../{id}/picture" for the row's own id is asked of the service the game uses now (the
    /// built-in service moves to a new port at every start, which leaves older addresses pointing nowhere); any other
    /// address stays as it is and is fetched only when it lies under that service.
    /// </summary>
    public static string Resolve(string url, string id)
    {
        if (IsAllowed(url) || !NProfileManager.IsAcceptableId(id) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return url;
        if (uri.AbsolutePath.EndsWith("/" + id + "/picture", StringComparison.Ordinal))
            return NFacebook.GraphBase + id + "/picture?g&width=128&height=128";
        return url;
    }

    /// <summary>Forgets every picture (a new run of tests; a changed service address).</summary>
    public static void Clear()
    {
        Cache.Clear();
        Waiting.Clear();
        Queued.Clear();
        _inFlight = 0;
    }

    public static int InFlight => _inFlight;

    private static void Pump()
    {
        while (_inFlight < MaxInFlight && Queued.Count > 0)
        {
            string url = Queued.Dequeue();
            _inFlight++;
            Host().StartCoroutine(Fetch(url));
        }
    }

    private static NAvatarCache Host()
    {
        if (_instance != null) return _instance;
        var go = new GameObject("NAvatarCache");
        DontDestroyOnLoad(go);
        _instance = go.AddComponent<NAvatarCache>();
        return _instance;
    }

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        _instance = null;
        // Fetches ran on this object; whatever was waiting is asked again next time.
        Waiting.Clear();
        Queued.Clear();
        _inFlight = 0;
    }

    private static IEnumerator Fetch(string url)
    {
        using var request = WebRequest.GetImage(url, NFacebook.PictureLimits);
        yield return request;
        Sprite? sprite = null;
        if (request.Error is null && request.Image is { } image) sprite = Sprite.Create("avatar/" + url, Fit(image));
        else Log.Write("Avatar not loaded: " + (request.Error ?? "no picture"));
        Cache[url] = sprite;
        _inFlight = Math.Max(0, _inFlight - 1);
        if (Waiting.Remove(url, out var callbacks) && sprite is not null)
            foreach (var callback in callbacks) callback(sprite);
        Pump();
    }

    /// <summary>The whole picture, scaled down (box filter) so its longer side is at most <see cref="ShownSide"/>.</summary>
    public static PixelImage Fit(PixelImage image)
    {
        int longer = Math.Max(image.Width, image.Height);
        if (longer <= ShownSide) return image;
        float k = (float)ShownSide / longer;
        int w = Math.Max(1, (int)MathF.Round(image.Width * k)), h = Math.Max(1, (int)MathF.Round(image.Height * k));
        var result = new PixelImage(w, h);
        for (int y = 0; y < h; y++)
        {
            int y0 = y * image.Height / h, y1 = Math.Max(y0 + 1, (y + 1) * image.Height / h);
            for (int x = 0; x < w; x++)
            {
                int x0 = x * image.Width / w, x1 = Math.Max(x0 + 1, (x + 1) * image.Width / w);
                float r = 0, g = 0, b = 0, a = 0;
                int n = 0;
                for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++)
                    {
                        var c = image.GetPixel(sx, sy);
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                        n++;
                    }
                result.SetPixel(x, y, a > 0 ? new Color(r / a, g / a, b / a, a / n) : new Color(0f, 0f, 0f, 0f));
            }
        }
        return result;
    }
}
