/*
 * Plays seeded runs of the game with its attract bot on a windowless host and reports how far each
 * one got. Soak and SoakFull go through consecutive seeds, call Run for each, print a line per
 * outcome and then the totals. Run starts a host over a temporary data folder, steps it frame by
 * frame while it watches the game's static instances, and returns what it saw as an Outcome.
 * Because that state is static, runs go one after another, and ForgetLastGame comes before each
 * new host. StartIntoFight does a similar start-up for a caller that brings its own host and step,
 * and leaves clearing the statics to that caller.
 */
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Leaderboard;
using Tidefray.Game.Player;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;
using Tidefray.Game.Scenes;

namespace Tidefray.Benchmarks;

/// <summary>
/// Soak of the attract bot: seeded runs of the real scenes on the headless host with the bot playing, each from a
/// fresh profile to the first death or to stage 3, within a bound of frames. Prints one line a run and the totals
/// (share of runs reaching stage 3, mean stage reached).
/// </summary>
public static class AutoPlaySoak
{
    /// <summary>Stage of a count of the run's phase table (odd: a stage's interlude, even: its fight).</summary>
    public static int StageOf(int checkGameState) => Math.Max(1, (checkGameState + 1) / 2);

    /// <summary>
    /// What Run saw of one game. Frames counts every host step, start-up included, so Frames / 60f
    /// is somewhat longer than the fight itself. Stage is set to 9 when Cleared, and Lives is 0
    /// when no player exists at the end.
    /// </summary>
    public sealed record Outcome(int Seed, int Stage, bool Died, int Frames, int Lives, int Jumps, int Dives, int Errors,
        bool Cleared = false, IReadOnlyList<(int stage, string tag)>? Hits = null, int Picks = 0)
    {
        /// <summary>The pistol's power when the run began, and the coins stored at its end.</summary>
        public float Power { get; init; }
        public float Coins { get; init; }
    }

    /// <summary>The kinds of hit that take a life, in report order.</summary>
    private static readonly string[] HitKinds = { "GunBulletEnemy", "BulletEnemy", "BulletSubmarine", "Bomb" };
    /// <summary>
    /// Paired by index with HitKinds: HitLine walks the tags and takes the name at the same
    /// position, so a new kind needs an entry in both arrays.
    /// </summary>
    private static readonly string[] HitNames = { "gunfire", "shells", "missiles", "bombs" };

