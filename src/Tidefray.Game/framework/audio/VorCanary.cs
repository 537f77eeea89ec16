/*
 * Runs the game's music and effects through one persistent director, which the static methods
 * reach by way of Singleton, so the first call to nearly any of them builds it. Initialize reads
 * the stored switches, makes the tracks and starts a chain of bars in which ExecuteNextBar
 * schedules itself again on a System timer. Set music is turned on and off by volume alone while
 * that chain keeps running, whereas rendered and ambient pieces are started on request from
 * clipDictionary. Update carries out the fades asked for through FadeAudioOut.
 */
using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>
/// The framework's audio director: layered set music on six tracks (a bar of a sound set at a time, the next set
/// drawn from those the current one may go to), two alternating tracks of pre-rendered music with cross-fades, an
/// ambient track, 35 positioned effect voices with named effects, and the stored switches "tMusic" and "tSound".
/// It is made on first use from the template "Canary" (the game registers one built from its own music and effects);
/// without that template it stays silent, with one log line.
/// </summary>
public sealed class VorCanary : Behaviour
{
    public const string TemplatePath = "Canary";
    public const string MusicKey = "tMusic";
    public const string SoundKey = "tSound";

    private static VorCanary? _Singleton;

    public VosSet? currentSet;
    public List<string> mapMusics = new() { "Overworld1", "Overworld2" };
    /// <summary>
    /// The zone last asked for, or -1 when none is; PlayBGMusic ignores a repeat of the same
    /// number.
    /// </summary>
    public int bgMusicId = -1;
    public bool _IsSoundEnabled = true;
    public bool _IsMusicEnabled = true;
    /// <summary>
    /// Name of the rendered piece last asked for, empty when none is; a request for the same name
    /// does not restart it.
    /// </summary>
    public string currentRenderTrackId = "";
    public List<AudioSource> fadeOutList = new();
    public float defaultSetLength = 25.6f;
    public List<AudioClip> renderedClips = new();
    public Dictionary<string, AudioClip> clipDictionary = new(StringComparer.Ordinal);

    public VosTrack? RenderedTrack1, RenderedTrack2, BGAmbientTrack;
    private VosTrack? _RenderedTrack;
    private VosSoundData? _SoundEffectData;
    /// <summary>
    /// Records that the search was made, so a null _SoundEffectData after it means there is no such
    /// component and the search is not repeated each frame.
    /// </summary>
    private bool _soundDataLooked;
    private List<VosSet>? _Sets;
    private List<VosTrack>? _Tracks;
    private bool _initialized;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private VoidDelegate? _nextBar;

    /// <summary>The world's director, made on first use.</summary>
    public static VorCanary Singleton
    {
        get
        {
            if (_Singleton == null)
            {
                GameObject go;
                if (Resources.Load<Template>(TemplatePath) is { } template) go = Instantiate(template);
                else
                {
                    // The bare object carries no sets or clips, so no bar is ever scheduled by
                    // Initialize and name lookups find nothing; callers still get a usable
                    // director instead of null.
                    Log.Write($"VorCanary: there is no \"{TemplatePath}\" template; the director has no music and no effects.");
                    go = new GameObject(TemplatePath);
                }
                go.Name = TemplatePath;
                go.SetActive(true);
                DontDestroyOnLoad(go);
                var director = go.GetComponent<VorCanary>() ?? go.AddComponent<VorCanary>();
                // Assigned before Initialize, so that anything reached from there that asks for
                // Singleton gets this director instead of building a second one.
                _Singleton = director;
                director.Initialize();
            }
            return _Singleton!;
        }
    }

    /// <summary>
    /// Tests for a director without making one, unlike the other static members, which go through
    /// Singleton.
    /// </summary>
    public static bool Exists => _Singleton != null;

    public static bool IsSoundEnabled
    {
        get => Singleton._IsSoundEnabled;
        // Changes the running flag only: the stored switch stays as it is, which is what
        // DisableSoundEffects and EnableSoundEffects also write.
        set => Singleton._IsSoundEnabled = value;
    }

