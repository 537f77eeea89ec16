/*
 * Assembles the house adverts' canvas in code as two layers, a full-screen video page and a
 * smaller card, and stores the pieces that change at run time in the fields of a HouseAdvertPanel
 * on the canvas root. The panel later picks picture and caption by feature index and switches the
 * layers on and off, while the buttons call straight into the HouseAdvertService given to Build.
 * Both layers are off when Build returns, so nothing shows until the panel opens one.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Services;
using static Tidefray.Game.Content.Scenes.UiKit;

namespace Tidefray.Game.Content.Scenes;

/// <summary>Builds the house adverts' own canvas (above everything but the scene doors) with its two panels.</summary>
internal static class HouseAdvertBuilder
{
    public static HouseAdvertPanel Build(Transform parent, HouseAdvertService service)
    {
        var root = new GameObject("HouseAdvertCanvas", parent, ui: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 900;
        canvas.MatchWidthOrHeight = 1f;
        // The panel sits on the root, not on a layer, so switching either layer off does not
        // switch off the panel itself.
        var panel = root.AddComponent<HouseAdvertPanel>();
        // Order matters: the panel uses one index for this array and for
        // HouseAdvertPanel.Captions, so entry 2, the wheel disc, goes with "SPIN THE LUCKY
        // WHEEL!". The index is clamped to the caption count, so a new caption needs a sprite here
        // too.
        panel.featureSprites = new[]
        {
            ArtSprite("boat/menu/4-" + BoatArt.Keys[4]),
            ArtSprite("weapon/shop/2-" + WeaponArt.Keys[2]),
            ArtSprite("wheel/disc"),
            ArtSprite("card/back"),
        };

        // The video: a full-screen sea-blue page.
        var video = Layer("HouseVideo", root.Transform);
        var back = video.AddComponent<Image>();
        back.Color = ArtColors.Panel;
        back.RaycastTarget = true;
        Tint("Glow", video.Transform, ArtColors.PanelLight.WithAlpha(0.5f), blocksPointer: false);
        var tag = Element("AdTag", video.Transform, TopLeft, new Vector2(28f, -24f), new Vector2(120f, 52f));
        tag.AddComponent<Image>().Sprite = Pill(120f, 52f, ArtColors.Gold);
        Label("Text", tag.Transform, "AD", 30f, Color.White, Middle, new Vector2(0f, 3f), new Vector2(110f, 48f));
        panel.videoCaption = Label("Caption", video.Transform, "", 60f, ArtColors.GoldLight, Top, new Vector2(0f, -70f), new Vector2(1100f, 80f));
        panel.videoPicture = Picture("Feature", video.Transform, null, Middle, new Vector2(0f, 10f), new Vector2(460f, 300f));
        panel.rewardNote = Label("Reward", video.Transform, "", 30f, Color.White, Bottom, new Vector2(0f, 120f), new Vector2(900f, 44f));
        var clock = Element("Countdown", video.Transform, TopRight, new Vector2(-30f, -22f), new Vector2(80f, 80f));
        clock.AddComponent<Image>().Sprite = HudPill(80f, 80f);
        // The label must stay a direct child of the clock pill, because ShowProgress hides the
        // countdown through the label's parent. It also rewrites the text with the seconds left,
        // rounded up: 1.8 left reads "2".
        panel.countdown = Label("Value", clock.Transform, "5", 44f, Color.White, Middle, new Vector2(0f, 3f), new Vector2(70f, 70f));
        panel.skipButton = PillButton("ButtonSkip", video.Transform, "SKIP", ArtColors.Steel, BottomRight, new Vector2(-36f, 34f), new Vector2(200f, 72f), service.Skip);
        // Closing takes the countdown's place at the top, away from where the skip button was.
        panel.closeButton = PillButton("ButtonClose", video.Transform, "CLOSE", ArtColors.Green, TopRight, new Vector2(-30f, -22f), new Vector2(220f, 78f), service.Close, ArtSprite("ui/close"));
        panel.video = video;
        video.SetActive(false);

        // The interstitial: a card on a dim layer.
        var inter = Layer("HouseInterstitial", root.Transform);
        Tint("Dim", inter.Transform, Ink.WithAlpha(0.6f), blocksPointer: true);
        var card = Element("Panel", inter.Transform, Middle, Vector2.Zero, new Vector2(640f, 440f));
        card.AddComponent<Image>().Sprite = Panel(640f, 440f, ArtColors.Panel, 30f);
        var small = Element("AdTag", card.Transform, TopLeft, new Vector2(24f, -22f), new Vector2(96f, 44f));
        small.AddComponent<Image>().Sprite = Pill(96f, 44f, ArtColors.Gold);
        Label("Text", small.Transform, "AD", 26f, Color.White, Middle, new Vector2(0f, 3f), new Vector2(90f, 40f));
        panel.interCaption = Label("Caption", card.Transform, "", 38f, ArtColors.GoldLight, Top, new Vector2(0f, -80f), new Vector2(600f, 56f));
        panel.interPicture = Picture("Feature", card.Transform, null, Middle, new Vector2(0f, -10f), new Vector2(300f, 200f));
        // No panel field keeps this button: unlike the video's close button it is never toggled
        // alone, and comes and goes with the card.
        PillButton("ButtonClose", card.Transform, "CLOSE", ArtColors.Red, Bottom, new Vector2(0f, 30f), new Vector2(220f, 76f), service.CloseInterstitial);
        panel.interstitial = inter;
        inter.SetActive(false);
        return panel;
    }
}
