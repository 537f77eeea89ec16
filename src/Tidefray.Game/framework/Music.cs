using Tidefray.Engine;
namespace Tidefray.Game.Framework;

/// <summary>The one music source and its tracks; its volume is the "Music" preference (0 or 1).</summary>
public class Music : Behaviour
{
    public static Music? THIS;

    public AudioSource musicAudioSource;
    public AudioClip[] music = Array.Empty<AudioClip>();

    protected override void Awake()
    {
        THIS = this;
        musicAudioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        DontDestroyOnLoad(GameObject);
        musicAudioSource.Volume = PlayerPrefs.GetInt("Music");
    }

    /// <summary>Stops what plays and loops track <paramref name="index"/> (the run and the player both start one).</summary>
    public void PlayTrack(int index)
    {
        if (musicAudioSource == null || index < 0 || index >= music.Length) return;
        musicAudioSource.Stop();
        musicAudioSource.Loop = true;
        musicAudioSource.Clip = music[index];
        musicAudioSource.Play();
    }
}
