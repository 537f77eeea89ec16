using System.Collections;
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Random = Tidefray.Engine.Random;

namespace Tidefray.Game.Profile;

/// <summary>
/// The reward window's show: the gift box shakes for 2 s, bursts, the amount counts up one per frame, then
/// "CONGRATULATIONS" with the sunburst; the window closes by itself about 2 s later or by its close action once
/// the show is over. The coins are paid by the caller before the show: the show only shows them, so leaving or
/// quitting during it loses nothing. It runs on real time, so it finishes at time scale 0.
/// </summary>
public class RewardUIController : Behaviour
{
    private static readonly object Gate = new();
    private static Action? _opened, _closed;

    /// <summary>Raised when a show starts.</summary>
    public static event Action RewardUIOpened
    {
        add { lock (Gate) _opened += value; }
        remove { lock (Gate) _opened -= value; }
    }

    /// <summary>Raised when the window closes.</summary>
    public static event Action RewardUIClosed
    {
        add { lock (Gate) _closed += value; }
        remove { lock (Gate) _closed -= value; }
    }

    public const float ShakeSeconds = 2f;
    public const float BurstSeconds = 0.15f;

    public Transform? animatedGiftBox;
    public GameObject? congratsText;
    public GameObject? sunburst;
    public GameObject? reward;
    public GameObject? coinIcon;
    public Text? rewardText;
    public bool animateReward = true;
    public GameObject? rewardUIBG;
    public bool isRewarding;

    /// <summary>Called after the count-up, when the paid coins should show on the balances.</summary>
    public Action? amountShown;

    /// <summary>How many frames the count-up took in the last show (tests).</summary>
    public int CountUpFrames { get; private set; }

    /// <summary>Starts a show of <paramref name="amount"/> coins unless one is running.</summary>
    public void Reward(int amount)
    {
        if (isRewarding) return;
        isRewarding = true;
        StartCoroutine(Show(Math.Max(0, amount)));
    }

    /// <summary>Closes the window, unless a show is running.</summary>
    public void Close()
    {
        if (isRewarding) return;
        GameObject.SetActive(false);
        Raise(_closed);
        FXSound.Play(FXSound.THIS?.buttonOpen);
        rewardUIBG?.SetActive(false);
    }

    // A window hidden by leaving the screen ends its show; the coins were already paid.
    protected override void OnDisable() => isRewarding = false;

    private IEnumerator Show(int amount)
    {
        Raise(_opened);
        congratsText?.SetActive(false);
        reward?.SetActive(false);
        sunburst?.SetActive(false);
        coinIcon?.SetActive(false);
        var box = animatedGiftBox;
        if (box != null)
        {
            box.GameObject.SetActive(true);
            box.LocalRotation = Quaternion.Identity;
            box.LocalScale = Vector3.One;
        }

        float t0 = Time.RealtimeSinceStartup;
        while (Time.RealtimeSinceStartup - t0 < ShakeSeconds)
        {
            if (box != null)
            {
                box.LocalRotation = Quaternion.Euler(0f, 0f, Random.Range(-10f, 10f));
                box.LocalScale = new Vector3(Random.Range(0.9f, 1.3f), Random.Range(0.9f, 1.3f), 1f);
            }
            yield return new WaitForSecondsRealtime(0.07f);
        }

        t0 = Time.RealtimeSinceStartup;
        var s0 = box != null ? box.LocalScale : Vector3.One;
        if (box != null) box.LocalRotation = Quaternion.Identity;
        FXSound.Play(FXSound.THIS?.boxExpolison);
        while (Time.RealtimeSinceStartup - t0 < BurstSeconds)
        {
            float f = (Time.RealtimeSinceStartup - t0) / 0.2f;
            if (box != null) box.LocalScale = Vector3.Lerp(s0, new Vector3(20f, 20f, 1f), f);
            yield return null;
        }
        box?.GameObject.SetActive(false);
        reward?.SetActive(true);
        coinIcon?.SetActive(true);

        CountUpFrames = 0;
        for (int i = 1; i <= amount; i++)
        {
            if (rewardText != null) rewardText.Content = i.ToString(CultureInfo.InvariantCulture);
            CountUpFrames++;
            if (i % 3 == 1) FXSound.Play(FXSound.THIS?.bling);
            yield return null;
        }
        if (rewardText != null) rewardText.Content = amount.ToString(CultureInfo.InvariantCulture);
        amountShown?.Invoke();
        yield return new WaitForSecondsRealtime(0.2f);

        FXSound.Play(FXSound.THIS?.buttonBuy);
        congratsText?.SetActive(true);
        sunburst?.SetActive(true);
        if (animateReward && reward != null)
        {
            reward.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1f);
            Tween.Scale(reward.Transform, 1f, 0.35f, Ease.OutBack).SetUnscaled();
        }
        yield return new WaitForSecondsRealtime(1f);
        isRewarding = false;
        yield return new WaitForSecondsRealtime(1f);
        if (GameObject.ActiveSelf) Close();
    }

    private static void Raise(Action? handler)
    {
        Action? h;
        lock (Gate) h = handler;
        h?.Invoke();
    }
}
