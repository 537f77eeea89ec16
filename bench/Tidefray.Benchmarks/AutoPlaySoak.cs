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

    public sealed record Outcome(int Seed, int Stage, bool Died, int Frames, int Lives, int Jumps, int Dives, int Errors,
        bool Cleared = false, IReadOnlyList<(int stage, string tag)>? Hits = null, int Picks = 0)
    {
        /// <summary>The pistol's power when the run began, and the coins stored at its end.</summary>
        public float Power { get; init; }
        public float Coins { get; init; }
    }

    /// <summary>The kinds of hit that take a life, in report order.</summary>
    private static readonly string[] HitKinds = { "GunBulletEnemy", "BulletEnemy", "BulletSubmarine", "Bomb" };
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
            var o = Run(firstSeed + i, targetStage: 10, maxFrames: 60 * 60 * 15, stars, coins);
            outcomes.Add(o);
            var hits = o.Hits ?? Array.Empty<(int, string)>();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"seed {o.Seed}: {(o.Cleared ? "all nine cleared" : $"stage {o.Stage}")}{(o.Died ? " (died)" : "")}, {o.Frames / 60f:0} s, pistol power {o.Power:0}, coins {o.Coins:0}, picks {o.Picks}, hits {HitLine(hits)}, errors {o.Errors}"));
        }
        int n = outcomes.Count;
        string Share(Func<Outcome, bool> f) => string.Create(CultureInfo.InvariantCulture, $"{100f * outcomes.Count(f) / n:0}%");
        var all = outcomes.SelectMany(o => o.Hits ?? Array.Empty<(int, string)>()).ToList();
        var late = all.Where(h => h.stage >= 4).ToList();
        float lateHeavy = late.Count == 0 ? 0f : 100f * late.Count(h => h.tag is "Bomb" or "BulletEnemy") / late.Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{n} runs, stars {string.Join(",", stars)}, coins {coins:0}: stage 3 reached {Share(o => o.Stage >= 3 || o.Cleared)}, stage 6 reached {Share(o => o.Stage >= 6 || o.Cleared)}, all nine cleared {Share(o => o.Cleared)}, mean stage {outcomes.Average(o => o.Stage):0.00}"));
        Console.WriteLine("  deaths by stage: " + string.Join(" ", Enumerable.Range(1, 9).Select(k =>
            string.Create(CultureInfo.InvariantCulture, $"{k}:{outcomes.Count(o => o.Died && o.Stage == k)}"))));
        Console.WriteLine("  hits, all stages: " + HitLine(all));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  hits from stage 4 on: {HitLine(late)}; bombs and shells {lateHeavy:0}%"));
        return 0;
    }

    private static string HitLine(IReadOnlyCollection<(int stage, string tag)> hits)
    {
        var parts = new List<string>();
        for (int k = 0; k < HitKinds.Length; k++)
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{HitNames[k]} {hits.Count(h => h.tag == HitKinds[k])}"));
        return string.Join(", ", parts);
    }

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

    private static string HitTrace(PlayerController pc, int frame)
    {
        var at = pc.Transform.Position;
        string near = "";
        float best = float.MaxValue;
        foreach (string tag in new[] { "BulletEnemy", "GunBulletEnemy", "BulletSubmarine", "Bomb" })
            foreach (var go in GameObject.FindGameObjectsWithTag(tag))
            {
                float d = Vector3.Distance(go.Transform.Position, at);
                if (d < best) { best = d; near = $"{tag} {go.Name} at {go.Transform.Position.X:0.00},{go.Transform.Position.Y:0.00}"; }
            }
        return string.Create(CultureInfo.InvariantCulture,
            $"  frame {frame}: hit, lives {pc.liveCurrent}, boat {at.X:0.00},{at.Y:0.00} fly {pc.canFly} swim {pc.canSwim}; nearest {near}");
    }

    /// <summary>Clears the single instances and switches a game in this process left behind, so the next starts fresh.</summary>
    public static void ForgetLastGame()
    {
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

    public static Outcome Run(int seed, int targetStage, int maxFrames, int[]? stars = null, float coins = 0f)
    {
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
                    Resources.RegisterText("Levels/" + Path.GetFileNameWithoutExtension(file), () => text);
                }
            host.LoadScene(SceneManager.Registered[0].Name);
            var bot = AutoPlay.Install();
            if (Environment.GetEnvironmentVariable("TIDEFRAY_BOT") is { Length: > 0 } tuning)
            {
                // "dive|jump,LOOKAHEAD,REACH,CHANCE,WEAVE,WEAVE-RIGHT-LIMIT" tries other settings without a rebuild.
                string[] f = tuning.Split(',');
                bot.diveUnderBullets = f[0] == "dive";
                if (f.Length > 1) bot.lookAhead = float.Parse(f[1], CultureInfo.InvariantCulture);
                if (f.Length > 2) bot.reach = float.Parse(f[2], CultureInfo.InvariantCulture);
                if (f.Length > 5) bot.weaveRightLimit = float.Parse(f[5], CultureInfo.InvariantCulture);
                if (f.Length > 4) bot.weaveSeconds = float.Parse(f[4], CultureInfo.InvariantCulture);
                if (f.Length > 3) bot.reactionChance = float.Parse(f[3], CultureInfo.InvariantCulture);
            }
            int frames = 0, stage = 1, picks = 0;
            bool died = false, cleared = false, starsGiven = stars is null;
            var hits = new List<(int, string)>();
            void OnHit(string tag) => hits.Add((LevelManager.THIS is { } l ? StageOf(l.checkGameState) : 1, tag));
            ShootAndCollisionPlayer.Hit += OnHit;
            bool wasClicked = false;
            float power = -1f;
            int targetCount = 2 * targetStage - 1;
            int lives = -1, lastActs = 0, actFrame = -1000, traced = 0;
            var actStart = Vector3.Zero;
            bool trace = Environment.GetEnvironmentVariable("TIDEFRAY_SOAK_TRACE") == "1";
            while (frames < maxFrames)
            {
                host.Step();
                frames++;
                // The loadout goes in once the first-run profile is written, before the run scene reads it.
                if (!starsGiven && PlayerPrefs.HasKey("Power4") && SceneManager.ActiveScene.Name == GameScenes.Startup)
                {
                    for (int w = 0; w < stars!.Length && w < WeaponStars.WeaponCount; w++) WeaponStars.Grant(w, stars[w]);
                    if (coins > 0f) PlayerPrefs.SetFloat("CoinCollected", coins);
                    starsGiven = true;
                }
                var lm = LevelManager.THIS;
                var pc = PlayerController.Intance;
                if (lm == null || !lm.startingGame) continue;
                if (pc != null && pc.gunType == GunType.NormalGun && pc.gunPower > 0f) power = pc.gunPower;
                bool clicked = lm.setUpGunCanvas != null && lm.setUpGunCanvas.ActiveSelf
                    && lm.setUpGunCanvas.GetComponent<Tidefray.Game.Screens.SetUpGun>() is { buttonClicked: true };
                if (clicked && !wasClicked) picks++;
                wasClicked = clicked;
                if (trace && pc != null && lives >= 0 && pc.liveCurrent < lives)
                    Console.WriteLine(HitTrace(pc, frames) + $"; {frames - actFrame} frames after the last swipe (jumps {bot.jumps}, dives {bot.dives})");
                if (pc != null) lives = pc.liveCurrent;
                if (trace && pc != null)
                {
                    int acts = bot.jumps + bot.dives;
                    if (acts != lastActs) { lastActs = acts; actFrame = frames; actStart = pc.Transform.Position; traced++; }
                    int k = frames - actFrame;
                    if (traced <= 2 && k % 6 == 0 && k <= 90)
                    {
                        var q = pc.Transform.Position - actStart;
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    after {(bot.dives > 0 && bot.jumps == 0 ? "dive" : "act")} {k}: {q.X:0.00},{q.Y:0.00}"));
                    }
                }
                stage = StageOf(lm.checkGameState);
                if (pc != null && pc.playerDead) { died = true; break; }
                if (LevelManager.checkend) { cleared = true; stage = 9; break; }
                if (lm.checkGameState >= targetCount) break;
            }
            ShootAndCollisionPlayer.Hit -= OnHit;
            return new Outcome(seed, stage, died, frames, PlayerController.Intance?.liveCurrent ?? 0, bot.jumps, bot.dives, errors, cleared, hits, picks)
                { Power = power, Coins = PlayerPrefs.GetFloat("CoinCollected") };
        }
        finally
        {
            host.Dispose();
            Time.TimeScale = 1f;
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
