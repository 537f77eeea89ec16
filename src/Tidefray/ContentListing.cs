using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Scenes;

namespace Tidefray;

/// <summary>The lines of --list-content: every registered picture with its size, every clip with its length.</summary>
public static class ContentListing
{
    public static IEnumerable<string> Lines()
    {
        GameScenes.RegisterContent();
        // The sounds are made in the background; their lengths are known once they are.
        Tidefray.Game.Content.Sound.SoundLibrary.Ready.Wait();
        foreach (var sprite in SpriteRegistry.Default)
        {
            var size = sprite.NativeSize;
            yield return string.Create(CultureInfo.InvariantCulture, $"picture {sprite.Name} {size.X:0.#}x{size.Y:0.#}");
        }
        foreach (var clip in GameScenes.Clips())
            yield return string.Create(CultureInfo.InvariantCulture, $"sound {clip.Name} {clip.Length:0.000} s");
    }
}
