using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Enemies;
using Tidefray.Game.Pickups;
using Tidefray.Game.Player;
using Tidefray.Game.Profile;

namespace Tidefray.Game.Run;

/// <summary>
/// The attract and soak bot ("--autoplay"). It plays through the same input a player gives: it presses the
/// touch-to-play key on the start screen, and in the run it watches the enemy shots, shells, bombs and missiles
/// and, when one is about to reach the boat or the gunman, gives the key swipe that jumps (Up) or dives (Down).
/// The keys go into the running host's <see cref="InputState"/> through <see cref="GameHost.InputFeed"/>, so the
/// engine turns them into the touch phases a finger would make, in a window as well as headless. Between dodges it
/// holds a finger down and lifts it by turns, so the boat keeps moving. The gunman aims and fires by himself; the bot leaves the panels of the run alone, so a
/// death ends the run when the second-chance clock runs out (it only deals out the poker chips and presses the
/// continue button of the mission-level screen that close a run with missions done), and the start screen that
/// follows is played again.
/// It lives on an object kept across scene loads.
/// </summary>
public sealed class AutoPlay : Behaviour
{
    /// <summary>The running bot, if any.</summary>
    public static AutoPlay? THIS;

    /// <summary>How far ahead (game seconds) a threat's course is followed.</summary>
    public float lookAhead = 1.2f;
    /// <summary>A threat whose course passes this close to the boat or the gunman is dodged.</summary>
    public float reach = 0.9f;
    /// <summary>Share of threats the bot reacts to: below 1 it misses one now and then, like a person.</summary>
    public float reactionChance = 1f;
    /// <summary>
    /// Seconds of holding the finger down (the boat pushes forward) and of letting go (the current carries it back),
    /// each drawn up to this long: a boat that keeps moving is hard to hit with the gunmen's slow aimed shots.
    /// Zero keeps the boat still.
    /// </summary>
    public float weaveSeconds = 0.7f;
    /// <summary>
    /// The finger is only held while the boat is left of this: pinned at the right wall, near the gunmen on the
    /// shore, a jump only goes straight up and their shots come too soon.
    /// </summary>
    public float weaveRightLimit = 1.5f;
    /// <summary>Whether the bot takes a weapon in the weapon pick when it can have one.</summary>
    public bool pickWeapons = true;
    /// <summary>Gunman bullets are dived under (true) or jumped over (false).</summary>
    public bool diveUnderBullets = true;
    /// <summary>Swipes given so far (jumps, dives).</summary>
    public int jumps, dives;
    /// <summary>Runs the bot has seen end (deaths that emptied the lives).</summary>
    public int runsEnded;
    /// <summary>
    /// How often each kind of enemy, enemy shot and pickup came into play since the bot started (a pooled copy
    /// counts again each time it comes back). The totals are logged at the end of every run, for soak reports.
    /// </summary>
    public readonly SortedDictionary<string, int> seen = new(StringComparer.Ordinal);

    private static readonly string[] ThreatTags = { "BulletEnemy", "GunBulletEnemy", "BulletSubmarine", "Bomb" };
    private readonly Dictionary<GameObject, Vector3> _lastSeen = new();
    private readonly HashSet<GameObject> _ignored = new();
    private readonly HashSet<GameObject> _seenNow = new();
    private readonly List<GameObject> _found = new();
    private readonly List<GameObject> _stale = new();
    private System.Random _dice = new(1);
    private float _nextPlayPress;
    private float _nextTally;
    private bool _deathLogged;
    private readonly Dictionary<string, HashSet<GameObject>> _inPlay = new(StringComparer.Ordinal);
    private float _weaveSwitch;

    // What the bot gives the next frame: a key pressed for that one frame, and the finger down or up.
    private KeyCode _key = KeyCode.None, _fedKey = KeyCode.None;
    private bool _finger, _fedFinger;
    private GameHost? _host;

    /// <summary>Puts the bot into the running world, once.</summary>
    public static AutoPlay Install()
    {
        if (THIS != null) return THIS;
        var go = new GameObject("AutoPlay");
        DontDestroyOnLoad(go);
        return go.AddComponent<AutoPlay>();
    }

    protected override void Awake()
    {
        THIS = this;
        // Its own dice, seeded from the run's generator, so a seeded run replays the bot's choices too.
        _dice = new System.Random(Tidefray.Engine.Random.Range(0, int.MaxValue));
        _host = GameHost.Current;
        if (_host is not null) _host.InputFeed += Feed;
    }

    protected override void OnDestroy()
    {
        if (_host is not null) _host.InputFeed -= Feed;
        _host = null;
        if (THIS == this) THIS = null;
    }

