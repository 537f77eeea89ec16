/*
 * Runs tweens on a GameHost stepped by hand, so time is counted in frames of 1/60 s and no test
 * waits on a real clock. A test starts a tween, steps to a chosen moment and compares the
 * transform, value or callback count with the figure worked out for that moment. Where a finished
 * tween is wanted, it steps at least one frame past the duration, so rounding in the summed frame
 * times cannot leave it just short.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Tweening;

public class TweenTests : IDisposable
{
    private readonly GameHost _host = new();

    public TweenTests() => _host.World.RethrowCallbackExceptions = true;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void PopupScalesInWithOutBackAndOutWithInBackThenDeactivates()
    {
        var popup = new GameObject("popup");
        popup.Transform.LocalScale = Vector3.Zero;
        int done = 0;
        Tween.Scale(popup.Transform, 1f, 0.3f, Ease.OutBack).OnComplete(() => done++);
        _host.Step(9); // 0.15 s: half-way in time, past half in size
        Assert.Equal(Easing.Evaluate(Ease.OutBack, 0.5f), popup.Transform.LocalScale.X, 3);
        // 9 + 10 = 19 frames, one more than the 18 that make 0.3 s. The scale must then be exactly
        // one, with no overshoot left.
        _host.Step(10);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        Assert.Equal(1, done);

        Tween.Scale(popup.Transform, 0f, 0.4f, Ease.InBack).OnComplete(() => popup.SetActive(false));
        // A quarter of the way in, the in-back curve is below zero, so going from 1 towards 0
        // gives a scale above 1.
        _host.Step(6); // 0.1 s: in-back first grows a little
        Assert.True(popup.Transform.LocalScale.X > 1f);
        _host.Step(19);
        Assert.Equal(Vector3.Zero, popup.Transform.LocalScale);
        Assert.False(popup.ActiveSelf);
        _host.Step(5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void DelayedLocalMoveReadsItsStartAfterTheDelay()
    {
        var parent = new GameObject("panel parent");
        parent.Transform.Position = new Vector3(100f, 0f, 0f);
        var panel = new GameObject("panel", parent.Transform);
        panel.Transform.LocalPosition = new Vector3(0f, -1000f, 0f);
        // The 0.5 s delay is 30 frames, split into two steps of 15 so that the panel can be moved
        // in the middle of it.
        var tw = Tween.MoveLocal(panel.Transform, Vector3.Zero, 0.5f, Ease.InOutBack).SetDelay(0.5f);
        _host.Step(15);
        panel.Transform.LocalPosition = new Vector3(0f, -500f, 0f); // moved during the delay: the tween starts here
        _host.Step(15);
        Assert.Equal(-500f, panel.Transform.LocalPosition.Y, 1);
        _host.Step(15);
        Assert.Equal(-250f, panel.Transform.LocalPosition.Y, 1);  // in-out-back is 0.5 at its middle
        _host.Step(16);
        Assert.True(tw.IsComplete);
        // Local zero under a parent at x = 100 is world x = 100; a tween on the world position
        // would have ended at the origin.
        Assert.Equal(new Vector3(100f, 0f, 0f), panel.Transform.Position);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 10f)]
    public void UnscaledTweensRunAtTimeScaleZero(bool unscaled, float expected)
    {
        var go = new GameObject("mover");
        Time.TimeScale = 0f;
        var tw = Tween.Move(go.Transform, new Vector3(10f, 0f, 0f), 0.5f);
        if (unscaled) tw.SetUnscaled();
        // 40 frames are about 0.67 s, longer than the tween, so the scaled one stays at 0 because
        // its time stands still.
        _host.Step(40);
        Assert.Equal(expected, go.Transform.Position.X, 3);
    }

    [Fact]
    public void CancelledAndOrphanedTweensStopWithoutCompleting()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        int completions = 0;
        var ta = Tween.Move(a.Transform, new Vector3(1f, 0f, 0f), 1f).OnComplete(() => completions++);
        Tween.Scale(b.Transform, 5f, 1f).OnComplete(() => completions++);
        float seen = -1f;
        Tween.Value(b, 0f, 1f, 1f, v => seen = v).OnComplete(() => completions++);
        _host.Step(30);
        ta.Cancel();
        float stoppedAt = a.Transform.Position.X;
        EngineObject.Destroy(b);
        // 30 + 60 frames pass the 1 s duration, so a tween that survived the cancel or the
        // destroyed object would have completed by now.
        _host.Step(60);
        Assert.Equal(stoppedAt, a.Transform.Position.X);
        Assert.Equal(0, completions);
        Assert.InRange(seen, 0.45f, 0.55f);
        Assert.False(Tween.IsTweening(a));
    }

    [Fact]
    public void CancelByObjectAndRotateAndValue()
    {
        var go = new GameObject("wheel");
        Tween.Rotate(go.Transform, new Vector3(0f, 0f, 90f), 1f);
        Tween.Scale(go.Transform, 2f, 1f);
        Assert.True(Tween.IsTweening(go));
        _host.Step(30);
        Assert.Equal(45f, go.Transform.LocalEulerAngles.Z, 1);
        Tween.Cancel(go);
        Assert.False(Tween.IsTweening(go));

        var values = new List<float>();
        Tween.Value(10f, 20f, 0.1f, values.Add);
        _host.Step(10);
        Assert.Equal(20f, values[^1]);
        // The count also shows that the callback is not run at the start value, nor in the four
        // frames after the end.
        Assert.Equal(6, values.Count); // 0.1 s of 1/60 s frames, the last one landing on the end value
    }

    [Fact]
    public void CompletionCallbacksMayStartNewTweens()
    {
        var go = new GameObject("chain");
        Tween.MoveLocal(go.Transform, new Vector3(1f, 0f, 0f), 0.1f)
            .OnComplete(() => Tween.MoveLocal(go.Transform, new Vector3(1f, 1f, 0f), 0.1f));
        // Two tweens of 6 frames need about 12; the rest is slack for the frame in which the
        // second one starts.
        _host.Step(20);
        Assert.Equal(new Vector3(1f, 1f, 0f), go.Transform.LocalPosition);
    }

    [Fact]
    public void BadArgumentsAreRefused()
    {
        var go = new GameObject("x");
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Move(go.Transform, Vector3.One, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Move(go.Transform, Vector3.One, float.NaN));
        // The empty span is made inside the lambda because a span cannot be captured by one.
        // Assert.Throws wants exactly this exception type, not a derived one.
        Assert.Throws<ArgumentException>(() => Tween.PointOnPath(ReadOnlySpan<Vector3>.Empty, 0.5f));
    }
}
