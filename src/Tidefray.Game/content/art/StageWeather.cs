namespace Tidefray.Game.Content.Art;

/// <summary>The weather a stage shows over its fight.</summary>
public enum StageWeather
{
    None,
    Wind,
    Rain,
    Fog,
    RainAndLightning,
    Snow,
    AshAndEmbers,
}