    /// <summary>
    /// Writes the bot's presses into the frame's input, after the platform's own: a key is down for one frame and
    /// up the next, and a finger the bot put down stays down until it lifts it.
    /// </summary>
    private void Feed(InputState input)
    {
        if (_fedKey != KeyCode.None)
        {
            input.KeysDown.Remove(_fedKey);
            _fedKey = KeyCode.None;
        }
        if (_key != KeyCode.None)
        {
            input.KeysDown.Add(_key);
            _fedKey = _key;
            _key = KeyCode.None;
        }
        if (_finger)
        {
            input.PointerDown = true;
            input.PointerPosition = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f);
        }
        else if (_fedFinger) input.PointerDown = false;
        _fedFinger = _finger;
    }

    protected override void Update()
    {
        // A key given this frame is let go of in the next before anything else is pressed.
        if (_fedKey != KeyCode.None || _key != KeyCode.None) return;
        var lm = LevelManager.THIS;
        if (lm == null) return;
        if (!lm.startingGame)
        {
            _finger = false;
            PressPlay(lm);
            return;
        }
        var pc = PlayerController.Intance;
        Tally(pc);
        if (pc == null || pc.playerDead || MenuPlayingGame.checkPaused != 0)
        {
            _finger = false;
            if (pc != null && pc.playerDead) PressContinue();
            return;
        }
        if (Dodge(pc)) return;
        if (pickWeapons && PickWeapon()) return;
        Weave(pc);
    }

    /// <summary>
    /// In the weapon pick, the bot takes the weapon with the most stars it can have (a free use or coins enough),
    /// the rocket and the flame thrower first among equals, with its number key.
    /// </summary>
    private bool PickWeapon()
    {
        var lm = LevelManager.THIS;
        var panel = lm != null ? lm.setUpGunCanvas : null;
        if (panel == null || !panel.ActiveInHierarchy) return false;
        var pick = panel.GetComponent<Screens.SetUpGun>();
        if (pick == null || pick.buttonClicked || pick.IsOut || pick.Elapsed < 0.5f) return false;
        int best = -1, bestStars = -1;
        foreach (int slot in PickOrder)
        {
            if (!pick.CanPick(slot)) continue;
            int stars = WeaponStars.Stars(Screens.SetUpGun.WeaponOf(slot));
            if (stars > bestStars) (best, bestStars) = (slot, stars);
        }
        if (best < 0) return false;
        Press(KeyCode.Alpha1 + best);
        return true;
    }

    private static readonly int[] PickOrder = { 1, 3, 0, 2 };

    // Hold and let go by turns, the finger low in the middle of the screen, away from the buttons.
    private void Weave(PlayerController pc)
    {
        if (weaveSeconds <= 0f || pc.Transform.Position.X > weaveRightLimit)
        {
            _finger = false;
            return;
        }
        if (Time.Elapsed < _weaveSwitch) return;
        _finger = !_finger;
        _weaveSwitch = Time.Elapsed + (float)(0.3 + _dice.NextDouble() * weaveSeconds);
    }

    private void PressPlay(LevelManager lm)
    {
        if (lm.touchPlay || Time.UnscaledElapsed < _nextPlayPress) return;
        var touch = FindObjectOfType<TouchToPlay>();
        if (touch == null || touch.Pressed || !touch.IsActiveAndEnabled) return;
        _nextPlayPress = Time.UnscaledElapsed + 0.5f;
        _key = KeyCode.Return;
    }

    // Four times a second: what is in play now and was not at the last look counts as one more appearance.
    private void Tally(PlayerController? pc)
    {
        if (pc != null && pc.playerDead && pc.liveCurrent <= 0 && !_deathLogged)
        {
            _deathLogged = true;
            runsEnded++;
            var lm = LevelManager.THIS;
            // Count 2k - 1 is stage k's interlude and 2k its fight.
            int stage = lm != null ? Math.Clamp((lm.checkGameState + 1) / 2, 1, 9) : 1;
            Log.Write($"Autoplay: run {runsEnded} ended at stage {stage}; seen so far: " +
                string.Join(", ", seen.Select(kv => $"{kv.Key} {kv.Value}")));
        }
        else if (pc != null && !pc.playerDead) _deathLogged = false;
        if (Time.Elapsed < _nextTally) return;
        _nextTally = Time.Elapsed + 0.25f;
        // One walk over what is active, sorted into the kinds the tally counts.
        foreach (var set in _tallied.Values) set.Clear();
        foreach (var go in World.Current.ActiveObjects())
        {
            if (go.CompareTag("GunType")) Tallied("weapon gift").Add(go);
            else if (go.CompareTag("Clover")) Tallied("clover").Add(go);
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                string? kind = c switch
                {
                    EnemyController e => e.moveSpecial ? "flying gunman" : "gunman",
                    BoatController => "enemy boat",
                    BulletBoatController => "boat shell",
                    SubMarineController => "submarine",
                    BulletSubMarineController => "submarine missile",
                    AirController => "bomber",
                    BulletAirController => "bomb",
                    AirFollowController => "following aircraft",
                    BombController => "sea mine",
                    CoinController => "coin",
                    DollarMove => "dollar",
                    GiftController => "gift crate",
                    _ => null,
                };
                if (kind != null) Tallied(kind).Add(go);
            }
        }
        foreach (string kind in TallyKinds) Note(kind, Tallied(kind));
    }

    private static readonly string[] TallyKinds =
    {
        "gunman", "flying gunman", "enemy boat", "boat shell", "submarine", "submarine missile", "bomber", "bomb",
        "following aircraft", "sea mine", "coin", "dollar", "gift crate", "weapon gift", "clover",
    };
    private readonly Dictionary<string, HashSet<GameObject>> _tallied = new(StringComparer.Ordinal);

    private HashSet<GameObject> Tallied(string kind)
    {
        if (!_tallied.TryGetValue(kind, out var set)) _tallied[kind] = set = new HashSet<GameObject>();
        return set;
    }

    private void Note(string kind, HashSet<GameObject> now)
    {
        if (!_inPlay.TryGetValue(kind, out var before)) _inPlay[kind] = before = new HashSet<GameObject>();
        int added = 0;
        foreach (var go in now) if (!before.Contains(go)) added++;
        if (added > 0) seen[kind] = seen.GetValueOrDefault(kind) + added;
        before.Clear();
        foreach (var go in now) before.Add(go); // not UnionWith: it takes the set as an IEnumerable and boxes its walk
    }

    /// <summary>
    /// A run that completed missions ends on the mission-level screen, which waits for its continue button: the bot
    /// presses it once the screen's own show is over, so the start screen comes back and the next run begins.
    /// </summary>
    private void PressContinue()
    {
        if (Time.UnscaledElapsed < _nextPlayPress) return;
        if (PressPoker()) return;
        var screen = FindObjectOfType<Screens.Archivement>();
        if (screen == null || !screen.IsActiveAndEnabled || screen.IsLevelUpRunning) return;
        var next = screen.buttonNext;
        if (next == null || !next.ActiveInHierarchy) return;
        var button = next.GetComponent<Button>();
        if (button == null || !button.IsActiveAndEnabled) return;
        _nextPlayPress = Time.UnscaledElapsed + 0.5f;
        button.Click();
    }

    /// <summary>
    /// The poker table that opens before the mission-level screen: the bot deals while chips last (each show played
    /// out), then closes it. True while the table shows.
    /// </summary>
    private bool PressPoker()
    {
        var table = Screens.CanvasController.THIS;
        if (table == null || !table.IsActiveAndEnabled) return false;
        if (table.IsShowing) return true;
        var deal = table.buttonDraw;
        var button = deal != null && deal.IsActiveAndEnabled && deal.Interactable ? deal : table.buttonClose;
        if (button == null || !button.IsActiveAndEnabled) return true;
        _nextPlayPress = Time.UnscaledElapsed + 0.5f;
        button.Click();
        return true;
    }

    private void Press(KeyCode key) => _key = key;

    // How the boat moves after a jump or a dive from the surface, every 0.1 s for 1.5 s (measured in the run).
    private static readonly Vector2[] JumpPath =
    {
        new(0f, 0f), new(0.42f, 0.54f), new(0.83f, 0.94f), new(1.22f, 1.2f), new(1.59f, 1.34f), new(1.94f, 1.36f),
        new(2.27f, 1.26f), new(2.59f, 1.05f), new(2.89f, 0.74f), new(3.18f, 0.33f), new(3.29f, 0.13f), new(3.28f, 0.07f),
        new(3.25f, 0.01f), new(3.21f, -0.03f), new(3.15f, -0.02f), new(3.07f, 0.02f),
    };
    private static readonly Vector2[] DivePath =
    {
        new(0f, 0f), new(0.29f, -0.42f), new(0.54f, -0.7f), new(0.7f, -0.74f), new(0.77f, -0.59f), new(0.81f, -0.3f),
        new(0.91f, 0.07f), new(0.99f, 0.34f), new(1.06f, 0.49f), new(1.13f, 0.52f), new(1.19f, 0.43f), new(1.25f, 0.23f),
        new(1.27f, 0.1f), new(1.27f, 0.02f), new(1.24f, -0.07f), new(1.2f, -0.12f),
    };
    // Staying on: the boat keeps its way along the surface (the finger's push or the current).
    private readonly Vector2[] StayPath = new Vector2[16];
    private const float PathStep = 0.1f;
    private const float LeftWallX = -4.45f, RightWallX = 4.85f;

    private readonly List<(Vector3 P, Vector3 V)> _threats = new();

    /// <summary>True when the bot acted on a threat this frame (a swipe, or lifting the finger to give one next).</summary>
    private bool Dodge(PlayerController pc)
    {
        float dt = Time.DeltaTime;
        var boat = pc.Transform.Position;
        var receiver = pc.GetComponentInChildren<ShootAndCollisionPlayer>();
        var figure = receiver != null ? receiver.Transform.Position + new Vector3(0f, 0.6f, 0f) : boat + new Vector3(0f, 0.8f, 0f);

        float vx = pc.player != null ? pc.player.Velocity.X : 0f;
        for (int i = 0; i < StayPath.Length; i++) StayPath[i] = new Vector2(vx * i * PathStep, 0f);
        _seenNow.Clear();
        _threats.Clear();
        _found.Clear();
        foreach (var go in World.Current.ActiveTaggedObjects())
            if (Array.IndexOf(ThreatTags, go.Tag) >= 0) _found.Add(go);
        {
            foreach (var go in _found)
            {
                _seenNow.Add(go);
                var p = go.Transform.Position;
                bool known = _lastSeen.TryGetValue(go, out var last);
                _lastSeen[go] = p;
                if (!known || dt <= 0f || _ignored.Contains(go)) continue;
                // The body's own velocity when it has one (exact, and right for a pooled shot put back at once).
                var body = go.GetComponent<Rigidbody2D>();
                var v = body != null && body.BodyType != RigidbodyType2D.Static ? new Vector3(body.Velocity.X, body.Velocity.Y, 0f) : (p - last) / dt;
                // A person misses one now and then.
                if (reactionChance < 1f && Clearance(p, v, boat, figure, StayPath, out _) < reach && _dice.NextDouble() >= reactionChance)
                {
                    _ignored.Add(go);
                    continue;
                }
                _threats.Add((p, v));
            }
        }
        // Forget the threats that are gone (pooled shots come back as new ones).
        _stale.Clear();
        foreach (var go in _lastSeen.Keys) if (!_seenNow.Contains(go)) _stale.Add(go);
        foreach (var go in _stale)
        {
            _lastSeen.Remove(go);
            _ignored.Remove(go);
        }

        if (!(pc.canFly && pc.canSwim) || _threats.Count == 0) return false;
        // Stay put unless something reaches the boat or the gunman soon; then take the move that keeps clearest.
        float stay = float.MaxValue, soonest = float.MaxValue;
        foreach (var (p, v) in _threats)
        {
            float c = Clearance(p, v, boat, figure, StayPath, out float when);
            stay = Math.Min(stay, c);
            if (c < reach) soonest = Math.Min(soonest, when);
        }
        if (stay >= reach || soonest > lookAhead) return false;
        float jump = float.MaxValue, dive = float.MaxValue;
        foreach (var (p, v) in _threats)
        {
            jump = Math.Min(jump, Clearance(p, v, boat, figure, JumpPath, out _));
            dive = Math.Min(dive, Clearance(p, v, boat, figure, DivePath, out _));
        }
        if (!pc.effectAfterSwim || !diveUnderBullets) dive = float.MinValue;
        if (Math.Max(jump, dive) <= stay) return false;
        // A held finger is lifted first: the swipe keys only act while no touch is down.
        if (_finger || _fedFinger)
        {
            _finger = false;
            _weaveSwitch = Time.Elapsed + 0.3f;
            return true;
        }
        // A dive is short and keeps the boat by the left wall; a jump is long in the air, where no dodge is possible.
        bool jumpIt = dive >= reach ? false : jump >= reach || jump >= dive;
        if (jumpIt)
        {
            Press(KeyCode.UpArrow);
            jumps++;
        }
        else
        {
            Press(KeyCode.DownArrow);
            dives++;
        }
        return true;
    }

    /// <summary>
    /// The smallest distance between a threat at p moving at v and the boat or the gunman moving along a path,
    /// over the path's span, and the time it happens.
    /// </summary>
    private static float Clearance(Vector3 p, Vector3 v, Vector3 boat, Vector3 figure, Vector2[] path, out float when)
    {
        float best = float.MaxValue;
        when = 0f;
        for (int i = 0; i < path.Length; i++)
        {
            float t = i * PathStep;
            float tx = p.X + v.X * t, ty = p.Y + v.Y * t;
            // The walls at the screen edges stop the boat.
            float x = Math.Clamp(boat.X + path[i].X, LeftWallX, RightWallX) - boat.X;
            float bx = boat.X + x - tx, by = boat.Y + path[i].Y - ty;
            float fx = figure.X + x - tx, fy = figure.Y + path[i].Y - ty;
            float d = MathF.Sqrt(Math.Min(bx * bx + by * by, fx * fx + fy * fy));
            if (d < best)
            {
                best = d;
                when = t;
            }
        }
        return best;
    }
}
