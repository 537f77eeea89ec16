/*
 * Builds the host and points the static Application paths at a uniquely named temp folder, so
 * mission files of one test cannot reach another; Dispose shuts the host down before deleting the
 * folder.
 */
using Tidefray.Engine;

namespace Tidefray.Game.Tests.Profile;

/// <summary>A headless host with its own data folder and an empty in-memory preferences store.</summary>
public sealed class ProfileFixture : IDisposable
{
    public ProfileFixture()
    {
        Host = new GameHost();
        // Makes an exception thrown in a component callback surface in the test.
        Host.World.RethrowCallbackExceptions = true;
        DataFolder = Path.Combine(Path.GetTempPath(), "tidefray-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.PersistentDataPath = DataFolder;
        Application.TemporaryCachePath = Path.Combine(DataFolder, "cache");
    }

    public GameHost Host { get; }
    public string DataFolder { get; }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
