/*
 * Run walks the PNG files of the first folder in ordinal name order and looks up the same file
 * name in the second. Each pair is loaded, checked for equal size, compared by red, green and
 * blue, and summed up in one printed line; alpha plays no part. A missing partner or another size
 * counts as a difference and ends the work on that picture. Three environment variables add a
 * noise mask, the pixels of one row, and counts by row. The result is 0 when no picture differed
 * and 1 otherwise, so it can serve as an exit code.
 */
using System.Globalization;
using Tidefray.Engine;

namespace Tidefray.Benchmarks;

/// <summary>
/// Compares the screenshots of two folders picture by picture (same file names): how many pixels differ, by how
/// much at most, and where. For checking that a drawing change leaves what the player sees as it was.
/// </summary>
public static class ComparePictures
{
    public static int Run(string before, string after, string? diffs = null)
    {
        int differing = 0;
        foreach (string a in Directory.GetFiles(before, "*.png").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(a), b = Path.Combine(after, name);
            if (!File.Exists(b)) { Console.WriteLine($"{name}: only in {before}"); differing++; continue; }
            var p = PixelImage.LoadPng(a);
            var q = PixelImage.LoadPng(b);
            if (p.Width != q.Width || p.Height != q.Height) { Console.WriteLine($"{name}: {p.Width}x{p.Height} against {q.Width}x{q.Height}"); differing++; continue; }
            var x = p.Pixels; var y = q.Pixels;
            // A third run of the "before" build marks the pixels that differ from run to run anyway (particles, the
            // clock): those are left out.
            byte[]? noise = Environment.GetEnvironmentVariable("COMPARE_NOISE") is { } nd && File.Exists(Path.Combine(nd, name))
                ? PixelImage.LoadPng(Path.Combine(nd, name)).Pixels : null;
            // A noise picture of another byte length is ignored, since its indexes would not
            // match.
            if (noise is not null && noise.Length == x.Length)
            {
                // Masked pixels take the first picture's colour in a copy of the second, so each
                // later loop sees them as equal without knowing about the mask.
                y = (byte[])y.Clone();
                for (int i = 0; i < x.Length; i += 4)
                    if (x[i] != noise[i] || x[i + 1] != noise[i + 1] || x[i + 2] != noise[i + 2]) { y[i] = x[i]; y[i + 1] = x[i + 1]; y[i + 2] = x[i + 2]; }
            }
            // The box starts inside out, so the first differing pixel sets all four edges.
            int shown = 0, count = 0, worst = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            for (int i = 0; i < x.Length; i += 4)
            {
                // A pixel's difference is its largest channel difference: 10,20,30 against
                // 12,15,30 gives 5.
                int d = Math.Max(Math.Max(Math.Abs(x[i] - y[i]), Math.Abs(x[i + 1] - y[i + 1])), Math.Abs(x[i + 2] - y[i + 2]));
                if (d == 0) continue;
                count++;
                // The counter is raised only for pixels in the requested row, so up to eight of
                // that row are printed. A value that is no integer makes int.Parse throw at the
                // first differing pixel.
                if (Environment.GetEnvironmentVariable("COMPARE_SHOW") is { } show && i / 4 / p.Width == int.Parse(show, CultureInfo.InvariantCulture) && shown++ < 8)
                    Console.WriteLine($"  ({i / 4 % p.Width}, {i / 4 / p.Width}): {x[i]},{x[i + 1]},{x[i + 2]} against {y[i]},{y[i + 1]},{y[i + 2]}");
                worst = Math.Max(worst, d);
                // Four bytes make a pixel: at width 100, i = 1000 is pixel 250, which is column 50
                // of row 2.
                int px = i / 4 % p.Width, py = i / 4 / p.Width;
                x0 = Math.Min(x0, px); x1 = Math.Max(x1, px); y0 = Math.Min(y0, py); y1 = Math.Max(y1, py);
            }
            if (count > 0 && Environment.GetEnvironmentVariable("COMPARE_ROWS") is not null)
            {
                var rows = new SortedDictionary<int, int>();
                for (int i = 0; i < x.Length; i += 4)
                    if (x[i] != y[i] || x[i + 1] != y[i + 1] || x[i + 2] != y[i + 2]) rows[i / 4 / p.Width] = rows.GetValueOrDefault(i / 4 / p.Width) + 1;
                Console.WriteLine("  rows: " + string.Join(" ", rows.Where(r => r.Value > 20).Select(r => $"{r.Key}:{r.Value}")));
            }
            if (count > 0 && diffs is not null)
            {
                // The later picture, dimmed, with the differing pixels in red.
                var d = new PixelImage(p.Width, p.Height);
                for (int i = 0; i < x.Length; i += 4)
                {
                    bool same = x[i] == y[i] && x[i + 1] == y[i + 1] && x[i + 2] == y[i + 2];
                    // Equal pixels drop to a third, so 85 at most, and the full red of a
                    // difference stands out.
                    d.Pixels[i] = same ? (byte)(y[i] / 3) : (byte)255;
                    d.Pixels[i + 1] = same ? (byte)(y[i + 1] / 3) : (byte)0;
                    d.Pixels[i + 2] = same ? (byte)(y[i + 2] / 3) : (byte)0;
                    d.Pixels[i + 3] = 255;
                }
                Directory.CreateDirectory(diffs);
                File.WriteAllBytes(Path.Combine(diffs, name), d.EncodePng());
            }
            if (count == 0) Console.WriteLine($"{name}: same");
            else
            {
                differing++;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {count} pixels differ, by up to {worst}, within x {x0}..{x1}, y {y0}..{y1}"));
            }
        }
        return differing == 0 ? 0 : 1;
    }
}
