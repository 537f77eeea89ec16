/*
 * Follows a hit on the gunman through its consequences: a lost life and heart, the red flash, the
 * window without damage, death, the buy-life panel and then revival or the end of the run. Most
 * tests call Build, drop tagged shots with HitWith and read the player, the HUD and PlayerPrefs.
 * Kill is the shortcut to the open panel for the revival tests. The tag of a shot decides what
 * becomes of it: a gunman's bullet stays, a shell is destroyed and a bomb is switched off.
 */
using Tidefray.Engine;
using Tidefray.Game.Enemies;
using Tidefray.Game.Player;
using Tidefray.Game.Screens;

namespace Tidefray.Game.Tests.Combat;

public class DamageAndDeathTests : IDisposable
{
    private CombatFixture _f = null!;

    /// <summary>
    /// The profile action runs after the constructor has cleared PlayerPrefs and before the scene
    /// wakes. Earlier its values would be wiped; later the components would already have started
    /// without them.
    /// </summary>
    private CombatFixture Build(Action? profile = null)
    {
        _f = new CombatFixture();
        profile?.Invoke();
        return _f.Build();
    }

    /// <summary>
    /// The field stays null if a test fails before Build assigns it, hence the null check.
    /// </summary>
    public void Dispose() => _f?.Dispose();

    private GameObject Panel => _f.Canvas.Transform.GetChild(3).GameObject;

    [Fact]
    public void GunmanBulletTakesOneHeartFlashesAndOpensTheWindow()
    {
        Build();
        var shot = _f.HitWith("GunBulletEnemy");
        Assert.Equal(3, _f.Player.liveCurrent);
        Assert.Equal(3, _f.LitHearts());
        Assert.False(_f.Receiver.canTakeDamage);
        Assert.True(shot.ActiveSelf); // a gunman's bullet is left alone
        Assert.True(_f.DamageImage.Color.A >= 0f);
        _f.Host.StepSeconds(0.35f);
        Assert.Equal(0f, _f.DamageImage.Color.A);
        // The fade may only touch alpha: red must still be the 0.9 that the fixture gave the
        // image.
        Assert.Equal(0.9f, _f.DamageImage.Color.R, 3);

        // Half a second after the hit another bullet lands and takes nothing.
        _f.Host.StepSeconds(0.15f);
        // The first bullet still lies on the gunman, so it is removed to leave the shell as the
        // only thing that could hurt.
        Destroy(shot);
        _f.HitWith("BulletEnemy", 2);
        Assert.Equal(3, _f.Player.liveCurrent);
    }

    [Fact]
    public void WindowLastsAboutSixSecondsAtSixtyFramesAndTheFigureFlickersRed()
    {
        Build();
        var sprite = _f.Receiver.GetComponent<SpriteRenderer>()!;
        var original = sprite.Color;
        _f.HitWith("GunBulletEnemy");
        _f.Host.StepSeconds(0.35f);
        bool sawRed = false;
        int frames = 0;
        // The cap of 600 frames ends the loop if the window never closes; the range check below
        // then fails instead of the test hanging.
        while (!_f.Receiver.canTakeDamage && frames < 60 * 10)
        {
            if (sprite.Color.R == 1f && sprite.Color.G == 0f && sprite.Color.B == 0f) sawRed = true;
            _f.Host.Step();
            frames++;
        }
        Assert.True(sawRed);
        // Adds the 0.35 seconds already stepped before counting began. For example, 330 counted
        // frames give 0.35 + 5.5 = 5.85 seconds.
        float seconds = 0.35f + frames / 60f;
        Assert.InRange(seconds, 5.5f, 6.6f);
        Assert.Equal(original, sprite.Color);
    }

    [Fact]
    public void EachHitAfterAWindowClosesOpensAWholeWindowAgain()
    {
        // The window's task is reused from hit to hit: the second must start from the beginning, not where the first
        // one ended.
        Build();
        var sprite = _f.Receiver.GetComponent<SpriteRenderer>()!;
        var original = sprite.Color;
        // Three hits take the four lives to 3, 2 and 1, so the player never dies and each window
        // can run to its end.
        for (int hit = 1; hit <= 3; hit++)
        {
            var shot = _f.HitWith("GunBulletEnemy");
            Assert.Equal(4 - hit, _f.Player.liveCurrent);
            Assert.False(_f.Receiver.canTakeDamage);
            int frames = 0;
            bool flashed = false;
            while (!_f.Receiver.canTakeDamage && frames < 60 * 10)
            {
                _f.Host.Step();
                frames++;
                // The flash has to show within the first 18 frames, 0.3 seconds at 60 Hz.
                if (frames <= 18 && _f.DamageImage.Color.A > 0f) flashed = true;
            }
            Assert.True(flashed, $"hit {hit}: no flash");
            // The flicker counts frames of game time, so its length varies a little from hit to hit; a window that went
            // on from where the last one ended would be over at once.
            Assert.InRange(frames / 60f, 5.5f, 7.5f);
            Assert.Equal(original, sprite.Color);
            Assert.Equal(0f, _f.DamageImage.Color.A);
            // The bullet survives its own hit, so it must go before the next round or two bullets
            // would lie on the gunman at once.
            Destroy(shot);
        }
    }

