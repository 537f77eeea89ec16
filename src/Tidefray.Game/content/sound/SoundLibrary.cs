using Tidefray.Engine;
using Tidefray.Engine.Audio.Synthesis;

namespace Tidefray.Game.Content.Sound;

/// <summary>
/// Every sound of the game, by name. Effects are asked for by the holder field they fill
/// (<c>Clip("pistol", 1)</c>, <c>Clips("coinPickup")</c>); music by track name (<c>Music("run")</c>).
/// <para>
/// <see cref="Load"/> returns at once: every clip exists from then on, and its sound is made on
/// background tasks once the program's first frame is shown (<see cref="FirstFrameGate"/>), effects first (in parallel, read from the cache folder when an earlier run
/// left them there), then the music. A clip asked for early is simply empty (silent, zero length)
/// for the fraction of a second until it fills; <see cref="EffectsReady"/>, <see cref="MusicReady"/>
/// and <see cref="Ready"/> complete as the parts arrive. Anything asked for before <see cref="Load"/>
/// loads without a cache.
/// </para>
/// </summary>
public static class SoundLibrary
{
    public const int SampleRate = 44100;

    private const string EffectsFile = "sound-effects.pcm";

    private static readonly object Gate = new();
    private static Dictionary<string, AudioClip[]>? _effects;
    private static Dictionary<string, AudioClip>? _music;
    private static Task _effectsReady = Task.CompletedTask;
    private static Task _musicReady = Task.CompletedTask;

    /// <summary>The holder's clip field names in declared order.</summary>
    public static IReadOnlyList<string> Fields { get; } = EffectRecipes.All.Select(r => r.Field).ToArray();

    /// <summary>The music track names: "menu", "run", "shop".</summary>
    public static IReadOnlyList<string> MusicNames { get; } = MusicTracks.Names;

    /// <summary>
    /// Whether <see cref="Load"/> makes the sound (true, the default). A run with no sound device (headless) sets
    /// it false before loading: every clip still exists, the music with its full length, but no sound is made or
    /// read, since nobody hears it (making it kept a core or two busy for seconds, and their code queued for the
    /// compiler ahead of the frame's). An effect then stays empty and silent, as one asked for before its sound is
    /// made always is.
    /// </summary>
    public static bool MakesSound { get; set; } = true;

    public static bool IsLoaded
    {
        get { lock (Gate) return _effects != null; }
    }

    /// <summary>Completes when every effect has its sound.</summary>
    public static Task EffectsReady
    {
        get { lock (Gate) return _effectsReady; }
    }

    /// <summary>Completes when every music track has its sound.</summary>
    public static Task MusicReady
    {
        get { lock (Gate) return _musicReady; }
    }

    /// <summary>Completes when everything has its sound.</summary>
    public static Task Ready
    {
        get { lock (Gate) return Task.WhenAll(_effectsReady, _musicReady); }
    }

    /// <summary>
    /// Registers every clip and starts making their sound in the background, reading and writing the
    /// rendered sound in <paramref name="cacheFolder"/> when one is given. Calling it again does nothing.
    /// </summary>
    public static void Load(string? cacheFolder = null)
    {
        lock (Gate)
        {
            if (_effects != null) return;
            string key = SoundCache.BuildKey();
            var effects = EffectRecipes.All.ToDictionary(
                r => r.Field,
                r => Enumerable.Range(0, r.Count).Select(i => AudioClip.Pending(EffectRecipes.ClipName(r, i), SampleRate, 1)).ToArray());
            _effects = effects;

            // Music clips exist at once with their final length; their samples are filled in place. They live as
            // long as the program, on the heap of pinned objects: a collection that compacts the heap need not move
            // their tens of megabytes (which made the scene change's collection a third longer).
            var tracks = MusicTracks.Names.ToDictionary(n => n, MusicTracks.Build);
            var music = tracks.ToDictionary(t => t.Key, t => new AudioClip("music/" + t.Key, GC.AllocateArray<float>(t.Value.LengthFrames * 2, pinned: true), SampleRate, 2));
            _music = music;
            if (!MakesSound) return;

            // The sound is made or read once the program's first frame is out (at once in tests and tools): reading
            // tens of megabytes of cached sound competes with the window opening, and nothing sounds before it.
            _effectsReady = Task.Run(async () =>
            {
                await FirstFrameGate.Passed.ConfigureAwait(false);
                FillEffects(effects, cacheFolder, key);
            });
            _musicReady = _effectsReady.ContinueWith(
                _ => Task.WhenAll(tracks.Select(t => Task.Run(() => FillMusic(t.Key, t.Value, music[t.Key], cacheFolder, key)))),
                TaskScheduler.Default).Unwrap();
            // Making the sound leaves tens of megabytes of large scratch arrays behind, which a fight's young
            // collections never reach: once the music is done a full collection hands them back, in a frame of its
            // own while the doors of the first scene change are still shut (where the sound usually finishes), else
            // beside the frames.
            _musicReady.ContinueWith(_ => HeapCompaction.Request(), TaskScheduler.Default);
            _effectsReady.ContinueWith(t => Log.Write("Sound effects could not be made: " + t.Exception?.GetBaseException().Message), TaskContinuationOptions.OnlyOnFaulted);
            _musicReady.ContinueWith(t => Log.Write("Music could not be made: " + t.Exception?.GetBaseException().Message), TaskContinuationOptions.OnlyOnFaulted);
        }
    }

    private static string MusicFile(string name) => "music-" + name + ".pcm";

