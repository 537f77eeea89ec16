using System.Collections;
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Enemies;
using Tidefray.Game.Framework;
using Tidefray.Game.Leaderboard;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;
using Tidefray.Game.Screens;
using Random = Tidefray.Engine.Random;

namespace Tidefray.Game.Player;

// Lives, the death step and revival, the distance score, and the pick-ups the player's own body reacts to.
public partial class PlayerController
{
    public int liveCurrent = 4;
    public int numberClickReload = 1;
    public float scorePointFloat;
    public int scoreIntOld;
    public int scoreIntNew;
    public Text scorePlayer;

    /// <summary>Price of a revival bought with coins, per revival already bought in this run plus one.</summary>
    public const int RevivalPriceStep = 100;

    /// <summary>Coins the clover throws out.</summary>
    public const int CloverCoins = 15;

    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly WaitForSeconds CloverSparkle = new(0.2f);
    private static readonly WaitForSeconds CloverGap = new(0.3f);

    private void StartScore()
    {
        if (textCoinCollect != null) textCoinCollect.Content = "0";
        scorePointFloat = 0f;
        _scoreClock = 0;
        scoreIntOld = scoreIntNew = 0;
        if (scorePlayer != null) scorePlayer.Content = "0";
    }

    /// <summary>The score's time step: it grows once per 1/60 s of game time, however fast the frames come.</summary>
    public const double ScoreTick = 1.0 / 60.0;

    private double _scoreClock;

    /// <summary>The score's growth in one step at boat position x: (x + 6) / 12, never below 0.</summary>
    public static float ScoreStep(float x) => Math.Max(0f, (x + 6f) / 12f);

    /// <summary>
    /// The score grows by <see cref="ScoreStep"/> every 1/60 s of game time, x the boat's position: further right
    /// scores faster. Each step in which the whole score goes up by one reports the points mission (at every
    /// mission level). Nothing is counted once the run's end is decided, after the last stage or while dead.
    /// </summary>
    private void CountScore()
    {
        scoreIntOld = scoreIntNew;
        if (LevelManager.checkend || RunEnd.Ended || playerDead)
        {
            _scoreClock = 0;
            return;
        }
        _scoreClock += Time.DeltaTime;
        float x = player != null ? player.Position.X : Transform.Position.X;
        // A small allowance, so frames of exactly 1/60 s do not lose a step to rounding.
        while (_scoreClock >= ScoreTick - 1e-7)
        {
            _scoreClock -= ScoreTick;
            int before = (int)scorePointFloat;
            scorePointFloat += ScoreStep(x);
            int after = (int)scorePointFloat;
            if (after == before + 1) ReadWriteTextMission.THIS?.CheckMission(8);
        }
        scoreIntNew = (int)scorePointFloat;
        // The score climbs several times a second: its digits are made when the HUD is drawn, not in every frame.
        if (scorePlayer != null && (scoreIntNew != scoreIntOld || scorePlayer.IsEmpty))
            scorePlayer.SetNumber(scoreIntNew);
    }

    /// <summary>A counter's digits, made once per value (<see cref="Text.Digits"/>).</summary>
    internal static string ScoreDigits(int score) => Text.Digits(score);

    /// <summary>The death step, once: the death pose, the score stored and posted, the coins banked, the second-chance panel.</summary>
    public void PlayerDeath()
    {
        loadScene = true;
        topWater?.SetActive(true);
        StartCoroutineAndForget(RotatePlayer(4f, 0.7f, startAngle));
        if (anim != null)
        {
            if (anim.HasParameter("SetState", AnimatorParameterType.Int)) anim.SetInteger("SetState", 0);
            anim.Play("Death");
        }
        BoatSpray?.SetActive(false);

        KeepBestScore();
        NProfileManager.score = scoreIntNew;
        // The stage the run ended in (1 to 9) and its score, for the per-stage board's post.
        NProfileManager.currentLevel = LevelManager.THIS is { } run ? Math.Clamp((run.checkGameState + 1) / 2, 1, 9) : 1;
        NProfileManager.currentScoreLevel = scoreIntNew;
        var database = NDatabase.Instance;
        if (database != null)
        {
            database.callbackPostData = null;
            database.StartCoroutine(database.PostScore());
        }
        else Log.Write("PostScore: no score service client in this scene");

        LevelManager.THIS?.BankCoins();
        BuyLifeSetActive();
    }

    /// <summary>The best score is kept: a weaker run does not replace it.</summary>
    public void KeepBestScore()
    {
        if (scoreIntNew > PlayerPrefs.GetInt("BESTSCORE")) PlayerPrefs.SetInt("BESTSCORE", scoreIntNew);
    }

    private GameObject? BoatSpray => boatObj != null && boatObj.Transform.ChildCount > 3 ? boatObj.Transform.GetChild(3).GameObject : null;

