using System.Collections;
using Tidefray.Engine;
using Tidefray.Engine.Tests.UI;

namespace Tidefray.Engine.Tests.Core;

/// <summary>
/// A scene changed over frames behind a cover (the doors of a scene change) draws only the cover while the old scene
/// goes and the new one is built, and spreads its first work: the first frame after the wake runs the Starts and
/// draws only the cover, so do the second and third, the later ones draw the scene inside an empty clip under
/// the cover until it lifts; the frames that drew only the cover never count as frames that left no picture out.
/// </summary>
public class CoveredFirstFramesTests : IDisposable
{
    private static readonly Color CoverShade = new(0.9f, 0f, 0f, 1f);
    private static readonly Color SceneShade = new(0.1f, 0f, 0f, 1f);

    private readonly SpyRenderer _spy = new();
    private readonly GameHost _host;

    public CoveredFirstFramesTests()
    {
        _host = new GameHost(new HostOptions { Renderer = _spy, SpreadSceneBuilds = true });
        _host.World.RethrowCallbackExceptions = true;
        Journal.Lines.Clear();
        SceneManager.Register("Old", () => UiTestKit.ImageBox("old", UiTestKit.MakeCanvas("Old").Transform, 0f, 0f, 50f, 50f, SceneShade));
        SceneManager.RegisterStaged("New", NewScene);
        _host.LoadScene("Old");
        var cover = UiTestKit.MakeCanvas("Cover", order: 1000);
        UiTestKit.ImageBox("doors", cover.Transform, 0f, 0f, 1280f, 720f, CoverShade);
        EngineObject.DontDestroyOnLoad(cover.GameObject);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private static IEnumerable NewScene()
    {
        var canvas = UiTestKit.MakeCanvas("Menu");
        UiTestKit.ImageBox("menu", canvas.Transform, 10f, 10f, 100f, 100f, SceneShade);
        yield return null;
        new GameObject("scene").AddComponent<Journal>().Label = "scene";
    }

    private bool CoverOnly => _spy.Triangles.Any() && _spy.Triangles.All(t => t.Color == CoverShade);
    private bool SceneDrawn => _spy.Triangles.Any(t => t.Color == SceneShade) && _spy.Triangles.Any(t => t.Color == CoverShade);

    // Whether the scene's drawing lay inside an empty clip (nothing of it reaches the screen) and the cover's outside.
    private bool SceneClippedAway
    {
        get
        {
            int open = 0;
            bool emptyClip = false, scene = false;
            var clips = new Stack<bool>();
            foreach (var c in _spy.Last)
            {
                if (c.Kind == "push") { clips.Push(c.Bounds.Width <= 0f || c.Bounds.Height <= 0f); open++; }
                else if (c.Kind == "pop" && clips.Count > 0) clips.Pop();
                else if (c.Kind == "tri")
                {
                    bool hidden = clips.Contains(true);
                    if (c.Color == SceneShade) { scene = true; if (!hidden) return false; emptyClip = true; }
                    else if (hidden) return false;
                }
            }
            return scene && emptyClip && open > 0;
        }
    }

    // Loads "New" and steps until it is the active scene (its wake ends the frame); true when every frame of the
    // change, from the one that asked for it, drew only the cover.
    private bool LoadNew()
    {
        bool coverOnly = true;
        SceneManager.LoadScene("New");
        for (int i = 0; i < 10 && SceneManager.ActiveScene.Name != "New"; i++)
        {
            _host.Step();
            coverOnly &= CoverOnly;
        }
        Assert.Equal("New", SceneManager.ActiveScene.Name);
        return coverOnly;
    }

    [Fact]
    public void UnderANamedCoverTheFirstThreeFramesDrawOnlyTheCoverAndDoNotCountAsNothingLeftOut()
    {
        RenderHints.ScreenCovered = true;
        RenderHints.CoverOrder = 1000;
        Assert.True(LoadNew()); // the old scene's last frame and the build's stages drew only the cover
        Assert.DoesNotContain("scene.Start", Journal.Lines);

        _host.Step();
        Assert.Contains("scene.Start", Journal.Lines); // the Starts and first updates run in the first covered frame
        Assert.True(CoverOnly);
        Assert.True(RenderHints.PicturesLeftOut >= 1);
        for (int i = 0; i < 2; i++) // the first physics steps, then the picture hints
        {
            _host.Step();
            Assert.True(CoverOnly);
            Assert.True(RenderHints.PicturesLeftOut >= 1);
        }
        _host.Step();
        Assert.True(SceneDrawn);
        Assert.True(SceneClippedAway); // looked at under the cover, shaded nowhere
        Assert.Equal(0, RenderHints.PicturesLeftOut);
        _host.Step();
        Assert.True(SceneClippedAway);

        RenderHints.ScreenCovered = false; // the doors open
        _host.Step();
        Assert.True(SceneDrawn);
        Assert.False(SceneClippedAway);
    }

    [Theory]
    [InlineData(true, false)]  // covered, but no cover named: nothing to draw alone
    [InlineData(false, true)]  // a cover named, but the screen not covered (the doors open)
    public void WithoutACoveredScreenAndANamedCoverTheFirstFrameDrawsEverything(bool covered, bool named)
    {
        RenderHints.ScreenCovered = covered;
        RenderHints.CoverOrder = named ? 1000 : null;
        Assert.False(LoadNew());
        _host.Step();
        Assert.True(SceneDrawn);
    }

    [Fact]
    public void ACoverLiftedAfterTheFirstFrameLetsTheNextFrameDrawEverything()
    {
        RenderHints.ScreenCovered = true;
        RenderHints.CoverOrder = 1000;
        LoadNew();
        _host.Step();
        Assert.True(CoverOnly);
        RenderHints.ScreenCovered = false;
        _host.Step();
        Assert.True(SceneDrawn);
        Assert.False(SceneClippedAway);
    }
}
