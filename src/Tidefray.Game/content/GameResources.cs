/*
 * Walks the manifest of the game's assembly and registers a text reader under each name that
 * starts with "Levels/". ReadText does the decoding and turns Windows line endings into \n.
 */
using Tidefray.Engine;
using System.Reflection;

namespace Tidefray.Game.Content;

/// <summary>Registers the game's own text resources (the level files) with the engine.</summary>
public static class GameResources
{
    public static void RegisterLevels()
    {
        var assembly = typeof(GameResources).Assembly;
        foreach (var name in assembly.GetManifestResourceNames())
        {
            // The match is case-sensitive, and the prefix stays part of the registered name.
            if (!name.StartsWith("Levels/", StringComparison.Ordinal)) continue;
            string resource = name;
            Resources.RegisterText(resource, () => ReadText(assembly, resource));
        }
    }

    private static string ReadText(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name)
            ?? throw new FileNotFoundException($"Embedded resource {name} is missing.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Replace("\r\n", "\n");
    }
}
