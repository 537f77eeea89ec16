using Tidefray.Engine;
using Tidefray.Game.Content.Sound;

namespace Tidefray.Game.Framework;

/// <summary>
/// The director's "Canary" built from the game's own sound: the menu, run and shop loops are its sound sets (a bar
/// is a whole loop, each set going on to the other two) and its pre-rendered pieces; every effect field of the sound
/// library is a named effect with its variants.
/// </summary>
public static class CanaryTemplate
{
    /// <summary>Registers the built-in "Canary" unless a scene registered its own.</summary>
    public static void RegisterIfMissing()
    {
        if (!Resources.Exists(VorCanary.TemplatePath)) Resources.Register(VorCanary.TemplatePath, new Template(VorCanary.TemplatePath, Build));
    }

    public static GameObject Build()
    {
        var go = new GameObject(VorCanary.TemplatePath);
        var loops = SoundLibrary.MusicNames.ToArray();
        var types = new[] { SetType.Set1, SetType.Set2, SetType.Set3, SetType.Set4, SetType.Set5, SetType.Set6 };
        var setTypes = types.Take(loops.Length).ToArray();
        var rendered = new List<AudioClip>();
        for (int i = 0; i < loops.Length; i++)
        {
            var clip = SoundLibrary.Music(loops[i]);
            rendered.Add(clip);
            var set = go.AddComponent<VosSet>();
            set.name = loops[i];
            set.type = setTypes[i];
            set.lengthInSeconds = clip.Length;
            set.setsToGoTo = setTypes.Where(t => t != setTypes[i]).ToList();
            if (set.setsToGoTo.Count == 0) set.setsToGoTo.Add(setTypes[i]);
            set.clips.Add(new VosMiniClip { track = TrackType.Ruby, audioClip = clip });
        }
        var data = go.AddComponent<VosSoundData>();
        foreach (string field in SoundLibrary.Fields)
        {
            var clips = SoundLibrary.Clips(field);
            data.clips.Add(new VosSoundEffectClip { name = field, audioClip = clips.ToList() });
            data.GameClips.AddRange(clips);
        }
        var director = go.AddComponent<VorCanary>();
        director.renderedClips = rendered;
        director.mapMusics = rendered.Where(c => !c.Name.EndsWith("/menu", StringComparison.Ordinal)).Select(c => c.Name).ToList();
        return go;
    }
}
