using System.Collections;
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Player;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;

namespace Tidefray.Game.Pickups;

/// <summary>
/// A pooled coin. It waits to be touched by the boat (or, with <see cref="moveSpecial"/>, leaves at once); then it
/// flies to the coin counter, which counts it, and goes back to its pool. Its first child is the flight trail; its
/// collider sits on a child.
/// </summary>
public class CoinController : Behaviour
{
    public bool moveSpecial;
    public float timeDelay = 0.2f;
    public GameObject? endCoinPositon;

    /// <summary>Length of the flight to the counter, in seconds of physics steps.</summary>
    public const float FlightSeconds = 1f;

    private bool _flying;

    protected override void OnEnable()
    {
        endCoinPositon = GameObject.FindWithTag("Finish");
        _flying = false;
        Trail?.SetActive(false);
        var body = GetComponent<Rigidbody2D>();
        if (body != null)
        {
            body.BodyType = RigidbodyType2D.Dynamic;
            body.Velocity = Vector2.Zero;
        }
        var hit = Hit;
        if (!moveSpecial)
        {
            if (hit != null) hit.Enabled = true;
        }
        else
        {
            if (hit != null) hit.Enabled = false;
            Trail?.SetActive(true);
            StartFlight();
        }
    }

    private GameObject? Trail => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;

    private Collider2D? Hit => GetComponent<Collider2D>() ?? GetComponentInChildren<Collider2D>(includeInactive: true);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_flying || !other.CompareTag("Boat")) return;
        FXSound.PlayRandom(FXSound.THIS?.coinPickup);
        Trail?.SetActive(true);
        var sparkle = LevelManager.THIS?.GetPooledObject(15);
        if (sparkle != null)
        {
            sparkle.Transform.Position = Transform.Position;
            sparkle.SetActive(true);
            // The sparkle's own task: it outlives the coin's flight if it has to.
            LevelManager.THIS!.StartCoroutineAndForget(SparkleTask.Rent(sparkle, timeDelay));
        }
        StartFlight();
        var store = ReadWriteTextMission.THIS;
        store?.CheckMission(4);
        store?.CheckMission(5);
    }

    /// <summary>Hides a pickup sparkle after its time, as a pooled task (coins are picked up many times a minute).</summary>
    private sealed class SparkleTask : IEnumerator
    {
        private static readonly Stack<SparkleTask> Spare = new();
        private readonly WaitForSeconds _wait = new(0f);
        private GameObject? _sparkle;
        private bool _waited;

        public static SparkleTask Rent(GameObject sparkle, float seconds)
        {
            var t = Spare.Count > 0 ? Spare.Pop() : new SparkleTask();
            (t._sparkle, t._waited, t._wait.Seconds) = (sparkle, false, seconds);
            return t;
        }

        public object? Current => _wait;

        public bool MoveNext()
        {
            if (_sparkle is not { } sparkle) return false;
            if (!_waited)
            {
                _waited = true;
                return true;
            }
            _sparkle = null;
            Spare.Push(this);
            sparkle.SetActive(false);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private void StartFlight()
    {
        _flying = true;
        var hit = Hit;
        if (hit != null) hit.Enabled = false;
        var body = GetComponent<Rigidbody2D>();
        if (body != null)
        {
            body.Velocity = Vector2.Zero;
            body.BodyType = RigidbodyType2D.Kinematic;
        }
        StartCoroutineAndForget(FlightTask.Rent(this));
    }

    /// <summary>
    /// The flight, as a pooled task (coins fly every few seconds all fight long): adds one to the counter at once,
    /// then closes in on it over a second of physics steps and goes back to the coin pool; the task goes back to its
    /// own pool when it runs out (one stopped half-way is left to the collector).
    /// </summary>
    private sealed class FlightTask : IEnumerator
    {
        private static readonly Stack<FlightTask> Spare = new();
        private CoinController? _coin;
        private float _elapsed;
        private bool _started;

        public static FlightTask Rent(CoinController coin)
        {
            var t = Spare.Count > 0 ? Spare.Pop() : new FlightTask();
            (t._coin, t._elapsed, t._started) = (coin, 0f, false);
            return t;
        }

        public object? Current => WaitForFixedUpdate.Instance;

        public bool MoveNext()
        {
            if (_coin is not { } coin) return false;
            if (!_started)
            {
                _started = true;
                AddToCounter(1);
            }
            if (_elapsed < FlightSeconds)
            {
                _elapsed += Time.DeltaTime;
                if (coin.endCoinPositon != null)
                    coin.Transform.Position = Vector3.Lerp(coin.Transform.Position, coin.endCoinPositon.Transform.Position, _elapsed);
                return true;
            }
            _coin = null;
            Spare.Push(this);
            coin.moveSpecial = false;
            coin.GameObject.SetActive(false);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// The run's coins live in the counter text: read it as a whole number, add, write it back. A coin that
    /// reaches the counter after the death step or the run's end has banked the run is banked at once.
    /// </summary>
    public static void AddToCounter(int n)
    {
        var player = PlayerController.Intance;
        var text = player?.textCoinCollect;
        if (text == null) return;
        // As a number: a coin a second would otherwise make its digits in every frame that has one.
        text.TryGetNumber(out int have);
        text.SetNumber(have + n);
        if (player!.playerDead || Screens.RunEnd.Ended) LevelManager.THIS?.BankCoins();
    }
}
