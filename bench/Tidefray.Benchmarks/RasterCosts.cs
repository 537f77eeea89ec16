using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Tidefray.Benchmarks;

/// <summary>
/// What the window's rasteriser charges per screen of each kind of drawing (run it under a display, e.g. Xvfb): the
/// bare window of <see cref="WindowMeasure"/> (clear, one line of text, 60 frames a second), then the same frame with
/// LAYERS full-window quads of one kind added — a picture blended and opaque, filtered and nearest, vertex colours
/// through the default shader and through a colour-only one. It prints the whole process's CPU per frame and, for
/// each kind, the CPU one screen of it adds. Under a software renderer this is what a frame's fill costs, and it sets
/// what a game frame can draw within a multiple of the bare window.
/// </summary>
public static class RasterCosts
{
    private const int W = 1280, H = 720;

    private const string ColourOnly = "#version 330\nin vec4 fragColor;\nout vec4 finalColor;\nvoid main() { finalColor = fragColor; }\n";

    private static readonly string[] Kinds =
    [
        "picture, filtered, blended", "picture, filtered, opaque", "picture, nearest, blended", "picture, nearest, opaque",
        "vertex colours, default shader, blended", "vertex colours, default shader, opaque",
        "vertex colours, colour-only shader, blended", "vertex colours, colour-only shader, opaque",
    ];

    public static int Run(double seconds, int layers)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(W, H, "raster costs");
        Rl.SetTargetFPS(60);
        var opaqueImage = Rl.GenImageGradientLinear(W, H, 45, new Color(200, 100, 50, 255), new Color(20, 200, 250, 255));
        var clearImage = Rl.GenImageGradientLinear(W, H, 0, new Color(200, 100, 50, 120), new Color(20, 200, 250, 200));
        var opaque = Rl.LoadTextureFromImage(opaqueImage);
        var seeThrough = Rl.LoadTextureFromImage(clearImage);
        Rl.UnloadImage(opaqueImage);
        Rl.UnloadImage(clearImage);
        var colourOnly = Rl.LoadShaderFromMemory(null, ColourOnly);
        Console.WriteLine($"{Rl.GetScreenWidth()}x{Rl.GetScreenHeight()}, {layers} full-window layers of each kind, {seconds:0.#} s each");

        double bare = Measure(seconds, () => { });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare frame: {bare:0.00} ms of CPU a frame"));
        foreach (string kind in Kinds)
        {
            bool nearest = kind.Contains("nearest", StringComparison.Ordinal);
            bool blended = kind.EndsWith("blended", StringComparison.Ordinal);
            Rl.SetTextureFilter(opaque, nearest ? TextureFilter.Point : TextureFilter.Bilinear);
            Rl.SetTextureFilter(seeThrough, nearest ? TextureFilter.Point : TextureFilter.Bilinear);
            double ms = Measure(seconds, () =>
            {
                for (int i = 0; i < layers; i++) Layer(kind, blended, opaque, seeThrough, colourOnly);
            });
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{kind,-44} {ms:0.00} ms a frame, {(ms - bare) / layers:0.00} ms a screen ({(ms - bare) / layers / bare:0.00} bare frames)"));
        }
        Rl.UnloadShader(colourOnly);
        Rl.UnloadTexture(opaque);
        Rl.UnloadTexture(seeThrough);
        Rl.CloseWindow();
        return 0;
    }

    private static void Layer(string kind, bool blended, Texture2D opaque, Texture2D seeThrough, Shader colourOnly)
    {
        Rlgl.DrawRenderBatchActive();
        if (blended) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        if (kind.StartsWith("picture", StringComparison.Ordinal))
            Rl.DrawTexturePro(blended ? seeThrough : opaque, new Rectangle(0, 0, W, H), new Rectangle(0.37f, 0.37f, W, H), System.Numerics.Vector2.Zero, 0f, Color.White);
        else
        {
            bool flat = kind.Contains("colour-only", StringComparison.Ordinal);
            if (flat) Rl.BeginShaderMode(colourOnly);
            int a = blended ? 180 : 255;
            Rl.DrawRectangleGradientV(0, 0, W, H, new Color(200, 100, 50, a), new Color(20, 200, 250, a));
            if (flat) Rl.EndShaderMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // The process's CPU per frame (the rasteriser's threads included) over the given time, after a second to settle.
    private static double Measure(double seconds, Action layers)
    {
        using var self = Process.GetCurrentProcess();
        var clock = new Stopwatch();
        TimeSpan cpu0 = TimeSpan.Zero;
        int frames = 0;
        for (int f = 0; !Rl.WindowShouldClose(); f++)
        {
            if (f == 60)
            {
                self.Refresh();
                cpu0 = self.TotalProcessorTime;
                clock.Start();
            }
            if (f > 60)
            {
                if (clock.Elapsed.TotalSeconds >= seconds) break;
                frames++;
            }
            Rl.BeginDrawing();
            Rl.ClearBackground(new Color(40, 90, 130, 255));
            layers();
            Rl.DrawText("bare window", 40, 40, 40, Color.White);
            Rl.EndDrawing();
        }
        self.Refresh();
        return (self.TotalProcessorTime - cpu0).TotalMilliseconds / Math.Max(1, frames);
    }
}
