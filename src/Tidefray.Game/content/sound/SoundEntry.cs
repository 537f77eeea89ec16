namespace Tidefray.Game.Content.Sound;

/// <summary>One registered clip as the content list and the gallery show it.</summary>
/// <param name="Name">"pistol1", "boatNavigation", "music/run".</param>
/// <param name="Field">The holder field ("pistol") or the track name ("run").</param>
/// <param name="Index">Entry index within the field; 0 for single clips and music.</param>
public sealed record SoundEntry(string Name, SoundKind Kind, string Field, int Index, float Length);
