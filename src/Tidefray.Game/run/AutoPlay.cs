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
    /// <summary>Share of threats the bot reacts to: below 1 it misses one now and then, like a person.</summary>
    public float reactionChance = 1f;
    /// <summary>
    /// Between threats the boat keeps moving between these two x positions: the finger is held (the boat pushes
    /// forward) until it passes the right one and let go (the current carries it back) until it passes the left one.
    /// A moving boat is hard to hit with the gunmen's slow aimed shots, and away from the walls it has room to go
    /// either way; too far right the gunmen on the shore are close and their shots come too soon.
    /// </summary>
    public float weaveLeft = -3f, weaveRight = -1f;
    /// <summary>False keeps the boat still between dodges.</summary>
    public bool weave = true;
    /// <summary>Whether the bot takes a weapon in the weapon pick when it can have one.</summary>
    public bool pickWeapons = true;
    /// <summary>Swipes given so far (jumps, dives).</summary>
    public int jumps, dives;
    /// <summary>The last swipe ("jump" or "dive"), its game time, and the clearances the bot weighed for it (for soak traces).</summary>
    public string lastSwipe = "";
    /// <summary>Whether the bot holds a finger down now.</summary>
    public bool FingerDown => _finger;
    public float lastSwipeAt = -100f, lastStay, lastJump, lastDive;
    /// <summary>The gaps of the four moves at the bot's last look with a threat on screen, when that was, and the time to the hit if it keeps on.</summary>
    public float nowKeep, nowToggle, nowJump, nowDive, nowWhen, nowAt;
    /// <summary>Runs the bot has seen end (deaths that emptied the lives).</summary>
    public int runsEnded;
    /// <summary>
    /// How often each kind of enemy, enemy shot and pickup came into play since the bot started (a pooled copy
    /// counts again each time it comes back). The totals are logged at the end of every run, for soak reports.
    /// </summary>
    public readonly SortedDictionary<string, int> seen = new(StringComparer.Ordinal);

    private static readonly string[] ThreatTags = { "BulletEnemy", "GunBulletEnemy", "BulletSubmarine", "Bomb" };
    // Where each threat was last frame, with the id it had then: a template's reused copy is a new threat.
    private readonly Dictionary<GameObject, (Vector3 At, int Id)> _lastSeen = new();
    private readonly HashSet<GameObject> _ignored = new();
    private readonly HashSet<GameObject> _seenNow = new();
    private readonly List<GameObject> _found = new();
    private readonly List<GameObject> _stale = new();
    private System.Random _dice = new(1);
    private float _nextPlayPress;
    private float _nextTally;
    private bool _deathLogged;
    // The ids of what each kind had in play at the last tally (a reused template copy has new ones).
    private readonly Dictionary<string, HashSet<int>> _inPlay = new(StringComparer.Ordinal);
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
            _finger = _push = false;
            PressPlay(lm);
            return;
        }
        var pc = PlayerController.Intance;
        Tally(pc);
        if (pc == null || pc.playerDead || MenuPlayingGame.checkPaused != 0)
        {
            _finger = _push = false;
            if (pc != null && pc.playerDead) PressContinue();
            return;
        }
        if (!Dodge(pc) && !(pickWeapons && PickWeapon())) Weave(pc);
        // Pushing is tapping: each touch that begins on the surface gives the boat a shove forward (a finger left
        // resting only just holds it against the current).
        _finger = _push && (Time.Elapsed - _pushSince) % TapPeriod < TapDown;
    }

    private const float TapPeriod = 0.25f, TapDown = 0.15f;
    private bool _push;
    private float _pushSince;

    private void Push(bool on)
    {
        if (on && !_push) _pushSince = Time.Elapsed;
        _push = on;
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

    // Hold and let go by turns (the finger low in the middle of the screen, away from the buttons).
    private void Weave(PlayerController pc)
    {
        if (!weave)
        {
            Push(false);
            return;
        }
        if (!_toggleSafe || Time.Elapsed < _weaveSwitch) return;
        float x = pc.Transform.Position.X;
        if (x < weaveLeft) Push(true);
        else if (x > weaveRight) Push(false);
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
        if (!_inPlay.TryGetValue(kind, out var before)) _inPlay[kind] = before = new HashSet<int>();
        int added = 0;
        foreach (var go in now) if (!before.Contains(go.InstanceId)) added++;
        if (added > 0) seen[kind] = seen.GetValueOrDefault(kind) + added;
        before.Clear();
        foreach (var go in now) before.Add(go.InstanceId);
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

    // How the gunman's hit box moves after a jump or a dive from the surface, every 0.1 s of game time for 2.5 s,
    // landing and settling included (measured in the run: the mean over a few hundred swipes, tilt included).
    private static readonly Vector2[] JumpPath =
    {
        new(0.04f, 0.05f), new(0.23f, 0.39f), new(0.46f, 0.72f), new(0.73f, 0.96f), new(1.01f, 1.08f), new(1.31f, 1.10f),
        new(1.66f, 1.07f), new(2.04f, 0.94f), new(2.44f, 0.69f), new(2.82f, 0.33f), new(2.86f, 0.10f), new(2.77f, 0.02f),
        new(2.77f, -0.05f), new(2.75f, -0.09f), new(2.72f, -0.09f), new(2.69f, -0.05f), new(2.67f, -0.01f), new(2.65f, 0.02f),
        new(2.64f, 0.02f), new(2.61f, -0.01f), new(2.60f, -0.05f), new(2.56f, -0.06f), new(2.54f, -0.06f), new(2.48f, -0.04f),
        new(2.53f, -0.02f), new(2.50f, 0f),
    };
    private static readonly Vector2[] DivePath =
    {
        new(0.03f, -0.04f), new(0.28f, -0.33f), new(0.60f, -0.55f), new(0.79f, -0.59f), new(0.84f, -0.47f), new(0.82f, -0.26f),
        new(1.00f, 0.06f), new(1.14f, 0.34f), new(1.24f, 0.47f), new(1.38f, 0.50f), new(1.48f, 0.45f), new(1.62f, 0.32f),
        new(1.77f, 0.13f), new(1.73f, 0.02f), new(1.75f, -0.04f), new(1.73f, -0.09f), new(1.76f, -0.10f), new(1.73f, -0.07f),
        new(1.76f, -0.02f), new(1.73f, 0.01f), new(1.76f, 0.01f), new(1.72f, -0.01f), new(1.73f, -0.05f), new(1.67f, -0.06f),
        new(1.66f, -0.06f), new(1.62f, -0.05f),
    };
    private const float PathStep = 0.1f;
    // Where the walls at the screen's edges have stopped the boat so far (they follow the window's shape).
    private float _leftWall = -4.4f, _rightWall = 4.4f;

    // What the bot can see of a threat: where it is, how it moves, whether it falls, how big it is.
    private readonly struct Threat
    {
        public readonly Vector2 P, V;
        public readonly float G, R;
        public Threat(Vector2 p, Vector2 v, float g, float r) { P = p; V = v; G = g; R = r; }
        public Vector2 At(float t) => new(P.X + V.X * t, P.Y + V.Y * t + 0.5f * G * t * t);
    }

    private readonly List<Threat> _threats = new();
    /// <summary>How far ahead (game seconds) each choice is followed: a jump's flight and what comes after landing.</summary>
    public float horizon = 2.5f;
    /// <summary>A choice that keeps every threat this far from the gunman is safe.</summary>
    public float safeGap = 0.12f;
    /// <summary>What a swipe must keep on top of that: the boat's flight varies from one swipe to the next.</summary>
    public float swipeMargin = 0.15f;
    private const float Step = 0.05f;
    private enum Move { Keep, Toggle, Jump, Dive }
    private readonly float[] _gap = new float[4];
    private readonly float[] _when = new float[4];
    private bool _toggleSafe = true;

    /// <summary>
    /// True when the bot acted on a threat this frame (a swipe, a change of the finger, or lifting the finger to
    /// give a swipe next). Every threat on screen is followed along its course (shells and bombs fall), and each
    /// move the player has on the surface (keep the finger as it is, change it, jump, dive) is followed along the
    /// boat's course for it; the bot keeps what it does while that stays clear of the gunman, and otherwise takes
    /// the clearest move, a swipe only when the threat is close (in the air or under water nothing can be changed).
    /// </summary>
    private bool Dodge(PlayerController pc)
    {
        float dt = Time.DeltaTime;
        var boat = pc.Transform.Position;
        _leftWall = Math.Min(_leftWall, boat.X);
        _rightWall = Math.Max(_rightWall, boat.X);
        var receiver = pc.GetComponentInChildren<ShootAndCollisionPlayer>();
        var hitBox = receiver != null ? receiver.GetComponent<Collider2D>() : null;
        Rect box = hitBox != null ? hitBox.Bounds : new Rect(boat.X - 0.45f, boat.Y + 0.2f, 0.6f, 1.5f);

        _planned = 0;
        _seenNow.Clear();
        _threats.Clear();
        _found.Clear();
        foreach (var go in World.Current.ActiveTaggedObjects())
            if (Array.IndexOf(ThreatTags, go.Tag) >= 0) _found.Add(go);
        float gravity = Physics2D.Gravity.Y;
        foreach (var go in _found)
        {
            _seenNow.Add(go);
            var p = go.Transform.Position;
            bool known = _lastSeen.TryGetValue(go, out var was) && was.Id == go.InstanceId;
            if (!known) _ignored.Remove(go);
            var last = was.At;
            _lastSeen[go] = (p, go.InstanceId);
            if (!known || dt <= 0f || _ignored.Contains(go)) continue;
            // The body's own velocity when it has one (exact, and right for a pooled shot put back at once).
            var body = go.GetComponent<Rigidbody2D>();
            bool moving = body != null && body.BodyType != RigidbodyType2D.Static;
            var v = moving ? body!.Velocity : new Vector2((p.X - last.X) / dt, (p.Y - last.Y) / dt);
            float g = moving && body!.BodyType == RigidbodyType2D.Dynamic ? gravity * body.GravityScale : 0f;
            var col = go.GetComponentInChildren<Collider2D>();
            float r = col != null ? Math.Max(col.Bounds.Width, col.Bounds.Height) * 0.5f : 0.15f;
            var threat = new Threat(new Vector2(p.X, p.Y), v, g, r);
            // A person misses one now and then.
            if (reactionChance < 1f && Gap(threat, box, boat.X, Move.Keep, pc, out _) < safeGap && _dice.NextDouble() >= reactionChance)
            {
                _ignored.Add(go);
                continue;
            }
            _threats.Add(threat);
        }
        // Forget the threats that are gone (pooled shots come back as new ones).
        _stale.Clear();
        foreach (var go in _lastSeen.Keys) if (!_seenNow.Contains(go)) _stale.Add(go);
        foreach (var go in _stale)
        {
            _lastSeen.Remove(go);
            _ignored.Remove(go);
        }

        _toggleSafe = true;
        if (!(pc.canFly && pc.canSwim) || _threats.Count == 0) return false;
        for (int m = 0; m < 4; m++)
        {
            _gap[m] = float.MaxValue;
            _when[m] = float.MaxValue;
            foreach (var t in _threats)
            {
                float gp = Gap(t, box, boat.X, (Move)m, pc, out float when);
                _gap[m] = Math.Min(_gap[m], gp);
                // The time of the first threat that comes too close.
                if (gp < safeGap) _when[m] = Math.Min(_when[m], when);
            }
        }
        if (!pc.effectAfterSwim) _gap[(int)Move.Dive] = float.MinValue;
        float keep = _gap[(int)Move.Keep], toggle = _gap[(int)Move.Toggle];
        (nowKeep, nowToggle, nowJump, nowDive, nowWhen, nowAt) = (keep, toggle, _gap[2], _gap[3], _when[0], Time.Elapsed);
        _toggleSafe = toggle >= safeGap || toggle >= keep;
        if (keep >= safeGap) return false;
        // A change of the finger first: it keeps every later choice open.
        if (toggle >= safeGap)
        {
            Push(!_push);
            _weaveSwitch = Time.Elapsed + 0.3f;
            return true;
        }
        float jump = _gap[(int)Move.Jump], dive = _gap[(int)Move.Dive];
        float whenHit = _when[(int)Move.Keep];
        bool swipeSafe = Math.Max(jump, dive) >= safeGap + swipeMargin;
        // No move is clear yet: wait for the moment a swipe clears it (or, at the last moment, take the least bad).
        if (!swipeSafe && whenHit > 2f * Step)
        {
            // The finger is lifted in good time, so a swipe can go the frame it is needed.
            if (whenHit <= lookAhead && (_finger || _fedFinger || _push))
            {
                Push(false);
                _finger = false;
                _weaveSwitch = Time.Elapsed + 0.3f;
                return true;
            }
            return false;
        }
        if (!swipeSafe && Math.Max(Math.Max(jump, dive), toggle) <= keep) return false;
        if (!swipeSafe && toggle >= Math.Max(jump, dive))
        {
            Push(!_push);
            _weaveSwitch = Time.Elapsed + 0.3f;
            return true;
        }
        // A held finger is lifted first: the swipe keys only act while no touch is down.
        if (_finger || _fedFinger || _push)
        {
            Push(false);
            _finger = false;
            _weaveSwitch = Time.Elapsed + 0.3f;
            return true;
        }
        // Of two clear swipes the one that lands nearer the middle of the weave, away from the walls and the shore.
        float home = (weaveLeft + weaveRight) * 0.5f;
        float jumpScore = Math.Min(jump, safeGap + swipeMargin + 0.2f) - 0.05f * Math.Abs(boat.X + JumpPath[^1].X - home);
        float diveScore = Math.Min(dive, safeGap + swipeMargin + 0.2f) - 0.05f * Math.Abs(boat.X + DivePath[^1].X - home);
        bool jumpIt = swipeSafe ? jumpScore > diveScore : jump > dive;
        (lastSwipe, lastSwipeAt, lastStay, lastJump, lastDive) = (jumpIt ? "jump" : "dive", Time.Elapsed, keep, jump, dive);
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

    /// <summary>Whether a move leaves the boat pushing forward over the followed span.</summary>
    private bool FingerAfter(Move m) => m switch { Move.Keep => _push, Move.Toggle => !_push, _ => false };

    /// <summary>
    /// The smallest gap between a threat and the gunman's hit box while the boat follows a move, over the
    /// horizon, and when it happens (below zero: a hit).
    /// </summary>
    private float Gap(in Threat threat, Rect box, float boatX, Move m, PlayerController pc, out float when)
    {
        if ((_planned & (1 << (int)m)) == 0) PlanCourse(m, box, boatX, pc);
        float best = float.MaxValue;
        when = 0f;
        var course = _courses[(int)m];
        int steps = _courseSteps[(int)m];
        for (int k = 0; k < steps; k++)
        {
            ref readonly var c = ref course[k];
            var q = threat.At(c.T);
            float dx = Math.Max(Math.Max(c.XMin - q.X, q.X - c.XMax), 0f);
            float dy = Math.Max(Math.Max(c.YMin - q.Y, q.Y - c.YMax), 0f);
            float d = MathF.Sqrt(dx * dx + dy * dy) - threat.R;
            if (d < best)
            {
                best = d;
                when = c.T;
            }
            if (d < 0f) break;
        }
        return best;
    }

    /// <summary>Where the hit box is at one step of a move's course: the time and its edges then.</summary>
    private readonly record struct Place(float T, float XMin, float XMax, float YMin, float YMax);

    // The hit box's course under each move over the horizon, worked out at most once a frame (it is the same for
    // every threat): the frame's choice compares every threat against all four. A bit per move planned this frame.
    private readonly Place[][] _courses = { new Place[64], new Place[64], new Place[64], new Place[64] };
    private readonly int[] _courseSteps = new int[4];
    private int _planned;

    private void PlanCourse(Move move, Rect box, float boatX, PlayerController pc)
    {
        _planned |= 1 << (int)move;
        int m = (int)move;
        float vx = pc.player != null ? pc.player.Velocity.X : 0f;
        bool finger = FingerAfter(move);
        Vector2[]? swipe = move == Move.Jump ? JumpPath : move == Move.Dive ? DivePath : null;
        float span = swipe != null ? (swipe.Length - 1) * PathStep : 0f;
        float x = 0f, y = 0f;
        int k = 0;
        for (float t = 0f; t <= horizon; t += Step)
        {
            if (swipe != null && t <= span)
            {
                float f = t / PathStep;
                int i = Math.Min((int)f, swipe.Length - 2);
                float u = f - i;
                x = swipe[i].X + (swipe[i + 1].X - swipe[i].X) * u;
                y = swipe[i].Y + (swipe[i + 1].Y - swipe[i].Y) * u;
                if (t + Step > span) vx = 0f;
            }
            else
            {
                // On the surface the finger pushes the boat on (about 0.7 a second) and the current carries it back.
                float target = finger ? 0.7f : -0.6f;
                vx += (target - vx) * Math.Min(1f, Step / 0.35f);
                x += vx * Step;
                y = 0f;
            }
            float cx = Math.Clamp(boatX + x, _leftWall, _rightWall) - boatX;
            if (k == _courses[m].Length) Array.Resize(ref _courses[m], k * 2);
            _courses[m][k++] = new Place(t, box.XMin + cx, box.XMax + cx, box.YMin + y, box.YMax + y);
        }
        _courseSteps[m] = k;
    }
}