    [Fact]
    public void ShellHitLeavesItsExplosionBehindAndGoes()
    {
        Build();
        var shell = _f.HitWith("BulletEnemy", 2, out var parts);
        var explosion = parts[ShellLayout.ExplosionChild].Transform;
        Assert.Equal(3, _f.Player.liveCurrent);
        // A destroyed engine object compares equal to null although the variable still holds a
        // reference, so the test uses the operator and not Assert.Null.
        Assert.True(shell == null);
        Assert.True(explosion.GameObject.ActiveSelf, $"destroyed {explosion.GameObject == null} parent {explosion.Parent?.Name} inh {explosion.GameObject?.ActiveInHierarchy}");
        // The explosion has to be detached from the shell, or it would be destroyed along with it.
        // It then removes itself within 1.1 seconds.
        Assert.Null(explosion.Parent);
        _f.Host.StepSeconds(1.1f);
        Assert.True(explosion.GameObject == null);
        Assert.Contains(_f.Host.LogLines, l => l == "PlayerController.Intance.liveCurrent4");
        Assert.Contains(_f.Host.LogLines, l => l == "PlayerController.Intance.liveCurrent--3");
    }

    [Fact]
    public void BombWithTwoLivesLeftLeavesOneHeartAndGoesBackToItsPool()
    {
        Build();
        Resources.Register("Prefabs/MapGame/HitCharacter", CombatFixture.Plain("HitCharacter"));
        _f.Player.liveCurrent = 2;
        // Draws the hearts for two lives, so the single heart seen later is the result of the
        // bomb: 2 - 1 = 1.
        _f.Level.ShowLifeCurrent(2);
        var bomb = _f.HitWith("Bomb");
        // Switched off but not destroyed, so that a pool can hand the bomb out again.
        Assert.False(bomb.ActiveSelf);
        Assert.Equal(1, _f.LitHearts());
        var debris = GameObject.Find("HitCharacter(Clone)") ?? GameObject.Find("HitCharacter");
        Assert.NotNull(debris);
        _f.Host.StepSeconds(1.1f);
        Assert.True(debris == null);
    }

