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
            LevelManager.THIS!.StartCoroutine(SparkleOff(sparkle, timeDelay));
        }
        StartFlight();
        var store = ReadWriteTextMission.THIS;
        store?.CheckMission(4);
        store?.CheckMission(5);
    }

    private static IEnumerator SparkleOff(GameObject sparkle, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        sparkle.SetActive(false);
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
        StartCoroutine(MoveToCounter());
    }

    /// <summary>Adds one to the counter at once, then closes in on it over a second of physics steps and goes back to the pool.</summary>
    public IEnumerator MoveToCounter()
    {
        AddToCounter(1);
        float elapsed = 0f;
        while (elapsed < FlightSeconds)
        {
            elapsed += Time.DeltaTime;
            if (endCoinPositon != null) Transform.Position = Vector3.Lerp(Transform.Position, endCoinPositon.Transform.Position, elapsed);
            yield return WaitForFixedUpdate.Instance;
        }
        moveSpecial = false;
        GameObject.SetActive(false);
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
        int.TryParse(text.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out int have);
        text.Content = (have + n).ToString(CultureInfo.InvariantCulture);
        if (player!.playerDead || Screens.RunEnd.Ended) LevelManager.THIS?.BankCoins();
    }
}