    private static void FillEffects(Dictionary<string, AudioClip[]> effects, string? cacheFolder, string key)
    {
        if (cacheFolder != null)
        {
            var cached = SoundCache.TryRead(cacheFolder, EffectsFile, key);
            if (cached != null && EffectRecipes.All.All(r => Enumerable.Range(0, r.Count).All(i => cached.ContainsKey(EffectRecipes.ClipName(r, i)))))
            {
                foreach (var clip in effects.Values.SelectMany(c => c)) clip.Fill(cached[clip.Name].Samples);
                return;
            }
        }
        var made = MakeEffects();
        foreach (var recipe in EffectRecipes.All)
            for (int i = 0; i < recipe.Count; i++) effects[recipe.Field][i].Fill(made[recipe.Field][i].Samples);
        if (cacheFolder != null) SoundCache.Write(cacheFolder, EffectsFile, key, made.Values.SelectMany(c => c).ToArray(), wide: true);
    }

    private static void FillMusic(string name, Sequencer song, AudioClip clip, string? cacheFolder, string key)
    {
        if (cacheFolder != null && SoundCache.TryReadInto(cacheFolder, MusicFile(name), key, clip.Name, clip.Samples, clip.Channels)) return;
        song.RenderInto(clip.Samples);
        if (cacheFolder != null) SoundCache.Write(cacheFolder, MusicFile(name), key, new[] { clip }, wide: false);
    }

    /// <summary>Entry <paramref name="index"/> of an effect field (0 for a single-clip field).</summary>
    public static AudioClip Clip(string field, int index = 0)
    {
        var clips = Find(field);
        if ((uint)index >= (uint)clips.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"\"{field}\" has {clips.Length} clip(s); there is no entry {index}.");
        return clips[index];
    }

    /// <summary>All entries of an effect field, as a new array (a single-clip field gives one).</summary>
    public static AudioClip[] Clips(string field) => (AudioClip[])Find(field).Clone();

    public static bool HasField(string field) => EffectRecipes.All.Any(r => r.Field == field);

    /// <summary>A music track by name ("menu", "run", "shop"); a looping stereo clip.</summary>
    public static AudioClip Music(string name)
    {
        EnsureLoaded();
        lock (Gate)
        {
            if (_music!.TryGetValue(name, out var clip)) return clip;
        }
        throw new KeyNotFoundException($"No music track \"{name}\"; the tracks are {string.Join(", ", MusicTracks.Names)}.");
    }

    /// <summary>
    /// Fills a sound holder: every public field or settable property of <paramref name="holder"/> that is
    /// named after an effect field and typed <see cref="AudioClip"/> or <see cref="AudioClip"/>[] gets
    /// that field's clip (its entry 0) or entries. Returns the names filled.
    /// </summary>
    public static IReadOnlyList<string> AssignFields(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var filled = new List<string>();
        const System.Reflection.BindingFlags Public = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance;
        foreach (var member in holder.GetType().GetMembers(Public))
        {
            if (!HasField(member.Name)) continue;
            switch (member)
            {
                case System.Reflection.FieldInfo f when !f.IsInitOnly && f.FieldType == typeof(AudioClip):
                    f.SetValue(holder, Clip(member.Name));
                    break;
                case System.Reflection.FieldInfo f when !f.IsInitOnly && f.FieldType == typeof(AudioClip[]):
                    f.SetValue(holder, Clips(member.Name));
                    break;
                case System.Reflection.PropertyInfo p when p.CanWrite && p.PropertyType == typeof(AudioClip):
                    p.SetValue(holder, Clip(member.Name));
                    break;
                case System.Reflection.PropertyInfo p when p.CanWrite && p.PropertyType == typeof(AudioClip[]):
                    p.SetValue(holder, Clips(member.Name));
                    break;
                default:
                    continue;
            }
            filled.Add(member.Name);
        }
        return filled;
    }

    /// <summary>Every registered clip with its name and length: effects in field order, then music.</summary>
    public static IReadOnlyList<SoundEntry> Entries()
    {
        EnsureLoaded();
        var list = new List<SoundEntry>();
        lock (Gate)
        {
            foreach (var recipe in EffectRecipes.All)
            {
                var clips = _effects![recipe.Field];
                for (int i = 0; i < clips.Length; i++) list.Add(new SoundEntry(clips[i].Name, SoundKind.Effect, recipe.Field, i, clips[i].Length));
            }
            foreach (string name in MusicTracks.Names) list.Add(new SoundEntry(_music![name].Name, SoundKind.Music, name, 0, _music[name].Length));
        }
        return list;
    }

    /// <summary>Forgets every clip so the next use loads again (tests).</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            _effects = null;
            _music = null;
            _effectsReady = Task.CompletedTask;
            _musicReady = Task.CompletedTask;
        }
    }

    private static AudioClip[] Find(string field)
    {
        EnsureLoaded();
        lock (Gate)
        {
            if (_effects!.TryGetValue(field, out var clips)) return clips;
        }
        throw new KeyNotFoundException($"No sound field \"{field}\".");
    }

    private static void EnsureLoaded()
    {
        if (!IsLoaded) Load();
    }

    internal static Dictionary<string, AudioClip[]> MakeEffects()
    {
        var jobs = EffectRecipes.All.SelectMany(r => Enumerable.Range(0, r.Count).Select(i => (Recipe: r, Index: i))).ToArray();
        var made = new AudioClip[jobs.Length];
        Parallel.For(0, jobs.Length, j =>
        {
            var (recipe, index) = jobs[j];
            made[j] = new AudioClip(EffectRecipes.ClipName(recipe, index), recipe.Make(index), SampleRate, 1);
        });
        var effects = new Dictionary<string, AudioClip[]>();
        int at = 0;
        foreach (var recipe in EffectRecipes.All)
        {
            effects[recipe.Field] = made[at..(at + recipe.Count)];
            at += recipe.Count;
        }
        return effects;
    }
}