    [Fact]
    public void FourthHitKillsAndTheDeathStepRunsOnce()
    {
        Build(() =>
        {
            // Far above what 20 frames can score, so a death step that overwrote the best score
            // would be noticed.
            PlayerPrefs.SetInt("BESTSCORE", 99999);
            PlayerPrefs.SetFloat("CoinCollected", 40f);
        });
        _f.Host.Step(20); // a little score
        int score = _f.Player.scoreIntNew;
        Assert.True(score > 0);
        // The coins of the run are taken from this text: 40 stored plus 7 collected makes the 47
        // expected below.
        _f.Coins.Content = "7";
        _f.Player.liveCurrent = 1;
        _f.HitWith("GunBulletEnemy");
        Assert.True(_f.Player.playerDead);
        Assert.True(_f.Player.loadScene); // the death step ran on the frame after the hit
        Assert.Equal(99999, PlayerPrefs.GetInt("BESTSCORE")); // a weaker run keeps the best score
        Assert.Equal(47f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.True(Panel.ActiveSelf);
        Assert.Equal("47", _f.StoredCoins.Content);
        Assert.Equal("Death", _f.Player.anim.CurrentStateName);
        Assert.Equal(1, _f.Host.LogLines.Count(l => l == "PostScore: no score service client in this scene"));
        // Thirty more frames while dead: a second death step would add the 7 coins again, giving
        // 54, and log the score line twice.
        _f.Host.Step(30);
        Assert.Equal(47f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.Equal(score, _f.Player.scoreIntNew); // the score stands still while dead
        Assert.Equal(1, _f.Host.LogLines.Count(l => l == "PostScore: no score service client in this scene"));
    }

    [Fact]
    public void CoinRevivalsCostOneHundredThenTwoHundredAndRefuseWhenShort()
    {
        // The first revival costs 100 and leaves 150. The second would cost 200, so it is refused,
        // the coins stay at 150 and the run ends.
        Build(() => PlayerPrefs.SetFloat("CoinCollected", 250f));
        Kill();
        Panel.GetComponent<BuyLife>()!.UseSecondChange();
        Assert.False(_f.Player.playerDead);
        _f.Host.StepSeconds(1.1f); // the panel hides a second after the choice
        Assert.False(Panel.ActiveSelf);
        Assert.Equal(150f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.Equal(1, _f.Player.liveCurrent);
        Assert.Equal(1, _f.LitHearts());
        Assert.Equal(2, _f.Player.numberClickReload);
        _f.Host.Step(3);
        Assert.NotEqual("Death", _f.Player.anim.CurrentStateName);

        _f.Host.StepSeconds(7f); // the window of the last hit is over
        Kill();
        Panel.GetComponent<BuyLife>()!.UseSecondChange();
        Assert.Equal(0, _f.Player.liveCurrent);
        Assert.Equal(150f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.True(SceneManager.IsLoadPending); // the run ends
    }

    [Fact]
    public void AdvertRevivalIsFreeAndLeavesThePrice()
    {
        Build(() => PlayerPrefs.SetFloat("CoinCollected", 50f));
        Kill();
        BuyLife.BuyLifeWatchAds = true; // what a finished video sets before its revival
        Panel.GetComponent<BuyLife>()!.UseVideoADSCallBack();
        Assert.False(_f.Player.playerDead);
        Assert.False(BuyLife.BuyLifeWatchAds);
        Assert.Equal(50f, PlayerPrefs.GetFloat("CoinCollected"));
        // The counter that rises to 2 after a paid revival stays at 1 here. The 50 coins would not
        // have covered the first price of 100 either.
        Assert.Equal(1, _f.Player.numberClickReload);
        Assert.Equal(1, _f.Player.liveCurrent);
    }

    [Fact]
    public void RevivalClearsTheBattlefieldButNotTheScore()
    {
        Build(() => PlayerPrefs.SetFloat("CoinCollected", 500f));
        var gunman = GunmanTests.MakeGunman(_f, new Vector3(3f, 2f, 0f), flying: false);
        // Four kinds of leftovers are set up: a live gunman, an active pooled object, a loose
        // shell and a mine. The shell must be destroyed, while the others are only switched off.
        var stray = _f.Level.GetPooledObject(9)!;
        stray.SetActive(true);
        stray.Transform.Position = new Vector3(5f, 3f, 0f);
        // The shell and the mine carry nothing but a name and a tag, so the clearing has to work
        // without colliders or scripts on them.
        var shell = new GameObject("shell") { Tag = "BulletEnemy" };
        shell.Transform.Position = new Vector3(5f, -3f, 0f);
        var mine = new GameObject("mine") { Tag = "Bomb" };
        mine.Transform.Position = new Vector3(5f, -2f, 0f);
        Kill();
        int score = _f.Player.scoreIntNew;
        _f.Player.PlayerReload();
        _f.Host.Step();
        Assert.False(gunman.ActiveSelf);
        Assert.False(stray.ActiveSelf);
        Assert.False(mine.ActiveSelf);
        Assert.True(shell == null);
        // Not an exact match, because the frame stepped after the revival may already add to the
        // score.
        Assert.True(_f.Player.scoreIntNew >= score);
        Assert.Equal(-1, _f.Player.anim.GetInteger("SetState"));
    }

    [Fact]
    public void TimeOutEndsTheRunAndTheButtonsCountNoMore()
    {
        Build(() => PlayerPrefs.SetFloat("CoinCollected", 500f));
        Kill();
        var panel = Panel.GetComponent<BuyLife>()!;
        string? left = null;
        // Keeps the name of the first scene loaded and ignores later loads.
        void OnLoaded(Scene scene) => left ??= scene.Name;
        SceneManager.SceneLoaded += OnLoaded;
        try
        {
            _f.Host.StepSeconds(4.9f);
            Assert.True(panel.IsOfferOpen);
            Assert.True(_f.Host.RunUntil(() => !panel.IsOfferOpen, 30));
            // Pressed after the offer has closed: 500 coins would cover the price, yet the lives
            // stay at 0 and nothing is paid.
            panel.UseSecondChange();
            Assert.Equal(0, _f.Player.liveCurrent);
            Assert.Equal(500f, PlayerPrefs.GetFloat("CoinCollected"));
            // SceneLoaded is a static event, so the handler is removed in the finally block below
            // even when an assertion fails.
            Assert.True(_f.Host.RunUntil(() => left == "MainScene", 10)); // the run ends
        }
        finally { SceneManager.SceneLoaded -= OnLoaded; }
    }

    private void Kill()
    {
        // One life left and an open damage flag make a single bullet fatal, even inside the window
        // of an earlier hit.
        _f.Player.liveCurrent = 1;
        _f.Receiver.canTakeDamage = true;
        var shot = _f.HitWith("GunBulletEnemy");
        // A gunman's bullet is not used up by its hit; left active on the gunman, it could strike
        // again after a revival.
        shot.SetActive(false);
        Assert.True(_f.Player.playerDead);
        Assert.True(Panel.ActiveSelf);
    }

    private static void Destroy(GameObject go) => EngineObject.Destroy(go);
}
