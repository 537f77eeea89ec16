using Tidefray.Engine;
using Tidefray.Game.Scenes;

namespace Tidefray.Game.Tests.Scenes;

public class GallerySceneTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void GalleryPagesThroughEveryPictureAndBackReturnsToMainScene()
    {
        _f.Host.LoadScene(GameScenes.Gallery);
        _f.Host.Step();
        var view = GameObject.FindObjectOfType<GalleryView>()!;
        var seen = new HashSet<string>();
        for (int p = 0; p < view.PageCount; p++)
        {
            _f.Host.Step();
            foreach (var c in _f.Recorder.LastFrame)
                if (c.Kind == RecordingRenderer.Kind.Sprite) seen.Add(c.Label);
            view.NextPage();
        }
        // Every picture registered before the gallery opened is on some page.
        Assert.Subset(seen, SpriteRegistry.Default.Names.Where(n => !n.StartsWith("hud/", StringComparison.Ordinal)).ToHashSet());

        view.ShowSounds(true);
        Assert.Equal(GameScenes.Clips().Count, view.Sounds.Count);

        Application.RequestBack();
        Assert.True(_f.Host.RunUntil(() => SceneManager.ActiveScene.Name == GameScenes.Main, 3 * 60));
        Assert.True(_f.Host.RunUntil(() => _f.DoorsState == "Open", 2 * 60), _f.DoorsState);
    }
}