    public static bool IsMusicEnabled
    {
        get => Singleton._IsMusicEnabled;
        // Changes the running flag only, without storing it or touching any volume; DisableMusic
        // and EnableMusic do all three.
        set => Singleton._IsMusicEnabled = value;
    }

    // ---- parts found on first use ----

    private VosSoundData? SoundEffectData
    {
        get
        {
            if (!_soundDataLooked)
            {
                _soundDataLooked = true;
                _SoundEffectData = GetComponent<VosSoundData>();
                _SoundEffectData?.Initialize();
            }
            return _SoundEffectData;
        }
    }

    public List<VosSet> Sets
    {
        get
        {
            if (_Sets is null)
            {
                _Sets = GetComponents<VosSet>().ToList();
                // The negated test also catches NaN, which a test for <= 0 would let through. A
                // set with length 0 gets defaultSetLength, 25.6 seconds unless changed.
                foreach (var s in _Sets)
                    if (!(s.lengthInSeconds > 0f)) s.lengthInSeconds = defaultSetLength;
            }
            return _Sets;
        }
    }

    /// <summary>
    /// One track per TrackType in ascending value, so Tracks[0] is Ruby, the track
    /// RecalibrateTimers reads its play position from.
    /// </summary>
    public List<VosTrack> Tracks => _Tracks ??= Enum.GetValues<TrackType>().Select(t => new VosTrack(t, GameObject)).ToList();

    public VosTrack? RenderedTrack => _RenderedTrack ?? RenderedTrack1;

