/*
 * Builds the star rating popup and wires it to an NReview component that Build adds to the canvas
 * object first, since the star, submit and close buttons all call its methods. Build then hands it
 * the star images, the lit and empty sprites, the submit button and the panel, and returns the
 * panel inactive.
 */
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Services;
using static Tidefray.Game.Content.Scenes.UiKit;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// Canvas child 13: the rating prompt (five stars, SUBMIT and a close button), hidden at start. Its controller and the
/// reminder bookkeeping sit on the canvas itself, so their start-up counters run at each start.
/// </summary>
internal static class RatingBuilder
{
    public static GameObject Build(Transform canvas)
    {
        var review = canvas.GameObject.AddComponent<NReview>();
        canvas.GameObject.AddComponent<NNofi>();
        var panel = PopupPanel("Rating", canvas, "RATE US", Secondary, new Vector2(640f, 420f), out var card);
        Label("Question", card, "ENJOYING TIDEFRAY?", 36f, Info, Top, new Vector2(0f, -70f), new Vector2(580f, 48f));
        Paragraph("Hint", card, "Choose the stars you give the game.", 22f, Color.Hex("#1c2b3a"), Top, new Vector2(0f, -118f), new Vector2(560f, 34f), TextAnchor.MiddleCenter);
        var lit = ArtSprite("ui/star-lit");
        var empty = ArtSprite("ui/star-empty");
        for (int i = 0; i < 5; i++)
        {
            // A fresh local for each pass: the click handler captures n, so Star3 rates 3.
            // Capturing i would make all stars see its final value, 5.
            int n = i + 1;
            var star = IconButton("Star" + n.ToString(CultureInfo.InvariantCulture), card, empty, Top, new Vector2((i - 2) * 96f, -166f), new Vector2(84f, 84f), () => review.RateStar(n));
            // Added in order, so list index 0 is star 1.
            review.startList.Add(star.GetComponent<Image>()!);
        }
        var submit = PillButton("ButtonSubmit", card, "SUBMIT", Go, Bottom, new Vector2(0f, 34f), new Vector2(260f, 70f), review.Submit);
        // Starts disabled, so nothing can be submitted until it is enabled through the reference
        // given to NReview.
        submit.Interactable = false;
        IconButton("ButtonClose", card, ArtSprite("ui/close"), TopRight, new Vector2(-14f, -14f), new Vector2(58f, 58f), review.Hide);
        review.submit = submit;
        review.t_submit = submit.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        review.activeStar = lit;
        review.disableStar = empty;
        review.mainPanel = panel;
        panel.SetActive(false);
        return panel;
    }
}
