/*
 * Restarts a fill countdown on each enable; the coroutine polls a public flag that ends it early.
 */
using System.Collections;
using Tidefray.Engine;

namespace Tidefray.Game.Screens;

/// <summary>A self-contained five-second countdown: fills the image of the first button among its children.</summary>
public class SliderCounterTime : Behaviour
{
    public bool seconChange;
    private Button? button;
    private Image? img;

    protected override void OnEnable()
    {
        button = GetComponentInChildren<Button>();
        img = button != null ? button.GetComponent<Image>() : null;
        // Must be cleared before the coroutine starts: left true by an earlier use, it would end
        // the loop before its first step.
        seconChange = false;
        StartCoroutine(CountDown());
    }

    private IEnumerator CountDown()
    {
        float t = 0f;
        while (t < BuyLife.OfferSeconds && !seconChange)
        {
            // Time is added before painting, so the last pass brings the fill to 1 or slightly
            // past it.
            t += Time.FixedDeltaTime;
            if (img != null) img.FillAmount = t / BuyLife.OfferSeconds;
            yield return WaitForFixedUpdate.Instance;
        }
    }

    public void UseSecondChange()
    {
        seconChange = true;
        GameObject.SetActive(false);
    }
}
