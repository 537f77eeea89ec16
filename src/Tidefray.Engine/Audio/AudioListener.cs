namespace Tidefray.Engine;

/// <summary>
/// The ears of the scene, usually on the camera. Positioned sources are panned and attenuated by
/// where they are relative to it. The static <see cref="Volume"/> and <see cref="Pause"/> act on all sound.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Master volume 0..1 of everything heard.</summary>
    public static float Volume
    {
        get => AudioEngine.Mixer.MasterVolume;
        set => AudioEngine.Mixer.MasterVolume = value;
    }

    /// <summary>Pauses every source except those set to ignore the listener's pause.</summary>
    public static bool Pause
    {
        get => AudioEngine.Mixer.Paused;
        set => AudioEngine.Mixer.Paused = value;
    }

    /// <summary>Sideways distance (world units) at which a positioned source is panned fully to one side.</summary>
    public float PanDistance { get; set; } = 10f;

    internal override void EngineEnable() => AudioSystem.Current.Add(this);

    internal override void EngineDisable() => World.Current.GetSystem<AudioSystem>()?.Remove(this);

    internal override void EngineDestroy() => World.Current.GetSystem<AudioSystem>()?.Remove(this);
}
