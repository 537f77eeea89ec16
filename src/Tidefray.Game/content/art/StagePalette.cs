using Tidefray.Engine;

namespace Tidefray.Game.Content.Art;

/// <summary>
/// The colours of one stage of a run: sky (top → horizon), sea (surface → depth), shore, far silhouettes and the
/// weather. Stage 1's palette also dresses the intro and the menus.
/// </summary>
public sealed record StagePalette(
    int Stage,
    string Name,
    Color SkyTop,
    Color SkyHorizon,
    Color SeaSurface,
    Color SeaDepth,
    Color Shore,
    Color Silhouette,
    StageWeather Weather,
    Color Accent)
{
    /// <summary>The nine stages in order (index 0 is stage 1).</summary>
    public static IReadOnlyList<StagePalette> All { get; } = new[]
    {
        new StagePalette(1, "Morning harbour", C("#7ec8f0"), C("#ffe9cf"), C("#2bb3c8"), C("#0b4f73"), C("#e9c78e"), C("#9fb8c9"), StageWeather.None, C("#fff6b0")),
        new StagePalette(2, "Tropical lagoon", C("#4fc3f7"), C("#e0f7fa"), C("#26d0ce"), C("#006d77"), C("#f7e1a1"), C("#5fa96b"), StageWeather.None, C("#fff3a0")),
        new StagePalette(3, "Rocky cliffs", C("#90a4ae"), C("#eceff1"), C("#3d8fb0"), C("#123c57"), C("#8d7b68"), C("#6d7b86"), StageWeather.Wind, C("#f5f5f5")),
        new StagePalette(4, "Sunset bay", C("#ff7e5f"), C("#feb47b"), C("#e8745a"), C("#3b2b5a"), C("#c98b5e"), C("#7b4b6a"), StageWeather.None, C("#ffd36b")),
        new StagePalette(5, "Jungle river", C("#5c8d5a"), C("#cfe8c4"), C("#4d8b57"), C("#1f3d2b"), C("#6b4f2c"), C("#2f5d34"), StageWeather.Rain, C("#e8f5c8")),
        new StagePalette(6, "Misty fjord", C("#b0bec5"), C("#eef3f5"), C("#6f93a6"), C("#263f4f"), C("#7f8c8d"), C("#9aa9b2"), StageWeather.Fog, C("#ffffff")),
        new StagePalette(7, "Night storm", C("#0f1b3d"), C("#35476b"), C("#1d3a5c"), C("#060f1f"), C("#3b3f4a"), C("#1c2436"), StageWeather.RainAndLightning, C("#dfe8ff")),
        new StagePalette(8, "Arctic ice", C("#b3e5fc"), C("#ffffff"), C("#4fa3c7"), C("#0d3b59"), C("#e8f4fa"), C("#c4dbe8"), StageWeather.Snow, C("#ffffff")),
        new StagePalette(9, "Volcanic fortress", C("#3b1f1f"), C("#ff7043"), C("#5d3a3a"), C("#1a0d0d"), C("#3e2723"), C("#5d4037"), StageWeather.AshAndEmbers, C("#ffb74d")),
    };

    /// <summary>The palette of stage 1 to 9; other numbers wrap round (stage 10 looks like stage 1).</summary>
    public static StagePalette ForStage(int stage)
    {
        int i = ((stage - 1) % 9 + 9) % 9;
        return All[i];
    }

    private static Color C(string hex) => Color.Hex(hex);
}
