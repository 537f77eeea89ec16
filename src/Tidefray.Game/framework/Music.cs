using Tidefray.Engine;
namespace Tidefray.Game.Framework;

/// <summary>The one music source and its tracks; its volume is 1 when the "Music" preference is 1, else 0.</summary>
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
        // Only 1 is on; any other stored value plays silent.
        musicAudioSource.Volume = PlayerPrefs.GetInt("Music") == 1 ? 1f : 0f;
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