    /// <summary>
    /// Soak with a loadout: every weapon starts with <paramref name="stars"/> stars (by weapon index), the profile
    /// with <paramref name="coins"/> coins for the weapon pick (the bot takes a weapon whenever it can), and each run
    /// goes on to its death or to the end of the ninth stage. Prints a line a run, then the share of runs that
    /// reached stages 3 and 6 and cleared all nine, and what the hits were (all, and from stage 4 on).
    /// </summary>
    public static int SoakFull(int runs, int firstSeed, int[] stars, float coins = 0f)
    {
        var outcomes = new List<Outcome>();
        for (int i = 0; i < runs; i++)
        {
            // Target stage 10 means count 19, one past the ninth stage's fight (count 18), so
            // reaching stage 9 does not stop the run. The bound is 54000 frames, 15 minutes at 60
            // frames a second.
            var o = Run(firstSeed + i, targetStage: 10, maxFrames: 60 * 60 * 15, stars, coins);
            outcomes.Add(o);
            var hits = o.Hits ?? Array.Empty<(int, string)>();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"seed {o.Seed}: {(o.Cleared ? "all nine cleared" : $"stage {o.Stage}")}{(o.Died ? " (died)" : "")}, {o.Frames / 60f:0} s, pistol power {o.Power:0}, coins {o.Coins:0}, picks {o.Picks}, hits {HitLine(hits)}, errors {o.Errors}"));
        }
        // Needs at least one run: Average throws on an empty list.
        int n = outcomes.Count;
        // The float factor comes first so the division is not done in integers: 3 of 4 runs give
        // 300 / 4 = 75%.
        string Share(Func<Outcome, bool> f) => string.Create(CultureInfo.InvariantCulture, $"{100f * outcomes.Count(f) / n:0}%");
        var all = outcomes.SelectMany(o => o.Hits ?? Array.Empty<(int, string)>()).ToList();
        var late = all.Where(h => h.stage >= 4).ToList();
        // The check for an empty list avoids 0 / 0, which would print as NaN. With 2 bombs, 1
        // shell and 3 gunfire hits from stage 4 on, this gives 50.
        float lateHeavy = late.Count == 0 ? 0f : 100f * late.Count(h => h.tag is "Bomb" or "BulletEnemy") / late.Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{n} runs, stars {string.Join(",", stars)}, coins {coins:0}: stage 3 reached {Share(o => o.Stage >= 3 || o.Cleared)}, stage 6 reached {Share(o => o.Stage >= 6 || o.Cleared)}, all nine cleared {Share(o => o.Cleared)}, mean stage {outcomes.Average(o => o.Stage):0.00}"));
        // Only deaths are counted here, so the row adds up to fewer than n when runs were cleared
        // or ran out of frames.
        Console.WriteLine("  deaths by stage: " + string.Join(" ", Enumerable.Range(1, 9).Select(k =>
            string.Create(CultureInfo.InvariantCulture, $"{k}:{outcomes.Count(o => o.Died && o.Stage == k)}"))));
        Console.WriteLine("  hits, all stages: " + HitLine(all));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  hits from stage 4 on: {HitLine(late)}; bombs and shells {lateHeavy:0}%"));
        return 0;
    }

    /// <summary>
    /// Counts hits per kind in HitKinds order, zeros included, for example "gunfire 3, shells 0,
    /// missiles 1, bombs 2". A tag outside HitKinds appears in no count.
    /// </summary>
    private static string HitLine(IReadOnlyCollection<(int stage, string tag)> hits)
    {
        var parts = new List<string>();
        for (int k = 0; k < HitKinds.Length; k++)
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{HitNames[k]} {hits.Count(h => h.tag == HitKinds[k])}"));
        return string.Join(", ", parts);
    }

    /// <summary>
    /// Short soak with the plain first-run profile: no stars are passed, so Run skips the loadout.
    /// A run ends when it enters targetStage, on its death, or after 28800 frames (8 minutes at 60
    /// a second).
    /// </summary>
    public static int Soak(int runs, int firstSeed, int targetStage)
    {
        var outcomes = new List<Outcome>();
        for (int i = 0; i < runs; i++)
        {
            var o = Run(firstSeed + i, targetStage, maxFrames: 60 * 60 * 8);
            outcomes.Add(o);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"seed {o.Seed}: stage {o.Stage}{(o.Died ? " (died)" : "")}, {o.Frames} frames ({o.Frames / 60f:0} s), lives left {o.Lives}, jumps {o.Jumps}, dives {o.Dives}, errors {o.Errors}"));
        }
        int reached = outcomes.Count(o => o.Stage >= targetStage);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{runs} runs: {reached} reached stage {targetStage} ({100f * reached / runs:0}%), mean stage {outcomes.Average(o => o.Stage):0.00}"));
        return 0;
    }

    /// <summary>
    /// Describes the moment of a hit in one line: the closest object with the hit's tag, the boat's
    /// motion, the bot's last swipe and its current plan. It only reads state, so tracing does not
    /// steer the run.
    /// </summary>
    private static string HitTrace(PlayerController pc, AutoPlay bot, string tag, int frame)
    {
        var at = pc.Transform.Position;
        var receiver = pc.GetComponentInChildren<ShootAndCollisionPlayer>();
        // Distances are taken from the part that receives hits, which can sit away from the boat's
        // root; the root is the fallback when that part is missing.
        var figure = receiver != null ? receiver.Transform.Position : at;
        string near = "";
        float best = float.MaxValue;
        foreach (var go in GameObject.FindGameObjectsWithTag(tag))
        {
            float d = Vector3.Distance(go.Transform.Position, figure);
            // Keeps the nearest object only; on equal distances the first one found stays.
            if (d >= best) continue;
            best = d;
            var body = go.GetComponent<Rigidbody2D>();
            var v = body != null ? body.Velocity : Vector2.Zero;
            // A missing collider gives default bounds, so the trace shows a box of zeros instead
            // of failing.
            var cb = go.GetComponentInChildren<Collider2D>()?.Bounds ?? default;
            var hb = receiver?.GetComponent<Collider2D>()?.Bounds ?? default;
            near = string.Create(CultureInfo.InvariantCulture, $"[box {hb.XMin:0.00}..{hb.XMax:0.00},{hb.YMin:0.00}..{hb.YMax:0.00} shot {cb.XMin:0.00}..{cb.XMax:0.00},{cb.YMin:0.00}..{cb.YMax:0.00}] {go.Name} at {go.Transform.Position.X:0.00},{go.Transform.Position.Y:0.00} v {v.X:0.0},{v.Y:0.0}");
        }
        // Both flags set means the boat is on the surface, where it can go either way; one flag
        // alone means it is already in the air or under water.
        string state = pc.canFly && pc.canSwim ? "surface" : pc.canFly ? "air" : pc.canSwim ? "under" : "none";
        var bv = pc.player != null ? pc.player.Velocity : Vector2.Zero;
        float since = Time.Elapsed - bot.lastSwipeAt;
        int threats = 0;
        foreach (string t in new[] { "BulletEnemy", "GunBulletEnemy", "BulletSubmarine", "Bomb" })
            threats += GameObject.FindGameObjectsWithTag(t).Count(g => Vector3.Distance(g.Transform.Position, figure) < 3f);
        return string.Create(CultureInfo.InvariantCulture,
            $"  HIT stage {StageOf(LevelManager.THIS?.checkGameState ?? 0)} t {LevelManager.THIS?.timePlayingGame:0.0} frame {frame}: {tag}, lives {pc.liveCurrent}, boat {at.X:0.00},{at.Y:0.00} v {bv.X:0.0},{bv.Y:0.0} {state}; {near}; last {bot.lastSwipe} {since:0.00} s ago (stay {bot.lastStay:0.00} jump {bot.lastJump:0.00} dive {bot.lastDive:0.00}); threats within 3: {threats}; gun {pc.gunType}; now {Time.Elapsed - bot.nowAt:0.00} s ago keep {bot.nowKeep:0.00} toggle {bot.nowToggle:0.00} jump {bot.nowJump:0.00} dive {Math.Max(-9f, bot.nowDive):0.00} in {bot.nowWhen:0.00} finger {(bot.FingerDown ? 1 : 0)}");
    }

    /// <summary>Clears the single instances and switches a game in this process left behind, so the next starts fresh.</summary>
    public static void ForgetLastGame()
    {
        // Statics last as long as the process, and Run polls LevelManager.THIS and
        // PlayerController.Intance right after its first step, so an instance left over here could
        // be taken for the new game's.
        DataManager.Instance = null;
        InitGame.Instance = null;
        FXSound.THIS = null;
        Music.THIS = null;
        NDatabase.Instance = null;
        NProfileManager.Instance = null;
        LevelManager.THIS = null;
        PlayerController.Intance = null;
        MenuPlayingGame.THIS = null;
        MenuPlayingGame.checkPaused = 0;
        ReadWriteTextMission.THIS = null;
        GunData.THIS = null;
        AutoPlay.THIS = null;
        DevSwitches.NoEnemies = false;
    }

    /// <summary>
    /// Points the game's folders at <paramref name="dir"/>, loads the start-up scene, starts the attract bot and
    /// steps (with <paramref name="step"/>) until the run is in a fight, two minutes of game at the most.
    /// </summary>
    public static void StartIntoFight(GameHost host, string dir, Action step)
    {
        Application.PersistentDataPath = dir;
        Application.TemporaryCachePath = Path.Combine(dir, "cache");
        GameScenes.RegisterAll();
        // RegisterAll has to come first, since this takes the first entry of the list of
        // registered scenes.
        host.LoadScene(SceneManager.Registered[0].Name);
        AutoPlay.Install();
        for (int i = 0; i < 60 * 120; i++)
        {
            // The step must advance the host; this loop only counts calls and looks at the state
            // afterwards.
            step();
            // Count 10 is the fight of stage 5 by StageOf (11 / 2 = 5). Running out of frames
            // returns in the same way, so a caller that depends on the fight has to check the
            // count itself.
            if (LevelManager.THIS is { checkGameState: >= 10 }) break;
        }
    }

    /// <summary>
    /// Plays one game and reports it. The loop ends on death, on clearing the game, on reaching
    /// targetStage or after maxFrames, whichever comes first. A null stars array leaves the profile
    /// as the game wrote it, and coins are then ignored too.
    /// </summary>
    public static Outcome Run(int seed, int targetStage, int maxFrames, int[]? stars = null, float coins = 0f)
    {
        // A new folder per run makes the game write a first-run profile each time, so no run
        // inherits progress from the one before.
        string dir = Directory.CreateTempSubdirectory("tidefray-soak-").FullName;
        ForgetLastGame();
        var host = new GameHost(new HostOptions { Seed = seed, Renderer = new RecordingRenderer { Record = false } });
        int errors = 0;
        host.World.CallbackFailed += (_, _) => errors++;
        try
        {
            Application.PersistentDataPath = dir;
            Application.TemporaryCachePath = Path.Combine(dir, "cache");
            GameScenes.RegisterAll();
            // "TIDEFRAY_SOAK_LEVELS=DIR" plays the level files of DIR (2.txt … 18.txt) instead of the built-in ones.
            if (Environment.GetEnvironmentVariable("TIDEFRAY_SOAK_LEVELS") is { Length: > 0 } levels)
                foreach (var file in Directory.GetFiles(levels, "*.txt"))
                {
                    string text = File.ReadAllText(file).Replace("\r\n", "\n");
                    // The text is read once, now, and the callback hands out that copy. A file
                    // "4.txt" is registered as "Levels/4".
                    Resources.RegisterText("Levels/" + Path.GetFileNameWithoutExtension(file), () => text);
                }
            host.LoadScene(SceneManager.Registered[0].Name);
            var bot = AutoPlay.Install();
            if (Environment.GetEnvironmentVariable("TIDEFRAY_BOT") is { Length: > 0 } tuning)
            {
                // "HORIZON,LOOKAHEAD,SAFE-GAP,CHANCE,WEAVE-LEFT,WEAVE-RIGHT,SWIPE-MARGIN" tries other settings without a rebuild.
                string[] f = tuning.Split(',');
                // An empty first field keeps the bot's own horizon: ",0.5" changes lookAhead
                // alone.
                if (f[0].Length > 0) bot.horizon = float.Parse(f[0], CultureInfo.InvariantCulture);
                // The later fields are tested for presence only, so an empty one makes float.Parse
                // throw. To set a field, give a number for each one before it except the first.
                if (f.Length > 1) bot.lookAhead = float.Parse(f[1], CultureInfo.InvariantCulture);
                if (f.Length > 2) bot.safeGap = float.Parse(f[2], CultureInfo.InvariantCulture);
                if (f.Length > 5) bot.weaveRight = float.Parse(f[5], CultureInfo.InvariantCulture);
                if (f.Length > 4) bot.weaveLeft = float.Parse(f[4], CultureInfo.InvariantCulture);
                if (f.Length > 6) bot.swipeMargin = float.Parse(f[6], CultureInfo.InvariantCulture);
                if (f.Length > 3) bot.reactionChance = float.Parse(f[3], CultureInfo.InvariantCulture);
            }
            int frames = 0, stage = 1, picks = 0;
            bool died = false, cleared = false, starsGiven = stars is null;
            var hits = new List<(int, string)>();
            bool trace = Environment.GetEnvironmentVariable("TIDEFRAY_SOAK_TRACE") == "1";
            void OnHit(string tag)
            {
                // The stage is taken at the moment of the hit, because the count moves on during
                // the run.
                hits.Add((LevelManager.THIS is { } l ? StageOf(l.checkGameState) : 1, tag));
                if (trace && PlayerController.Intance is { } p) Console.WriteLine(HitTrace(p, bot, tag, frames));
            }
            ShootAndCollisionPlayer.Hit += OnHit;
            bool motion = Environment.GetEnvironmentVariable("TIDEFRAY_SOAK_MOTION") == "1";
            int mJumps = 0, mDives = 0, mFrame = -10000;
            string mKind = "";
            var mBox = default(Rect);
            // Far enough in the past that no "B" line is printed before the first swipe, as the
            // time since it is then above 2.5 s.
            float mAt = -100f;
            bool wasClicked = false;
            float power = -1f;
            // The odd count that opens the target stage: stage 3 gives 5, its interlude, so the
            // run stops before that stage's fight.
            int targetCount = 2 * targetStage - 1;
            while (frames < maxFrames)
            {
                host.Step();
                frames++;
                // The loadout goes in once the first-run profile is written, before the run scene reads it.
                if (!starsGiven && PlayerPrefs.HasKey("Power4") && SceneManager.ActiveScene.Name == GameScenes.Startup)
                {
                    // Stops at the shorter of the two, so a short array leaves the remaining
                    // weapons without extra stars and surplus entries are ignored.
                    for (int w = 0; w < stars!.Length && w < WeaponStars.WeaponCount; w++) WeaponStars.Grant(w, stars[w]);
                    if (coins > 0f) PlayerPrefs.SetFloat("CoinCollected", coins);
                    starsGiven = true;
                }
                var lm = LevelManager.THIS;
                var pc = PlayerController.Intance;
                // Frames before the run has started are skipped here but already counted, so
                // start-up uses up part of maxFrames.
                if (lm == null || !lm.startingGame) continue;
                // Overwritten on each frame with the normal gun in hand, so the outcome carries
                // the last value seen, or -1 if there was none.
                if (pc != null && pc.gunType == GunType.NormalGun && pc.gunPower > 0f) power = pc.gunPower;
                bool clicked = lm.setUpGunCanvas != null && lm.setUpGunCanvas.ActiveSelf
                    && lm.setUpGunCanvas.GetComponent<Tidefray.Game.Screens.SetUpGun>() is { buttonClicked: true };
                // The flag can stay true over several frames, so a pick is counted only when it
                // turns from false to true.
                if (clicked && !wasClicked) picks++;
                wasClicked = clicked;
                if (motion && pc != null && pc.GetComponentInChildren<ShootAndCollisionPlayer>()?.GetComponent<Collider2D>() is { } hb)
                {
                    var b = hb.Bounds;
                    // A change in either of the bot's counters marks a new swipe. The hit box and
                    // time at that frame become the zero point for the lines that follow.
                    if (bot.jumps != mJumps || bot.dives != mDives)
                    {
                        mKind = bot.jumps != mJumps ? "J" : "D";
                        (mJumps, mDives, mFrame, mBox, mAt) = (bot.jumps, bot.dives, frames, b, Time.Elapsed);
                    }
                    float k = Time.Elapsed - mAt;
                    // Follows the hit box for 2.5 s after a swipe, each edge as its offset from
                    // the start: a left edge going from -4.0 to -3.8 prints 0.200.
                    if (k <= 2.5f)
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"B {mKind} {k:0.000} {b.XMin - mBox.XMin:0.000} {b.XMax - mBox.XMax:0.000} {b.YMin - mBox.YMin:0.000} {b.YMax - mBox.YMax:0.000} {(pc.canFly ? 1 : 0)}{(pc.canSwim ? 1 : 0)}"));
                }
                // Every third frame, about 20 lines per second of game at 60 frames a second.
                if (motion && pc != null && pc.player != null && frames % 3 == 0)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"M {frames} {pc.Transform.Position.X:0.000} {pc.Transform.Position.Y:0.000} {pc.player.Velocity.X:0.000} {pc.player.Velocity.Y:0.000} {(bot.FingerDown ? 1 : 0)} {(pc.canFly ? 1 : 0)}{(pc.canSwim ? 1 : 0)}"));
                stage = StageOf(lm.checkGameState);
                // Death is tested first, so a run that dies on the frame it would also have
                // finished counts as died and not as cleared.
                if (pc != null && pc.playerDead) { died = true; break; }
                if (LevelManager.checkend) { cleared = true; stage = 9; break; }
                if (lm.checkGameState >= targetCount) break;
            }
            // The event is static: a handler left on it would go on adding later runs' hits to
            // this run's list.
            ShootAndCollisionPlayer.Hit -= OnHit;
            // The outcome is built before the finally block runs, so the player and the stored
            // coins are read while the host still exists.
            return new Outcome(seed, stage, died, frames, PlayerController.Intance?.liveCurrent ?? 0, bot.jumps, bot.dives, errors, cleared, hits, picks)
                { Power = power, Coins = PlayerPrefs.GetFloat("CoinCollected") };
        }
        finally
        {
            host.Dispose();
            // The time scale is static too, and a run can stop while the game has it changed; the
            // next one must start at normal speed.
            Time.TimeScale = 1f;
            // A folder that cannot be deleted is left behind, so that a locked file does not cost
            // the outcome of a finished run.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
