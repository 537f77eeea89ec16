/*
 * Builds the pause popup's object tree under the canvas and wires it to the component that runs
 * it. Build makes the visuals first, keeping the badge, the level text and the mission widgets in
 * locals, then adds MissionUI to the root and copies those references in. The buttons come after
 * that, since their handlers are methods of the view. The finished view is published through
 * ui.pauseScreen, and the root goes back to the caller inactive.
 */
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Profile;
using static Tidefray.Game.Content.Scenes.UiKit;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The pause screen (Canvas child 6): a dim layer and a card ("PauseObj") with the mission-level badge and label,
/// the four missions of the level (icon, description, a "to do" mark on open ones), and resume and home buttons.
/// </summary>
internal static class PauseScreenBuilder
{
    public static GameObject Build(Transform canvas, MainSceneUi ui)
    {
        var root = Layer("PauseScreen", canvas);
        Tint("Dim", root.Transform, Ink.WithAlpha(0.55f), blocksPointer: true);
        var card = Element("PauseObj", root.Transform, Middle, new Vector2(0f, -6f), new Vector2(700f, 560f));
        var cardImage = card.AddComponent<Image>();
        cardImage.Sprite = Panel(700f, 560f, Cream, 32f);
        var band = Element("Title", card.Transform, Top, new Vector2(0f, 36f), new Vector2(360f, 80f));
        band.AddComponent<Image>().Sprite = Pill(360f, 80f, ArtColors.Blue);
        Label("Text", band.Transform, "PAUSED", 50f, Color.White, Middle, new Vector2(0f, 4f), new Vector2(340f, 74f));

        var levelImg = Picture("LevelBadge", card.Transform, ArtSprite("badge/small/1"), TopLeft, new Vector2(40f, -62f), new Vector2(64f, 74f));
        var levelTxt = Label("LevelText", card.Transform, "LEVEL 1", 46f, Ink, TopLeft, new Vector2(118f, -72f), new Vector2(300f, 56f), TextAnchor.MiddleLeft, rim: false);
        Label("Caption", card.Transform, "MISSIONS", 30f, Color.Hex("#5b6475"), TopRight, new Vector2(-44f, -80f), new Vector2(220f, 40f), TextAnchor.MiddleRight, rim: false);

        // Index i means the same mission in all three arrays, so slot 0 holds the icon, text and
        // mark of the row named Mission1.
        var images = new Image[4];
        var texts = new Text[4];
        var skips = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            // The offsets run -150, -216, -282 and -348: a step of 66 for rows 60 high leaves 6
            // units between neighbours.
            var row = Element("Mission" + n, card.Transform, Top, new Vector2(0f, -150f - i * 66f), new Vector2(620f, 60f));
            var rowImage = row.AddComponent<Image>();
            rowImage.Sprite = Plate(620f, 60f, Color.Hex("#efe3c8"), 14f, "mission-row");
            rowImage.RaycastTarget = false;
            images[i] = Picture("Icon", row.Transform, ArtSprite("mission/open/" + n), Left, new Vector2(10f, 2f), new Vector2(46f, 46f));
            texts[i] = Label("Text", row.Transform, "", 26f, Ink, Left, new Vector2(66f, 4f), new Vector2(430f, 50f), TextAnchor.MiddleLeft, rim: false);
            // The label starts empty and gets its text later, so best fit lets a long description
            // shrink from 26 towards 14 to stay inside the 430 by 50 box.
            texts[i].BestFit = true;
            texts[i].MinSize = 14f;
            var skip = Element("ToDo", row.Transform, Right, new Vector2(-12f, 2f), new Vector2(104f, 42f));
            skip.AddComponent<Image>().Sprite = Pill(104f, 42f, ArtColors.Orange);
            Label("Text", skip.Transform, "TO DO", 24f, Color.White, Middle, new Vector2(0f, 3f), new Vector2(96f, 38f));
            skips[i] = skip;
        }

        var view = root.AddComponent<MissionUI>();
        view.levelTxt = levelTxt;
        view.levelImg = levelImg;
        view.missionImg = images;
        view.missionTxt = texts;
        view.missionSkips = skips;
        // RunBackKey reads this card's own active flag: with the root on but the card off, Back
        // does nothing instead of resuming.
        view.PauseObj = card;
        PillButton("ButtonHome", card.Transform, "HOME", ArtColors.Orange, Bottom, new Vector2(-150f, 36f), new Vector2(240f, 86f), view.HomeClicked);
        PillButton("ButtonResume", card.Transform, "RESUME", ArtColors.Green, Bottom, new Vector2(150f, 36f), new Vector2(260f, 86f), view.ResumeClick, ArtSprite("ui/play"));
        root.AddComponent<UiPopup>().mainPanel = card;
        ui.pauseScreen = view;
        root.SetActive(false);
        return root;
    }
}
