/*
 * Plays sound effects through a ring of voices that Initialize builds once. PlaySound searches the
 * plain clip list by name, while PlaySoundById looks up a named effect and takes its next variant;
 * both hand the clip to PlayOnNextVoice, which sets up and starts a voice. PlaySoundById needs
 * Initialize to have filled the dictionary, and an effect it has started stays blocked until
 * ResetPlayStatus clears the flags.
 */
using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>
/// The director's effects: named effects (variants played in turn, at most once a frame), the plain clip list, and a
/// ring of 35 positioned voices made once. An unknown name or an effect without clips plays nothing, takes no voice
/// and is said once in the log.
/// </summary>
public sealed class VosSoundData : Component
{
    public const int VoiceCount = 35;

    public List<VosSoundEffectClip> clips = new();
    public List<AudioClip> GameClips = new();
    public Dictionary<string, VosSoundEffectClip> soundDictionary = new(StringComparer.Ordinal);
    public AudioSource[] audioSources = Array.Empty<AudioSource>();
    /// <summary>
    /// Voice the next sound takes, kept within 0 to 34. After 34 it wraps to 0, so the 36th sound
    /// reuses the first voice even if that one is still playing.
    /// </summary>
    public int currentSourceIndex;

    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public bool IsInitialized => audioSources.Length > 0;

    public void Initialize()
    {
        // Once the voices exist this returns at once, so clips added to the list later do not
        // reach the dictionary.
        if (IsInitialized) return;
        soundDictionary.Clear();
        // When two effects share a name, the first in the list is kept.
        foreach (var c in clips)
            if (!soundDictionary.ContainsKey(c.name)) soundDictionary[c.name] = c;
        audioSources = new AudioSource[VoiceCount];
        for (int i = 0; i < VoiceCount; i++)
        {
            var go = new GameObject("Sound Effect Source " + i, Transform);
            var source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.DopplerLevel = 0f;
            source.MaxDistance = 800f;
            source.SpatialBlend = 0.5f;
            source.RolloffMode = AudioRolloffMode.Linear;
            audioSources[i] = source;
        }
    }

    public AudioSource? PlaySound(string soundName, Vector3 position, bool randomPitch, float volume = 1f)
    {
        AudioClip? clip = null;
        foreach (var c in GameClips)
            if (c is not null && c.Name == soundName) { clip = c; break; }
        if (clip is null)
        {
            ReportOnce(soundName, $"VorCanary: no game clip is named \"{soundName}\"; nothing played.");
            return null;
        }
        return PlayOnNextVoice(clip, position, randomPitch, volume);
    }

    public AudioSource? PlaySoundById(string soundName, Vector3 position, bool randomPitch)
    {
        // A null name is looked up as an empty one, because the dictionary throws on a null key.
        if (!soundDictionary.TryGetValue(soundName ?? "", out var effect))
        {
            ReportOnce(soundName ?? "", $"VorCanary: there is no sound effect \"{soundName}\"; nothing played.");
            return null;
        }
        if (effect.audioClip.Count == 0)
        {
            ReportOnce(effect.name, $"VorCanary: the sound effect \"{effect.name}\" has no clips; nothing played.");
            return null;
        }
        // This test comes before the index moves, so a blocked request neither logs nor skips a
        // variant.
        if (effect.hasBeenPlayed) return null;
        effect.hasBeenPlayed = true;
        if (effect.currentIndex >= effect.audioClip.Count) effect.currentIndex = 0;
        var clip = effect.audioClip[effect.currentIndex];
        // With three clips the index runs 0, 1, 2, 0.
        effect.currentIndex = (effect.currentIndex + 1) % effect.audioClip.Count;
        return PlayOnNextVoice(clip, position, randomPitch, 1f);
    }

    public void ResetPlayStatus()
    {
        foreach (var c in clips) c.hasBeenPlayed = false;
    }

    private AudioSource? PlayOnNextVoice(AudioClip clip, Vector3 position, bool randomPitch, float volume)
    {
        // PlaySound may arrive before any setup; without this call the voice array would be empty
        // and indexing it would throw.
        Initialize();
        var voice = audioSources[currentSourceIndex];
        currentSourceIndex = (currentSourceIndex + 1) % VoiceCount;
        voice.Volume = volume;
        voice.Clip = clip;
        // A random value of 0 gives pitch 0.75, 0.5 gives 1 and 1 gives 1.25.
        voice.Pitch = randomPitch ? 0.75f + 0.5f * Tidefray.Engine.Random.Value : 1f;
        voice.Play();
        // The voice takes the main camera's z, or 0 without one, so the caller's z is ignored.
        float cameraZ = Camera.Main is { } cam ? cam.Transform.Position.Z : 0f;
        voice.Transform.Position = new Vector3(position.X, position.Y, cameraZ);
        return voice;
    }

    private void ReportOnce(string key, string line)
    {
        // Add returns false for a key already present, so both play methods together log one line
        // per name.
        if (_reported.Add(key)) Log.Write(line);
    }
}