    // ---- start ----

    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        _IsMusicEnabled = PlayerPrefs.GetInt(MusicKey, 1) == 1;
        _IsSoundEnabled = PlayerPrefs.GetInt(SoundKey, 1) == 1;
        // These three share the type Emerald but are kept out of Tracks, so TrackOfType(Emerald)
        // still finds the set track and StartMusic and StopMusic leave them alone.
        RenderedTrack1 = new VosTrack(TrackType.Emerald, GameObject);
        RenderedTrack2 = new VosTrack(TrackType.Emerald, GameObject);
        BGAmbientTrack = new VosTrack(TrackType.Emerald, GameObject);
        _RenderedTrack = RenderedTrack1;
        fadeOutList = new List<AudioSource>();
        clipDictionary.Clear();
        // Where two clips have the same name, the later one in the list wins.
        foreach (var clip in renderedClips)
            if (clip is not null) clipDictionary[clip.Name] = clip;
        _ = SoundEffectData;
        if (Sets.Count > 0)
        {
            // This set is only a starting point: ExecuteNextBar moves on to one of its successors
            // at once, so the first set heard is the drawn one only if it may follow itself or has
            // nowhere to go.
            currentSet = VorDice.TrueRandomMemberOf(Sets);
            ExecuteNextBar();
        }
        // Comes after the first bar has started, so the set music runs silently until StartMusic,
        // Resume or a layer switch raises it.
        MuteAll();
        SetPositionToCamera();
    }

    // ---- position ----

    public static void SetPosition() => Singleton.SetPositionToCamera();

    public static void SetPosition(Vector3 position) => Singleton.Transform.Position = position;

    private void SetPositionToCamera()
    {
        if (Camera.Main is { } cam) Transform.Position = cam.Transform.Position;
    }

    // ---- music ----

    /// <summary>Every track silent at once; running ramps end.</summary>
    public static void Mute() => Singleton.MuteAll();

    /// <summary>
    /// The ambient track is not among these; DisableMusic ends it separately through StopBGMusic.
    /// </summary>
    private void MuteAll()
    {
        foreach (var t in Tracks) t.SetVolumeTarget(0f, 0f, null);
        RenderedTrack1?.SetVolumeTarget(0f, 0f, null);
        RenderedTrack2?.SetVolumeTarget(0f, 0f, null);
    }

    /// <summary>The set tracks and the rendered piece playing come back up over a second.</summary>
    public static void Resume()
    {
        var d = Singleton;
        foreach (var t in d.Tracks) t.SetVolumeTarget(1f, 1f, null);
        d.RenderedTrack?.SetVolumeTarget(1f, 1f, null);
    }

    public static void StartMusic()
    {
        foreach (var t in Singleton.Tracks) t.SetVolumeTarget(1f, 5f, null);
    }

    /// <summary>
    /// Only the volume goes down over five seconds. The bars keep changing underneath, so
    /// StartMusic comes back in at wherever the chain has got to.
    /// </summary>
    public static void StopMusic()
    {
        foreach (var t in Singleton.Tracks) t.SetVolumeTarget(0f, 5f, null);
    }

    public static void SwitchToCombat() => Singleton.SwitchLayers(0.3f, 1f, 20f);

    public static void SwitchToAmbience() => Singleton.SwitchLayers(1f, 0f, 8f);

    /// <summary>
    /// Moves the balance between the Ruby and Obsidian layers and leaves the volumes of the other
    /// four set tracks alone. Combat, for instance, takes Ruby to 0.3 and Obsidian to 1 over 20
    /// seconds.
    /// </summary>
    private void SwitchLayers(float ruby, float obsidian, float seconds)
    {
        if (!_IsMusicEnabled) return;
        TrackOfType(TrackType.Ruby)?.SetVolumeTarget(ruby, seconds, null);
        TrackOfType(TrackType.Obsidian)?.SetVolumeTarget(obsidian, seconds, null);
        RenderedTrack1?.SetVolumeTarget(0f, 3f, null);
        RenderedTrack2?.SetVolumeTarget(0f, 3f, null);
        BGAmbientTrack?.SetVolumeTarget(0f, 3f, null);
        // Forgets the faded piece, since PlayRenderedMusic would otherwise take a new request for
        // it as already playing and return.
        currentRenderTrackId = "";
    }

    public static void PlayMapMusic()
    {
        var d = Singleton;
        // A map piece that is already current plays on; a new one is drawn only when something
        // else, or nothing, is current.
        if (d.mapMusics.Contains(d.currentRenderTrackId) || d.mapMusics.Count == 0) return;
        PlayRenderedMusic(VorDice.TrueRandomMemberOf(d.mapMusics), 3f, 3f);
    }

    public static void PlayRenderedMusic(string trackName) => PlayRenderedMusic(trackName, 3f, 3f);

    /// <summary>
    /// The single number is the fade of the outgoing piece; the new one comes in with no ramp.
    /// </summary>
    public static void PlayRenderedMusic(string trackName, float fadeOut) => PlayRenderedMusic(trackName, 0f, fadeOut);

    /// <summary>Cross-fades to a pre-rendered piece on the other rendered track (the set music fades out).</summary>
    public static void PlayRenderedMusic(string trackName, float fadeIn, float fadeOut)
    {
        var d = Singleton;
        if (!d._IsMusicEnabled) return;
        // Stands before the name check, so the set music is faded out even when the requested
        // piece is already the current one.
        StopMusic();
        if (d.currentRenderTrackId == trackName) return;
        d.RenderedTrack?.FadeOut(fadeOut);
        // Swaps to the track that is not current, so the old piece can fade on its own track while
        // the new one rises here.
        d._RenderedTrack = ReferenceEquals(d.RenderedTrack, d.RenderedTrack1) ? d.RenderedTrack2 : d.RenderedTrack1;
        var track = d._RenderedTrack!;
        // Clears what this track may still hold from an earlier cross-fade before it is used
        // again.
        track.StopAll();
        if (d.clipDictionary.TryGetValue(trackName, out var clip))
        {
            track.SetAndPlayClip(clip, true, 0f);
            // The track may still have the volume of its last use, so it is set to 0 to make the
            // ramp start from silence.
            track.Volume = 0f;
            track.SetVolumeTarget(1f, fadeIn, null);
        }
        else d.ReportOnce("rendered " + trackName, $"VorCanary: there is no music named \"{trackName}\".");
        d.currentRenderTrackId = trackName;
    }

    public static void PlayBGMusic(int zoneID)
    {
        var d = Singleton;
        if (!d._IsMusicEnabled || zoneID == d.bgMusicId) return;
        // Stored before the lookup, so a zone without a clip is looked up once and not on each
        // repeated call. Zone 3, for example, looks for "BG_Z3".
        d.bgMusicId = zoneID;
        string name = "BG_Z" + zoneID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!d.clipDictionary.TryGetValue(name, out var clip)) return;
        Log.Write("Play " + name);
        d.BGAmbientTrack?.SetAndPlayClip(clip, true, 0f);
    }

    public static void PlayBGMusic(string ambientName)
    {
        var d = Singleton;
        Log.Write("IsMusicEnabled " + d._IsMusicEnabled);
        // A null name becomes an empty one because a dictionary lookup throws on a null key.
        if (!d._IsMusicEnabled || !d.clipDictionary.TryGetValue(ambientName ?? "", out var clip)) return;
        Log.Write("PlayBGMusic" + ambientName);
        d.BGAmbientTrack?.SetAndPlayClip(clip, true, 0f);
    }

    public static void StopBGMusic()
    {
        var d = Singleton;
        d.BGAmbientTrack?.StopAll();
        // Back to no zone, so that the same zone can start its music again later.
        d.bgMusicId = -1;
    }

    // ---- bars ----

    /// <summary>Moves to the next set: its clips start on their tracks and the bar after it is scheduled.</summary>
    public void ExecuteNextBar()
    {
        if (currentSet is null) return;
        var candidates = new List<VosSet>();
        // A set that may go anywhere tries every SetType value, and values without a set are
        // expected there and skipped silently; a missing type in an explicit list is reported
        // once.
        IEnumerable<SetType> types = currentSet.canGoToAllSets ? Enum.GetValues<SetType>() : currentSet.setsToGoTo;
        foreach (var type in types)
        {
            var set = SetOf(type);
            if (set is not null) candidates.Add(set);
            else if (currentSet.canGoToAllSets == false) ReportOnce("set " + type, $"VorCanary: set \"{currentSet.name}\" goes to {type}, which no set is.");
        }
        if (candidates.Count > 0) currentSet = VorDice.TrueRandomMemberOf(candidates);
        else ReportOnce("no way on " + currentSet.name, $"VorCanary: set \"{currentSet.name}\" has no set to go to; it plays again.");

        foreach (var track in Tracks)
        {
            var clips = currentSet.clips.Where(c => c.track == track.type && c.audioClip is not null).ToList();
            // A track for which the new set has no clip is left untouched, so whatever it was
            // playing is not cut off here.
            if (clips.Count == 0) continue;
            var pick = VorDice.TrueRandomMemberOf(clips);
            // With clips on several tracks, this ends up holding the pick of the last of them.
            currentSet.currentClip = pick;
            track.SetAndPlayClip(pick.audioClip, false, 0f);
        }
        // Taken from the set just chosen, so each bar lasts as long as its own set. The fallback
        // covers a length that is no longer positive after Sets filled in the missing ones.
        float length = currentSet.lengthInSeconds > 0f ? currentSet.lengthInSeconds : defaultSetLength;
        // A System timer is not among those VorTransitioner clears when it changes scene, so the
        // chain of bars goes on across the switch.
        VorTime.Add(TimeSpaceType.System, _nextBar ??= ExecuteNextBar, GameObject, length, 0);
    }

    /// <summary>Schedules the next bar for the rest of the current one (after the play position was moved).</summary>
    public static void RecalibrateTimers()
    {
        var d = Singleton;
        if (d.currentSet is null || d.Tracks.Count == 0) return;
        // With a set of 25.6 seconds and Ruby moved to 20, the next bar is due in 5.6 seconds.
        // When nothing is left, no timer is added here.
        float rest = d.currentSet.lengthInSeconds - d.Tracks[0].CurrentAudioSource.Time;
        if (rest > 0f) VorTime.Add(TimeSpaceType.System, d._nextBar ??= d.ExecuteNextBar, d.GameObject, rest, 0);
    }

    public static VosSet? SetOf(SetType type) => Singleton.SetOfType(type);

    public static VosTrack? TrackOf(TrackType type) => Singleton.TrackOfType(type);

    /// <summary>
    /// If two sets share a type, the first component found is used and the other cannot be reached
    /// by type.
    /// </summary>
    private VosSet? SetOfType(SetType type) => Sets.FirstOrDefault(s => s.type == type);

    private VosTrack? TrackOfType(TrackType type) => Tracks.FirstOrDefault(t => t.type == type);

    // ---- effects ----

    public static AudioSource? PlaySoundGameClips(string soundEffect, bool randomPitch = false, float volume = 1f)
    {
        var d = Singleton;
        if (!d._IsSoundEnabled) return null;
        // A null from PlaySound also ends in NoData, which logs only when there is no effect data
        // at all, so the caller must expect null in either case.
        return d.SoundEffectData?.PlaySound(soundEffect, CameraPosition, randomPitch, volume) ?? d.NoData(soundEffect);
    }

    public static AudioSource? PlaySoundGameClips(string soundEffect, Vector3 position, bool randomPitch = false)
    {
        var d = Singleton;
        if (!d._IsSoundEnabled) return null;
        return d.SoundEffectData?.PlaySound(soundEffect, position, randomPitch, 1f) ?? d.NoData(soundEffect);
    }

    public static AudioSource? PlaySoundEffect(string soundEffect, bool randomPitch = false)
    {
        var d = Singleton;
        if (!d._IsSoundEnabled) return null;
        return d.SoundEffectData?.PlaySoundById(soundEffect, CameraPosition, randomPitch) ?? d.NoData(soundEffect);
    }

    public static AudioSource? PlaySoundClips(string soundEffect, bool randomPitch = false) => PlaySoundEffect(soundEffect, randomPitch);

    private AudioSource? NoData(string name)
    {
        if (SoundEffectData is null) ReportOnce("no data", $"VorCanary: no sound effect data; \"{name}\" was not played.");
        return null;
    }

    /// <summary>
    /// Without a main camera, effects that were given no position play at the world origin.
    /// </summary>
    private static Vector3 CameraPosition => Camera.Main is { } cam ? cam.Transform.Position : Vector3.Zero;

    /// <summary>Fades a source out at one unit a second (it is left playing at volume 0).</summary>
    public static void FadeAudioOut(AudioSource audioSource)
    {
        var d = Singleton;
        // A source is listed once only; a second entry would make Update lower it twice per frame.
        if (d._IsSoundEnabled && audioSource is not null && !d.fadeOutList.Contains(audioSource)) d.fadeOutList.Add(audioSource);
    }

    // ---- switches ----

    public static void DisableSoundEffects()
    {
        PlayerPrefs.SetInt(SoundKey, 0);
        PlayerPrefs.Save();
        // The flag turns away new effects and fades; voices already sounding are not stopped here.
        Singleton._IsSoundEnabled = false;
    }

    public static void EnableSoundEffects()
    {
        PlayerPrefs.SetInt(SoundKey, 1);
        PlayerPrefs.Save();
        Singleton._IsSoundEnabled = true;
    }

    public static void DisableMusic()
    {
        PlayerPrefs.SetInt(MusicKey, 0);
        PlayerPrefs.Save();
        // Muting does not depend on the flag, and the bar chain goes on silently while music is
        // off, so switching it on needs only the volumes raised.
        Mute();
        StopBGMusic();
        Singleton._IsMusicEnabled = false;
    }

    public static void EnableMusic()
    {
        PlayerPrefs.SetInt(MusicKey, 1);
        PlayerPrefs.Save();
        // Raises the set tracks only; a rendered piece stays silent until Resume is called, as
        // NOnOffMusic does next.
        StartMusic();
        Singleton._IsMusicEnabled = true;
    }

    // ---- the frame ----

    protected override void Update()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = fadeOutList.Count - 1; i >= 0; i--)
        {
            var source = fadeOutList[i];
            // The source may have been destroyed during its fade, and its entry is then dropped.
            if (source == null)
            {
                fadeOutList.RemoveAt(i);
                continue;
            }
            // One unit per second: from volume 0.5 with frames of 0.02 seconds, silence comes
            // after about 25 frames.
            float v = source.Volume - Time.DeltaTime;
            if (v <= 0f)
            {
                source.Volume = 0f;
                fadeOutList.RemoveAt(i);
            }
            else source.Volume = v;
        }
        SoundEffectData?.ResetPlayStatus();
    }

    private void ReportOnce(string key, string line)
    {
        // Add returns false for a key already present, so a problem met on every bar or call gives
        // one line per director.
        if (_reported.Add(key)) Log.Write(line);
    }
}
