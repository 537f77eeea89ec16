using Tidefray.Engine;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Tests.Shop;

/// <summary>The names of the effect holder's fields played through it, in order, while the log lives.</summary>
public sealed class SoundLog : IDisposable
{
    public List<string> Names { get; } = new();

    public SoundLog() => FXSound.Played += OnPlayed;

    public void Dispose() => FXSound.Played -= OnPlayed;

    public int Count(string name) => Names.Count(n => n == name);

    private void OnPlayed(AudioClip clip)
    {
        var fx = FXSound.THIS;
        if (fx == null) return;
        foreach (var field in typeof(FXSound).GetFields())
            if (field.FieldType == typeof(AudioClip) && ReferenceEquals(field.GetValue(fx), clip)) Names.Add(field.Name);
    }
}
