using System.Globalization;
using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The house adverts on screen: the full-screen video (an animated picture of one of the game's features, a
/// countdown, a skip button after a while and a close button at the end) and the smaller interstitial card.
/// The picture moves on real time, since the game is frozen while a video plays.
/// </summary>
public sealed class HouseAdvertPanel : Behaviour
{
    public static readonly string[] Captions =
    {
        "NEW BOATS WAIT IN THE SHOP!",
        "UPGRADE YOUR ROCKETS!",
        "SPIN THE LUCKY WHEEL!",
        "DRAW A POKER HAND FOR COINS!",
    };

    public static int FeatureCount => Captions.Length;

    public GameObject video;
    public Image videoPicture;
    public Text videoCaption;
    public Text countdown;
    public Text rewardNote;
    public Button skipButton;
    public Button closeButton;
    public GameObject interstitial;
    public Image interPicture;
    public Text interCaption;
    public Sprite?[] featureSprites = new Sprite?[4];

    private float _spin;

    public void OpenVideo(int feature, bool rewarded)
    {
        feature = Math.Clamp(feature, 0, FeatureCount - 1);
        videoPicture.Sprite = featureSprites[feature];
        videoCaption.Content = Captions[feature];
        rewardNote.Content = rewarded ? "WATCH TO THE END FOR YOUR REWARD" : "";
        video.SetActive(true);
    }

    public void ShowProgress(float elapsed, float total, bool canSkip, bool done)
    {
        int left = (int)MathF.Ceiling(MathF.Max(0f, total - elapsed));
        countdown.Content = left.ToString(CultureInfo.InvariantCulture);
        countdown.Transform.Parent?.GameObject.SetActive(!done);
        skipButton.GameObject.SetActive(canSkip && !done);
        closeButton.GameObject.SetActive(done);
    }

    public void CloseVideo() => video.SetActive(false);

    public void OpenInterstitial(int feature)
    {
        feature = Math.Clamp(feature, 0, FeatureCount - 1);
        interPicture.Sprite = featureSprites[feature];
        interCaption.Content = Captions[feature];
        interstitial.SetActive(true);
    }

    public void CloseInterstitial() => interstitial.SetActive(false);

    protected override void Update()
    {
        if (!video.ActiveSelf && !interstitial.ActiveSelf) return;
        _spin += Time.UnscaledDeltaTime;
        float pulse = 1f + 0.06f * MathF.Sin(_spin * 5f);
        videoPicture.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
        videoPicture.Transform.LocalEulerAngles = new Vector3(0f, 0f, 4f * MathF.Sin(_spin * 2.5f));
        interPicture.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
    }
}