    /// <summary>Opens the second-chance panel (Canvas child 3) with the stored coins shown.</summary>
    public void BuyLifeSetActive()
    {
        var canvas = GameObject.Find("Canvas");
        if (canvas != null && canvas.Transform.ChildCount > 3) canvas.Transform.GetChild(3).GameObject.SetActive(true);
        ShowStoredCoins(PlayerPrefs.GetFloat("CoinCollected"));
    }

    private static void ShowStoredCoins(float coins)
    {
        var holder = GameObject.Find("NumberDiamonHave");
        var text = holder != null ? holder.GetComponent<Text>() : null;
        if (text != null) text.Content = coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Revival with one life: free after a watched advert (the flag on <see cref="BuyLife"/>), otherwise for
    /// 100 × <see cref="numberClickReload"/> stored coins. Without enough coins the run ends the one way runs end
    /// (the mission-level screen when the run completed missions) and the coins stay.
    /// </summary>
    public void PlayerReload()
    {
        if (BuyLife.BuyLifeWatchAds)
        {
            GiveOneLife();
            ClearBattlefield();
            BuyLife.BuyLifeWatchAds = false;
            return;
        }
        float price = RevivalPriceStep * numberClickReload;
        float coins = PlayerPrefs.GetFloat("CoinCollected");
        if (coins - price >= 0f)
        {
            GiveOneLife();
            numberClickReload += 1;
            PlayerPrefs.SetFloat("CoinCollected", coins - price);
            ShowStoredCoins(coins - price);
            ClearBattlefield();
        }
        else RunEnd.Finish();
    }

    private void GiveOneLife()
    {
        liveCurrent = 1;
        LevelManager.THIS?.ShowLifeCurrent(1);
        var life = GameObject.Find("Life");
        if (life != null && life.Transform.ChildCount > 4) life.Transform.GetChild(4).GameObject.SetActive(true);
    }

    private readonly List<GameObject> _tagged = new();

    /// <summary>Kills every enemy on screen, removes the enemy fire and bombs, and lets the run go on.</summary>
    public void ClearBattlefield()
    {
        // The boat's engine spray was switched off by the death step; the boat runs again.
        BoatSpray?.SetActive(true);
        foreach (var enemy in FindObjectsOfType<IClearedAtRevival>())
            if (enemy is Behaviour b && b.IsActiveAndEnabled) enemy.Death();
        _tagged.Clear();
        _tagged.AddRange(GameObject.FindGameObjectsWithTag("GunBulletEnemy"));
        _tagged.AddRange(GameObject.FindGameObjectsWithTag("Bomb"));
        foreach (var go in _tagged) go.SetActive(false);
        foreach (var go in GameObject.FindGameObjectsWithTag("BulletEnemy")) Destroy(go);
        _tagged.Clear();
        LevelManager.THIS?.ShowLifeCurrent(liveCurrent);
        loadScene = false;
        playerDead = false;
        if (anim != null && anim.HasParameter("SetState", AnimatorParameterType.Int)) anim.SetInteger("SetState", -1);
        Resources.UnloadUnusedAssets();
        Application.CollectGarbage();
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Pick-ups the player's body reacts to: weapon gifts and clovers. (Gunman bullets are stopped by the boat's
    /// own hull, <see cref="BoatHull"/>: this body hears the contacts of its large pick-up trigger too.)
    /// </summary>
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.GameObject;
        if (go.CompareTag("GunType"))
        {
            StartCoroutineAndForget(ConvertGun(other));
        }
        else if (go.CompareTag("Clover"))
        {
            FXSound.Play(FXSound.THIS?.bonus);
            // Off at once, so the other colliders of the player touching it in this step do not count it again.
            go.SetActive(false);
            StartCoroutine(RandomMoreCoin(other));
        }
    }

    /// <summary>The clover: the good-luck panel for a second, then fifteen coins rain down over about 7.5 s.</summary>
    public IEnumerator RandomMoreCoin(Collider2D other)
    {
        Destroy(other.GameObject);
        var canvas = GameObject.Find("Canvas");
        var panel = canvas != null && canvas.Transform.ChildCount > 5 ? canvas.Transform.GetChild(5).GameObject : null;
        panel?.SetActive(true);
        yield return OneSecond;
        panel?.SetActive(false);
        var lm = LevelManager.THIS;
        for (int i = 0; i < CloverCoins; i++)
        {
            var coin = lm?.GetPooledObject(11);
            var sparkle = lm?.GetPooledObject(15);
            if (coin != null)
            {
                var at = new Vector3(Random.Range(-5f, 5f), Random.Range(1f, 3f), 0f);
                coin.Transform.Position = at;
                if (sparkle != null) sparkle.Transform.Position = at;
                coin.SetActive(true);
                sparkle?.SetActive(true);
                FXSound.Play(FXSound.THIS?.bling);
                DeathDrop.Throw(coin, new Vector2(Random.Range(-2, 2), Random.Range(6, 12)));
            }
            yield return CloverSparkle;
            if (coin != null) sparkle?.SetActive(false);
            yield return CloverGap;
        }
        Resources.UnloadUnusedAssets();
        Application.CollectGarbage();
    }
}
