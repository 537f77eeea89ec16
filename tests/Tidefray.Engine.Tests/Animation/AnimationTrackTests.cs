/*
 * Checks how animation tracks turn keys into values and how a clip writes those values to objects.
 * Some tests ask a track for its value at a given time and need no playback. The others put tracks
 * in a clip, play it through an animator and step the host by frames of 1/60 s, then read the
 * properties the tracks should have changed. A track finds its target by a path from the
 * animator's object, where an empty path means that object itself.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Animation;

public class AnimationTrackTests : IDisposable
{
    private readonly GameHost _host = new();

    /// <summary>
    /// Set before the test body runs, so that a callback's exception is not lost while the host
    /// steps.
    /// </summary>
    public AnimationTrackTests() => _host.World.RethrowCallbackExceptions = true;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Between keys the value is blended: 0.25 s is halfway from 0 to 2, giving 1, and 0.75 s is
    /// halfway from 3 to 4, giving 3.5. Before the first key and after the last, the nearest key's
    /// value holds.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 3f)]     // two keys at 0.5 make a jump: the later one wins from there
    [InlineData(0.75f, 3.5f)]
    [InlineData(1f, 4f)]
    [InlineData(2f, 4f)]
    public void LinearTrackBlendsAndHoldsBeyondItsKeys(float time, float expected)
    {
        var t = Track.Alpha("", (0f, 0f), (0.5f, 2f), (0.5f, 3f), (1f, 4f));
        Assert.Equal(expected, t.Evaluate(time), 4);
        // Keys given out of order are sorted by time; the two at 0.5 keep the order they were given in.
        var shuffled = Track.Alpha("", (1f, 4f), (0.5f, 2f), (0f, 0f), (0.5f, 3f));
        Assert.Equal(expected, shuffled.Evaluate(time), 4);
    }

    [Fact]
    public void SteppedTrackHoldsEachKey()
    {
        var t = Track.LocalPosition("", (0f, Vector3.Zero), (1f, Vector3.One)).Stepped();
        // A blended track would already be near 0.99 on each axis here; a stepped one changes only
        // when the next key's time is reached.
        Assert.Equal(Vector3.Zero, t.Evaluate(0.99f));
        Assert.Equal(Vector3.One, t.Evaluate(1f));
    }

    [Fact]
    public void ClipTracksDriveTheirObjectsByPath()
    {
        var root = new GameObject("boat");
        // Sub lies two levels down, so its tracks need the path "Child/Sub", while the scale track
        // stops at "Child".
        var sub = new GameObject("Sub", new GameObject("Child", root.Transform).Transform);
        var look = sub.AddComponent<FakeLook>();
        var flag = new GameObject("Flag", root.Transform);
        flag.SetActive(false);
        var ui = new GameObject("Label", root.Transform, ui: true);
        var s1 = Sprite.Create("one", new VectorPicture(10, 10));
        var s2 = Sprite.Create("two", new VectorPicture(10, 10));

        // Order matters for tracks that share a property: the colour track writes the whole
        // colour, so the alpha track has to come after it for its value to last. The final track's
        // path matches no object and its setter throws, so the clip must play on without calling
        // it.
        var clip = new AnimationClip("course", 1f)
            .Add(Track.LocalPosition("", (0f, Vector3.Zero), (1f, new Vector3(10f, 0f, 0f))))
            .Add(Track.LocalEulerAngles("", (0f, Vector3.Zero), (1f, new Vector3(0f, 0f, 90f))))
            .Add(Track.LocalScale("Child", (0f, Vector3.One), (1f, new Vector3(3f, 3f, 3f))))
            .Add(Track.Sprite("Child/Sub", (0f, s1), (0.5f, s2)))
            .Add(Track.Color("Child/Sub", (0f, Color.White), (1f, Color.Red)))
            .Add(Track.Alpha("Child/Sub", (0f, 1f), (1f, 0f)))
            .Add(Track.Active("Flag", (0f, false), (0.4f, true)))
            .Add(Track.AnchoredPosition("Label", (0f, Vector2.Zero), (1f, new Vector2(100f, 50f))))
            .Add(Track.Custom<string>("Missing/Path", (go, v) => throw new InvalidOperationException("no target"), (0f, "x")));
        var c = new AnimatorController();
        c.AddState("Go", clip);
        root.AddComponent<Animator>().Controller = c;

        // Halfway through the clip the blended values are halfway too: 5 of 10 units, 45 of 90
        // degrees, scale 2 between 1 and 3. The sprite key at 0.5 s has just been reached and the
        // flag's at 0.4 s has passed.
        _host.Step(30); // 0.5 s
        Assert.Equal(5f, root.Transform.LocalPosition.X, 3);
        Assert.Equal(45f, root.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(2f, sub.Transform.Parent!.LocalScale.X, 3);
        Assert.Same(s2, look.Sprite);
        Assert.Equal(0.5f, look.Color.G, 3);
        Assert.Equal(0.5f, look.Color.A, 3);    // the alpha track runs after the colour track
        Assert.True(flag.ActiveSelf);
        Assert.Equal(new Vector2(50f, 25f), ui.RectTransform!.AnchoredPosition);

        _host.Step(60); // played once: holds the last pose
        Assert.Equal(10f, root.Transform.LocalPosition.X, 3);
        Assert.Equal(0f, look.Color.A, 3);
    }

    [Fact]
    public void ColourTracksFallBackToAColorProperty()
    {
        var go = new GameObject("tinted");
        var tint = go.AddComponent<PlainTint>();
        // The alpha track may change only the fourth component, so the red of 0.2 must survive the
        // fade.
        var clip = new AnimationClip("fade", 1f).Add(Track.Alpha("", (0f, 1f), (1f, 0f)));
        var c = new AnimatorController();
        c.AddState("Fade", clip);
        go.AddComponent<Animator>().Controller = c;
        _host.Step(60);
        Assert.Equal(0f, tint.Color.A, 2);
        Assert.Equal(0.2f, tint.Color.R, 3);
    }

    [Fact]
    public void SpriteFramesAndFadesDriveSpriteRenderersAndImages()
    {
        var a = Sprite.Create("a", new VectorPicture(10, 10));
        var b = Sprite.Create("b", new VectorPicture(10, 10));
        var root = new GameObject("gunman");
        var body = root.AddComponent<SpriteRenderer>();
        var icon = new GameObject("Icon", root.Transform, ui: true).AddComponent<Image>();
        // The icon's tracks have a single key each, so their values hold for the whole clip.
        var clip = new AnimationClip("pose", 1f, loop: true)
            .Add(Track.Sprite("", (0f, a), (0.5f, b)))
            .Add(Track.Alpha("", (0f, 1f), (1f, 0f)))
            .Add(Track.Sprite("Icon", (0f, b)))
            .Add(Track.Color("Icon", (0f, Color.Red)));
        var c = new AnimatorController();
        c.AddState("Pose", clip);
        root.AddComponent<Animator>().Controller = c;
        // 15 frames are 0.25 s: the first sprite still shows and alpha has fallen to 0.75. The
        // next 30 bring the clip to 0.75 s, past the sprite key at 0.5 s and before the loop
        // wraps.
        _host.Step(15);
        Assert.Same(a, body.Sprite);
        Assert.Equal(0.75f, body.Color.A, 2);
        Assert.Same(b, icon.Sprite);
        Assert.Equal(Color.Red, icon.Color);
        _host.Step(30);
        Assert.Same(b, body.Sprite);
    }

    [Fact]
    public void SpriteFramesAreEvenlySpaced()
    {
        var f = Enumerable.Range(0, 4).Select(i => Sprite.Create("f" + i, new VectorPicture(4, 4))).ToArray();
        // Ten frames a second put the four keys at 0, 0.1, 0.2 and 0.3 s. EndTime is the time of
        // the last key, 0.3, and does not include that frame's own 0.1 s. A rate of zero is
        // refused with an exception.
        var t = Track.SpriteFrames("", 10f, f);
        Assert.Same(f[0], t.Evaluate(0.05f));
        Assert.Same(f[2], t.Evaluate(0.2f));
        Assert.Same(f[3], t.Evaluate(5f));
        Assert.Equal(0.3f, t.EndTime, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => Track.SpriteFrames("", 0f, f));
    }

    /// <summary>
    /// Offers a Color property but is neither a SpriteRenderer nor an Image, so a colour track can
    /// reach it only through the property itself.
    /// </summary>
    public sealed class PlainTint : Component
    {
        public Color Color { get; set; } = new(0.2f, 0.3f, 0.4f, 1f);
    }
}
