using System.Collections;
using Tidefray.Engine;
using Tidefray.Game.Enemies;
using Tidefray.Game.Framework;
using Tidefray.Game.Run;
using Random = Tidefray.Engine.Random;

namespace Tidefray.Game.Scenery;

/// <summary>
/// The water surface's trigger area: enemy bullets, coins and notes splash where they fall in, a boat shell explodes
/// on the water, a submarine missile bursts out with a big splash and lights its flame.
/// </summary>
public class WaterCollision : Behaviour
{
    public const int SmallSplashPool = 13, BigSplashPool = 14;
    public const float SmallSplashSeconds = 0.5f, BigSplashSeconds = 1.5f;

    private static readonly string[] InTags = { "GunBulletEnemy", "Dollar", "Coin", "BulletEnemy" };
    // Made once: the missile check runs for everything that leaves the water.
    private static readonly string[] SubmarineTags = { "BulletSubmarine" };

    /// <summary>Starts the splash task: a splash from the pool just under the object, switched off again after <paramref name="seconds"/>.</summary>
    public void HitWater(GameObject o, int pool, float seconds) => StartCoroutineAndForget(SplashTask.Rent(o.Transform.Position, pool, seconds));

    private static readonly WaitForSeconds SmallSplashWait = new(SmallSplashSeconds), BigSplashWait = new(BigSplashSeconds);

    /// <summary>
    /// A splash as a timed task: shots and coins fall in the water every few frames, so finished ones go back to a
    /// small pool and are handed out again. It steps as the iterator it replaces would: the splash is taken from its
    /// pool and shown at the first step, and switched off after the wait.
    /// </summary>
    private sealed class SplashTask : IEnumerator
    {
        private static readonly Stack<SplashTask> Spare = new();

        private Vector3 _at;
        private int _pool, _step;
        private float _seconds;
        private GameObject? _splash;

        public static SplashTask Rent(Vector3 at, int pool, float seconds)
        {
            var t = Spare.Count > 0 ? Spare.Pop() : new SplashTask();
            (t._at, t._pool, t._seconds, t._step, t._splash) = (at, pool, seconds, 0, null);
            return t;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (_step == 2) return false;
            if (_step == 0)
            {
                _step = 1;
                _splash = LevelManager.THIS?.GetPooledObject(_pool);
                if (_splash != null)
                {
                    _splash.Transform.Position = new Vector3(_at.X, _at.Y - 0.1f, 0f);
                    _splash.SetActive(true);
                    Current = _seconds == SmallSplashSeconds ? SmallSplashWait : _seconds == BigSplashSeconds ? BigSplashWait : new WaitForSeconds(_seconds);
                    return true;
                }
            }
            else if (_step == 1) _splash!.SetActive(false);
            // Ran out: back to the pool (one stopped on the way is simply left to the collector).
            (_step, _splash, Current) = (2, null, null);
            Spare.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = EnemyHits.Tagged(other, InTags);
        var fx = FXSound.THIS;
        if (go.CompareTag("GunBulletEnemy"))
        {
            FXSound.PlayRandom(fx?.bulletHitWater);
            go.SetActive(false);
            HitWater(go, SmallSplashPool, SmallSplashSeconds);
        }
        else if (go.CompareTag("Dollar"))
        {
            go.SetActive(false);
            HitWater(go, SmallSplashPool, SmallSplashSeconds);
        }
        else if (go.CompareTag("Coin"))
        {
            var drops = fx?.waterCoinDrop;
            if (drops is { Length: > 0 }) FXSound.PlayOneShot(drops, Random.Range(0, Math.Min(2, drops.Length)));
            HitWater(go, SmallSplashPool, SmallSplashSeconds);
        }
        else if (go.CompareTag("BulletEnemy"))
        {
            FXSound.PlayRandom(fx?.expolision);
            FXSound.PlayRandom(fx?.waterSplashBig);
            HitWater(go, BigSplashPool, BigSplashSeconds);
            ShellBurst(go);
        }
    }

    /// <summary>A shell on the water: its trail stops, its explosion shows unturned, both stay behind a second; the shell goes at once.</summary>
    public static void ShellBurst(GameObject shell)
    {
        // Both parts are taken before either is detached: detaching the trail moves the explosion's index.
        var t = shell.Transform;
        var trail = t.ChildCount > ShellLayout.TrailChild ? t.GetChild(ShellLayout.TrailChild).GameObject : null;
        var explosion = t.ChildCount > ShellLayout.ExplosionChild ? t.GetChild(ShellLayout.ExplosionChild).GameObject : null;
        if (trail != null)
        {
            trail.GetComponent<ParticleSystem>()?.Stop();
            trail.Transform.SetParent(null, true);
            Destroy(trail, 1f);
        }
        if (explosion != null)
        {
            explosion.Transform.Rotation = Quaternion.Identity;
            explosion.SetActive(true);
            explosion.Transform.SetParent(null, true);
            Destroy(explosion, 1f);
        }
        Destroy(shell);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        var go = EnemyHits.Tagged(other, SubmarineTags);
        if (!go.CompareTag("BulletSubmarine")) return;
        var fx = FXSound.THIS;
        FXSound.PlayRandom(fx?.waterSplashBig);
        FXSound.Play(fx?.boatShot);
        HitWater(go, BigSplashPool, BigSplashSeconds);
        if (go.Transform.ChildCount > 0) go.Transform.GetChild(0).GameObject.SetActive(true);
    }
}
