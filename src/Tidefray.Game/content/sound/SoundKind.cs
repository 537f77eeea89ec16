namespace Tidefray.Game.Content.Sound;

/// <summary>What a registered clip is for.</summary>
public enum SoundKind
{
    Effect,
    Music,
}
