/*
 * Runs two holders side by side and compares their angle and height after every frame. One is
 * driven by rented RotationTask and IdleBobTask objects, the other by the plain iterators Turn and
 * Bob. Both get the same arguments in the same order, so a difference in timing, or state left
 * over in a rented task, shows as a drift between them.
 */
using System.Collections;
using Tidefray.Engine;
using Tidefray.Game.Player;

namespace Tidefray.Game.Tests.Run;

/// <summary>The boat's pooled turn and bob tasks step exactly like plain iterators written the obvious way.</summary>
public sealed class PooledMotionTaskTests : IDisposable
{
    private sealed class Holder : Behaviour { }

    private readonly GameHost _host = new(new HostOptions { Seed = 2 });

    public PooledMotionTaskTests() => _host.World.RethrowCallbackExceptions = true;

    public void Dispose()
    {
        // The time scale is static and one row halves it.
        Time.TimeScale = 1f;
        _host.Dispose();
    }

    /// <summary>
    /// Blends from the current angle, not from the one at the start, so overlapping turns pull on
    /// each other. It ends once elapsed time × speedAngle reaches distCovered: 10 and 0.7 take
    /// about 0.07 s of game time. The clamped last step lands exactly on the end angle.
    /// </summary>
    private static IEnumerator Turn(Transform t, float speedAngle, float distCovered, Vector3 end)
    {
        float start = Time.Elapsed;
        float progress = 0f;
        while (progress < distCovered)
        {
            progress = (Time.Elapsed - start) * speedAngle;
            var current = t.EulerAngles;
            float f = Mathf.Clamp01(progress / distCovered);
            t.EulerAngles = Vector3.LerpUnclamped(current, end, f);
            yield return WaitForFixedUpdate.Instance;
        }
    }

    private static IEnumerator Bob(Transform t)
    {
        yield return new WaitForSeconds(0.5f);
        var p = t.Position;
        t.Position = new Vector3(p.X, p.Y + MathF.Sin(2f * Time.Elapsed) * 0.01f, 0f);
    }

    [Theory]
    [InlineData(10f, 0.7f, 1f)]
    [InlineData(8f, 5f, 1f)]
    [InlineData(4f, 0.7f, 0.5f)]
    public void Turns_and_bobs_started_every_frame_match_plain_iterators(float speed, float dist, float timeScale)
    {
        var a = new GameObject("pooled").AddComponent<Holder>();
        var b = new GameObject("plain").AddComponent<Holder>();
        foreach (var h in new[] { a, b }) h.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        Time.TimeScale = timeScale;
        for (int frame = 0; frame < 120; frame++)
        {
            // The target sweeps from 75 to 104 degrees and jumps back every 30 frames, while
            // earlier turns are still running.
            var end = new Vector3(0f, 0f, 90f + (frame % 30) - 15f);
            a.StartCoroutineAndForget(RotationTask.Rent(a.Transform, speed, dist, end));
            b.StartCoroutine(Turn(b.Transform, speed, dist, end));
            if (frame % 3 == 0)
            {
                a.StartCoroutineAndForget(IdleBobTask.Rent(a.Transform));
                b.StartCoroutine(Bob(b.Transform));
            }
            _host.Step();
            Assert.Equal(b.Transform.EulerAngles.Z, a.Transform.EulerAngles.Z, 5);
            Assert.Equal(b.Transform.Position.Y, a.Transform.Position.Y, 6);
        }
    }
}
