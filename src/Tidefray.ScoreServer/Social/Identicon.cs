using System.Security.Cryptography;
using System.Text;

namespace Tidefray.ScoreServer.Social;

/// <summary>
/// The picture of a player: a 5 × 5 mirrored pattern in one colour on a light ground, drawn from a
/// hash of the player's id, so every player has a stable picture of their own without any upload.
/// </summary>
internal static class Identicon
{
    public const int MinSize = 16;
    public const int MaxSize = 256;

    public static byte[] Png(string id, int size)
    {
        size = Math.Clamp(size, MinSize, MaxSize);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(id));
        var (r, g, b) = FromHue(hash[0] * 360.0 / 256.0, 0.55 + hash[1] / 255.0 * 0.25, 0.45 + hash[2] / 255.0 * 0.1);
        const byte groundR = 240, groundG = 240, groundB = 236;

        // Which cells of the 5 × 5 grid are filled: 15 bits for the left three columns, mirrored.
        var cells = new bool[5, 5];
        for (int col = 0; col < 3; col++)
            for (int row = 0; row < 5; row++)
            {
                int bit = col * 5 + row;
                bool on = (hash[3 + bit / 8] >> (bit % 8) & 1) != 0;
                cells[col, row] = on;
                cells[4 - col, row] = on;
            }

        // A margin of half a cell all round: the grid spans six cell widths.
        double cell = size / 6.0;
        var rgb = new byte[size * size * 3];
        for (int y = 0; y < size; y++)
        {
            int row = (int)Math.Floor((y - cell / 2) / cell);
            for (int x = 0; x < size; x++)
            {
                int col = (int)Math.Floor((x - cell / 2) / cell);
                bool on = row is >= 0 and < 5 && col is >= 0 and < 5 && cells[col, row];
                int i = (y * size + x) * 3;
                rgb[i] = on ? r : groundR;
                rgb[i + 1] = on ? g : groundG;
                rgb[i + 2] = on ? b : groundB;
            }
        }
        return PngWriter.Encode(size, size, rgb);
    }

    private static (byte, byte, byte) FromHue(double hue, double saturation, double lightness)
    {
        double c = (1 - Math.Abs(2 * lightness - 1)) * saturation;
        double h = hue / 60.0;
        double x = c * (1 - Math.Abs(h % 2 - 1));
        var (r, g, b) = h switch
        {
            < 1 => (c, x, 0.0),
            < 2 => (x, c, 0.0),
            < 3 => (0.0, c, x),
            < 4 => (0.0, x, c),
            < 5 => (x, 0.0, c),
            _ => (c, 0.0, x),
        };
        double m = lightness - c / 2;
        return (ToByte(r + m), ToByte(g + m), ToByte(b + m));
    }

    private static byte ToByte(double v) => (byte)Math.Clamp((int)Math.Round(v * 255), 0, 255);
}
