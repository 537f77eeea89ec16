/*
 * Loads the gallery scene into a running game host and checks its picture pages, its theme tab and
 * its sound tab. Each test steps the host so the scene's objects exist, finds the GalleryView, and
 * works it by calling its methods or by clicking and pressing through the fixture. Results are
 * read from the view's state, the active scene and the draw commands the recorder kept of the last
 * frame. A frame must therefore run between an action and a look at what was drawn.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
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
        // Serves as the superset in the check after the loop: labels of buttons and other extras
        // may be in it, but each registered name outside "hud/" must be.
        var seen = new HashSet<string>();
        for (int p = 0; p < view.PageCount; p++)
        {
            // The step comes first because a page's sprites reach LastFrame only once it is drawn.
            // With 3 pages the loop collects the opening page and the two after it; the third
            // NextPage call has no effect on what was seen.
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
        // The scene change and the doors are waited for separately, since Main can be the active
        // scene while the doors are still shut. DoorsState is the failure message of the second
        // wait, so a timeout tells where they stood.
        Assert.True(_f.Host.RunUntil(() => SceneManager.ActiveScene.Name == GameScenes.Main, 3 * 60));
        Assert.True(_f.Host.RunUntil(() => _f.DoorsState == "Open", 2 * 60), _f.DoorsState);
    }

    [Fact]
    public void StartingInTheGalleryShowsItsPagesWithTheOverlayOpen()
    {
        // The game started straight in the gallery: the overlay it makes must not cover the page.
        _f.Host.LoadScene(GameScenes.Gallery);
        _f.Host.Step(3);
        Assert.Equal("Open", _f.DoorsState);
        // A missing DoorLeft passes as well as an inactive one, because the null falls back to
        // false.
        Assert.False(GameObject.Find("DoorLeft")?.ActiveInHierarchy ?? false);
        var view = GameObject.FindObjectOfType<GalleryView>()!;
        // Labels show that a picture was drawn, not that it stayed uncovered, which is why the
        // doors are checked first.
        var drawn = _f.Recorder.LastFrame.Where(c => c.Kind == RecordingRenderer.Kind.Sprite).Select(c => c.Label).ToList();
        Assert.Contains(view.PicturePages()[0].Items[0].Name, drawn);
        Assert.Contains(drawn, n => n.StartsWith("ui/arrow-right", StringComparison.Ordinal)); // the page arrows
    }

    [Fact]
    public void PicturePagesHoldOneSetEachAndCoverEverySetOutsideTheKit()
    {
        _f.Host.LoadScene(GameScenes.Gallery);
        _f.Host.Step();
        var view = GameObject.FindObjectOfType<GalleryView>()!;
        var pages = view.PicturePages();
        // The slash added to both sides makes the prefix match whole path parts: set "ui" accepts
        // "ui/heart-lit/" but not "uix/heart/", and a sprite named just "ui" still counts as in
        // its set.
        Assert.All(pages, p => Assert.All(p.Items, s => Assert.StartsWith(p.Set + "/", s.Name + "/")));
        Assert.All(pages, p => Assert.InRange(p.Items.Count, 1, GalleryView.Columns * GalleryView.Rows));
        var sets = SpriteRegistry.Default.Groups().Where(g => g != "hud").ToList();
        // Order counts here: the pages must follow the order of Groups(). Distinct lets a set too
        // big for one page take several and still count once.
        Assert.Equal(sets, pages.Select(p => p.Set).Distinct());
        Assert.Equal(pages.Count, view.PageCount);
    }

    [Fact]
    public void ThemeTabShowsTheWidgetsAndItsButtonOpensTheSamplePopupWithItsTween()
    {
        _f.Host.LoadScene(GameScenes.Gallery);
        _f.Host.Step();
        var view = GameObject.FindObjectOfType<GalleryView>()!;
        // Tab 2 is the theme, tab 1 the sounds and tab 0 the pictures. Clicking, rather than
        // calling ShowMode, also tests that the tab is wired to the view.
        _f.Click(view.tabs!.tabs[2].RectTransform);
        Assert.True(view.showingTheme);
        Assert.True(view.themePage!.ActiveInHierarchy);
        Assert.False(view.pageControls!.ActiveSelf);
        Assert.DoesNotContain(_f.Recorder.LastFrame, c => c.Kind == RecordingRenderer.Kind.Sprite && c.Label.StartsWith("ui/heart-lit", StringComparison.Ordinal));

        var open = GameObject.Find("OpenPopup")!;
        _f.Click(open.RectTransform!);
        // Held for the checks made after the popup closes, because GameObject.Find does not return
        // inactive objects.
        var popup = GameObject.Find(GalleryTheme.PopupName)!;
        Assert.True(popup.ActiveSelf);
        var card = popup.GetComponent<UiPopup>()!.mainPanel.Transform;
        // Has to be read straight after the click, while the opening tween still runs; 0.3 seconds
        // later the scale must be 1 to three decimals.
        Assert.True(card.LocalScale.X < 1f, "the popup is still growing");
        _f.Host.StepSeconds(0.3f);
        Assert.Equal(1f, card.LocalScale.X, 3);

        _f.Click(GameObject.Find("Collect")!.RectTransform!);
        _f.Host.StepSeconds(0.45f);
        Assert.False(popup.ActiveSelf);

        // Esc closes an open popup before it leaves the gallery.
        _f.Click(open.RectTransform!);
        _f.Host.StepSeconds(0.3f);
        Application.RequestBack();
        // The long wait gives a scene change time to show itself. Checked at once, the scene name
        // would still be the gallery's even if the back request had also started to leave it.
        _f.Host.StepSeconds(2f);
        Assert.False(popup.ActiveSelf);
        Assert.Equal(GameScenes.Gallery, SceneManager.ActiveScene.Name);

        _f.Click(GameObject.Find("ShowToast")!.RectTransform!);
        Assert.NotNull(GameObject.Find(UiToast.ObjectName));

        // Back to the pictures: the theme page hides, the arrows come back.
        view.ShowMode(0);
        _f.Host.Step();
        Assert.False(view.themePage.ActiveSelf);
        Assert.True(view.pageControls.ActiveSelf);
        // The mode was set by code and not by a click, so this checks that the tab strip follows
        // the view.
        Assert.Equal(0, view.tabs.Index);
    }

    [Fact]
    public void ClickingASoundRowPlaysThatClip()
    {
        _f.Host.LoadScene(GameScenes.Gallery);
        _f.Host.Step();
        var view = GameObject.FindObjectOfType<GalleryView>()!;
        _f.Click(view.tabs!.tabs[1].RectTransform);
        Assert.True(view.showingSounds);
        // The second row of the first column, in reference pixels, mapped to the 1280×720 test window.
        _f.Host.Input.PointerPosition = new Vector2(200f, 720f - 200f);
        // Press and release fall in separate steps, so that the game sees the pointer down in one
        // frame and up in the next, which makes a click.
        _f.Host.Input.PointerDown = true;
        _f.Host.Step();
        _f.Host.Input.PointerDown = false;
        _f.Host.Step();
        Assert.Same(view.Sounds[1], view.LastPlayed);
    }
}
