/*
 * Builds the interface for accounts and rankings in code: the portrait and trophy on the main
 * menu, the leaderboard popup and the login dialog. Each builder creates the objects, adds the
 * component that runs them, and hands that component its labels, fields, pages and buttons through
 * its fields. The leaderboard also receives two factory methods, so its rows and friend requests
 * can be made later, when there is data. The popup and the dialog are registered once wired and
 * then hidden. Small helpers for lists, text fields and drawn pictures serve these screens.
 */
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Leaderboard;
using static Tidefray.Game.Content.Scenes.UiKit;
using C = Tidefray.Game.Content.Art.ArtColors;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The screens of the accounts and the rankings: the start screen's portrait (picture, name, LOG IN / LOG OUT) and
/// trophy, the leaderboard popup (Canvas child 11) and the login dialog over everything (added after the fixed
/// children).
/// </summary>
internal static class SocialScreensBuilder
{
    /// <summary>
    /// Shown both in the friends page's login prompt and at the foot of the login dialog, so the
    /// wording stays the same in the two places.
    /// </summary>
    public const string AccountsNote =
        "Accounts live in the score service: on this computer with the built-in one, shared by everyone on that server with --server.";

    private static readonly Color RowInk = Color.Hex("#1c2b3a");

    /// <summary>The portrait and the trophy on the main menu (child 0), and the login dialog on top of the canvas.</summary>
    public static void AddStartScreenPieces(Transform canvas)
    {
        // The main menu is found by position, so it must already exist as the canvas's first child
        // when this runs.
        var menu = canvas.GetChild(0);
        Portrait(menu);
        var trophy = IconButton("ButtonLeaderboard", menu, Trophy(), StartScreenSlots.SlotAnchor,
            StartScreenSlots.Slot(StartScreenSlots.Leaderboard), new Vector2(StartScreenSlots.SlotSize, StartScreenSlots.SlotSize), NLeaderBoard.Open);
        // With its default values the trophy is full size from 1280 canvas units up and 0.7 of it
        // at 900 or less. At 1090 the scale is 1 − 190 / 380 × 0.3 = 0.85.
        trophy.GameObject.AddComponent<ShrinkOnNarrow>();
        // Added last so that it comes after the fixed canvas children. Building it earlier would
        // shift the child numbers that other screens are found by.
        LoginDialogPanel(canvas);
    }

    // ------------------------------------------------------------------ portrait

    private static void Portrait(Transform menu)
    {
        var box = Element("Portrait", menu, TopLeft, StartScreenSlots.PortraitOffset, StartScreenSlots.PortraitSize);
        var plate = box.AddComponent<Image>();
        plate.Sprite = HudPill(StartScreenSlots.PortraitSize.X, StartScreenSlots.PortraitSize.Y);
        plate.RaycastTarget = false;
        // The picture frame is a square taken from the plate's height, and the name and button
        // start just right of it, so a change of PortraitSize moves them together. The name's
        // width, X − h − 14, leaves 8 units free at the right end.
        float h = StartScreenSlots.PortraitSize.Y;
        var frame = Element("Frame", box.Transform, Left, new Vector2(6f, 0f), new Vector2(h - 8f, h - 8f));
        frame.AddComponent<Image>().Sprite = Panel(h - 8f, h - 8f, Cream, 14f);
        var avatar = Picture("Avatar", frame.Transform, ArtSprite("ui/avatar-default"), Middle, new Vector2(0f, 2f), new Vector2(h - 22f, h - 22f));
        var name = Label("Name", box.Transform, "GUEST", 26f, Color.White, TopLeft, new Vector2(h + 6f, -6f), new Vector2(StartScreenSlots.PortraitSize.X - h - 14f, 32f), TextAnchor.MiddleLeft);
        // Login names vary in length, so the text may shrink to 14 to stay within its box.
        name.BestFit = true;
        name.MinSize = 14f;
        // The component is added before the button because the button's click is bound to its
        // Press method. The remaining fields are filled in afterwards.
        var widget = box.AddComponent<NFacebookManager>();
        var button = PillButton("ButtonLogin", box.Transform, "LOG IN", Info, BottomLeft, new Vector2(h + 4f, 4f), new Vector2(170f, 44f), widget.Press);
        widget.image = avatar;
        widget.name = name;
        widget.button = button;
        widget.buttonLabel = button.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        widget.defaultAvatar = ArtSprite("ui/avatar-default");
    }

    // ------------------------------------------------------------------ leaderboard popup

    /// <summary>Canvas child 11: the leaderboard popup, hidden until the trophy or the side menu's RANKING opens it.</summary>
    public static GameObject Leaderboard(Transform canvas)
    {
        var size = new Vector2(960f, 600f);
        var root = PopupPanel("Leaderboard", canvas, "RANKING", Secondary, size, out var card);
        var board = root.AddComponent<NLeaderBoard>();
        // PopupPanel is expected to have put a UiPopup on the root; the board keeps it beside its
        // own component on the same object.
        board.popup = root.GetComponent<UiPopup>();
        IconButton("ButtonClose", card, ArtSprite("ui/close"), TopRight, new Vector2(-14f, -14f), new Vector2(62f, 62f), board.Hide);
        PillButton("ButtonShare", card, "SHARE", Go, TopLeft, new Vector2(22f, -18f), new Vector2(150f, 54f), Services.ShareScreenShot.Share);

        // The pages, under the tab row.
        var world = Page("World", card);
        board.globalContent = List("List", world.Transform, Top, Vector2.Zero, new Vector2(900f, 440f));
        var friends = Page("Friends", card);
        FriendsPage(board, friends.Transform);
        var stages = Page("Stages", card);
        StagesPage(board, stages.Transform);
        board.viewGlobal = world;
        board.viewFriend = friends;
        board.viewLevel = stages;

        board.tabs = Tabs("Tabs", card, new[] { "WORLD", "FRIENDS", "STAGES" }, Info, Top, new Vector2(0f, -64f), new Vector2(200f, 54f),
            onChanged: board.OpenTab);

        // Status text and spinner belong to the card and not to a page, so they can be used
        // whichever tab is open. Both are added after the pages.
        board.statusText = Label("Status", card, "", 28f, RowInk, Top, new Vector2(0f, -300f), new Vector2(820f, 44f), rim: false);
        board.waiting = Spinner(card);
        // The board makes its rows through these two delegates, which keeps the look of a row here
        // and the data in the board. A row comes back as its panel component, to be filled in
        // later; a request line is complete when returned.
        board.rowFactory = parent => Row(parent);
        board.requestFactory = RequestLine;
        // Registration comes after every field above has been assigned and while the root is still
        // active; hiding the root is the last step.
        board.Register();
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Gives each tab's page the same frame below the tab row: it starts 132 down and is 450 high,
    /// so it ends at 582 of the popup's 600.
    /// </summary>
    private static GameObject Page(string name, Transform card)
    {
        var page = Element(name, card, Top, new Vector2(0f, -132f), new Vector2(900f, 450f));
        return page;
    }

    /// <summary>
    /// Fills the friends tab with two layers over the same area: the body with list, add field and
    /// requests, and a prompt to log in. Both are left active and given to the board as friendsBody
    /// and viewFacebook, since which one fits depends on whether a player is logged in.
    /// </summary>
    private static void FriendsPage(NLeaderBoard board, Transform page)
    {
        var body = Layer("Body", page);
        // The list of 560 and the side column of 320 stand at opposite edges of the 900 wide page,
        // which leaves 20 between them.
        board.friendContent = List("List", body.Transform, TopLeft, Vector2.Zero, new Vector2(560f, 440f));
        var side = Element("Side", body.Transform, TopRight, Vector2.Zero, new Vector2(320f, 440f));
        Label("AddCaption", side.Transform, "ADD FRIEND", 28f, Info, Top, new Vector2(0f, -4f), new Vector2(320f, 36f));
        board.addFriendField = TextField("FieldFriend", side.Transform, "their login name", false, Top, new Vector2(0f, -44f), new Vector2(316f, 50f));
        var add = PillButton("ButtonAddFriend", side.Transform, "ADD", Go, Top, new Vector2(0f, -102f), new Vector2(200f, 48f), board.AddFriend);
        // Submitting the field does the same as pressing ADD, and the submitted text is ignored
        // here because the board holds the field itself.
        board.addFriendField.OnSubmit.AddListener(_ => board.AddFriend());
        board.friendMessage = Paragraph("Message", side.Transform, "", 18f, RowInk, Top, new Vector2(0f, -154f), new Vector2(316f, 48f), TextAnchor.MiddleCenter);
        Label("RequestsCaption", side.Transform, "REQUESTS", 26f, Info, Top, new Vector2(0f, -206f), new Vector2(320f, 34f));
        board.requestContent = List("Requests", side.Transform, Top, new Vector2(0f, -242f), new Vector2(316f, 196f));
        _ = add;
        board.friendsBody = body;

        var prompt = Layer("LoginPrompt", page);
        Label("Text", prompt.Transform, "LOG IN TO RANK WITH YOUR FRIENDS", 34f, RowInk, Middle, new Vector2(0f, 90f), new Vector2(860f, 50f), rim: false);
        Paragraph("Note", prompt.Transform, AccountsNote, 20f, RowInk, Middle, new Vector2(0f, 30f), new Vector2(760f, 60f), TextAnchor.MiddleCenter);
        PillButton("ButtonLogin", prompt.Transform, "LOG IN", Go, Middle, new Vector2(0f, -60f), new Vector2(260f, 70f), board.FacebookLogin);
        board.viewFacebook = prompt;
    }

    /// <summary>
    /// Fills the stages tab: arrows that step the board to another level, a header and hint the
    /// board can rewrite, and a list of its own. The list starts at 82 to clear the hint and ends
    /// at 444, within the page's 450.
    /// </summary>
    private static void StagesPage(NLeaderBoard board, Transform page)
    {
        IconButton("ButtonPrevious", page, ArtSprite("ui/arrow-left"), TopLeft, new Vector2(150f, 0f), new Vector2(54f, 54f), board.PreviousLevel);
        board.headerText = Label("Header", page, "High Score Level 1", 34f, Info, Top, new Vector2(0f, -4f), new Vector2(480f, 48f));
        IconButton("ButtonNext", page, ArtSprite("ui/arrow-right"), TopRight, new Vector2(-150f, 0f), new Vector2(54f, 54f), board.NextLevel);
        board.levelHint = Label("Hint", page, "LOG IN TO POST YOUR STAGE SCORES", 20f, RowInk, Top, new Vector2(0f, -52f), new Vector2(600f, 26f), rim: false);
        board.levelContent = List("List", page, Top, new Vector2(0f, -82f), new Vector2(900f, 362f));
    }

    /// <summary>A vertical scrolling list; rows go into the returned content.</summary>
    private static Transform List(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var view = Element(name, parent, anchor, position, size);
        var back = view.AddComponent<Image>();
        back.Sprite = Plate(size.X, size.Y, Color.Hex("#c9d9e6"), 16f, "list-well");
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        var content = new GameObject("Content", view.Transform, ui: true).RectTransform!;
        // Anchored along the top edge with its pivot at the top, the content is as wide as the
        // view and grows downward. With another pivot, added rows would also push the first one up
        // out of place.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset { Left = 10, Right = 10, Top = 10, Bottom = 10 };
        layout.Spacing = 6f;
        // Rows are stretched to the list's width but keep the height they were made with, so each
        // row factory must set its own height.
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        // The content's height follows its rows, which is what gives the scroll view something to
        // scroll. Six ranking rows need 20 + 6 × 58 + 5 × 6 = 398 and fit a 440 high list; seven
        // need 462 and scroll.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        return content.Transform;
    }

    /// <summary>One ranking row: plate, rank, picture, name, score.</summary>
    private static NFriendPanel Row(Transform parent)
    {
        var go = new GameObject("Row", parent, ui: true);
        // Only the height of 58 lasts: the list's layout replaces the width, giving 880 in the 900
        // wide lists and 540 in the friends list.
        go.RectTransform!.SizeDelta = new Vector2(520f, 58f);
        var plate = go.AddComponent<Image>();
        plate.Sprite = Panel(520f, 58f, Color.White, 14f);
        // The sprite is drawn white so that the plate's colour can tint it; Plain is the starting
        // tint.
        plate.Color = NFriendPanel.Plain;
        plate.RaycastTarget = false;
        var panel = go.AddComponent<NFriendPanel>();
        panel.plate = plate;
        panel.rank = Label("Rank", go.Transform, "", 26f, RowInk, Left, new Vector2(14f, 1f), new Vector2(64f, 50f), rim: false);
        panel.avatar = Picture("Avatar", go.Transform, ArtSprite("ui/avatar-default"), Left, new Vector2(84f, 0f), new Vector2(48f, 48f));
        panel.name = Label("Name", go.Transform, "", 24f, RowInk, Left, new Vector2(144f, 1f), new Vector2(300f, 50f), TextAnchor.MiddleLeft, rim: false);
        panel.name.BestFit = true;
        panel.name.MinSize = 14f;
        panel.score = Label("Score", go.Transform, "", 26f, RowInk, Right, new Vector2(-30f, 1f), new Vector2(150f, 50f), TextAnchor.MiddleRight, rim: false);
        // The name takes the room between the picture and the score on wider lists.
        var nameRt = panel.name.RectTransform!;
        nameRt.AnchorMin = new Vector2(0f, 0.5f);
        nameRt.AnchorMax = new Vector2(1f, 0.5f);
        nameRt.Pivot = new Vector2(0f, 0.5f);
        // The name starts 144 from the left, after the picture, and stops 190 from the right, 10
        // short of the score's box. That gives it 546 units in a row of 880 and 206 in one of 540.
        // These offsets replace the size passed to Label above.
        nameRt.OffsetMin = new Vector2(144f, -25f);
        nameRt.OffsetMax = new Vector2(-190f, 25f);
        return panel;
    }

    /// <summary>
    /// Makes one friend request line with the sender's name and an ACCEPT button. The caller
    /// supplies what accepting does; the line only guards against repeated presses.
    /// </summary>
    private static GameObject RequestLine(Transform parent, string name, Action accept)
    {
        var go = new GameObject("Request", parent, ui: true);
        go.RectTransform!.SizeDelta = new Vector2(290f, 50f);
        var plate = go.AddComponent<Image>();
        plate.Sprite = Panel(290f, 50f, Color.White, 12f);
        plate.Color = NFriendPanel.Plain;
        var label = Label("Name", go.Transform, name, 20f, RowInk, Left, new Vector2(14f, 1f), new Vector2(150f, 44f), TextAnchor.MiddleLeft, rim: false);
        label.BestFit = true;
        label.MinSize = 12f;
        // Declared before it is assigned because the click lambda refers to the very button that
        // is being created.
        Button? button = null;
        button = PillButton("ButtonAccept", go.Transform, "ACCEPT", Go, Right, new Vector2(-8f, 0f), new Vector2(110f, 38f), () =>
        {
            // Switched off before the callback runs, so a second press cannot accept the same
            // request twice. Nothing in this method switches it on again.
            if (button != null) button.Interactable = false;
            accept();
        });
        return go;
    }

    /// <summary>
    /// Makes the waiting sign in the middle of the card and returns it hidden. The picture is a
    /// child of its own, so the wheel's transform can be moved without touching the holder that
    /// carries the component.
    /// </summary>
    private static NDatabaseWaiting Spinner(Transform card)
    {
        var holder = Element("NDatabaseWaiting", card, Middle, new Vector2(0f, -40f), new Vector2(96f, 96f));
        var wheel = Picture("Wheel", holder.Transform, SpinnerPicture(), Middle, Vector2.Zero, new Vector2(96f, 96f));
        var waiting = holder.AddComponent<NDatabaseWaiting>();
        waiting.wheel = wheel.Transform;
        holder.SetActive(false);
        return waiting;
    }

    // ------------------------------------------------------------------ login dialog

    private static void LoginDialogPanel(Transform canvas)
    {
        var size = new Vector2(680f, 600f);
        var root = PopupPanel("LoginDialog", canvas, "ACCOUNT", Info, size, out var card);
        var dialog = root.AddComponent<LoginDialog>();
        // Gathers the buttons of both pages and CANCEL, to be handed over as busyButtons. A button
        // added to the dialog later must go in here too if it is to be treated like the others.
        var buttons = new List<Button>();

        var signIn = Layer("SignIn", card);
        Label("Caption", signIn.Transform, "LOG IN", 34f, Info, Top, new Vector2(0f, -60f), new Vector2(600f, 44f));
        dialog.userField = TextField("FieldUser", signIn.Transform, "login name", false, Top, new Vector2(0f, -116f), new Vector2(520f, 56f));
        dialog.passwordField = TextField("FieldPassword", signIn.Transform, "password", true, Top, new Vector2(0f, -184f), new Vector2(520f, 56f));
        // Submitting the last field of a page does the same as its main button. Both pages lead to
        // the same dialog.Submit, so the dialog holds the fields and page objects of both.
        dialog.passwordField.OnSubmit.AddListener(_ => dialog.Submit());
        buttons.Add(PillButton("ButtonLogIn", signIn.Transform, "LOG IN", Go, Top, new Vector2(-140f, -262f), new Vector2(250f, 66f), dialog.Submit));
        buttons.Add(PillButton("ButtonNewAccount", signIn.Transform, "NEW ACCOUNT", Secondary, Top, new Vector2(140f, -262f), new Vector2(250f, 66f), dialog.ShowNewAccount));

        var create = Layer("NewAccount", card);
        Label("Caption", create.Transform, "NEW ACCOUNT", 34f, Info, Top, new Vector2(0f, -60f), new Vector2(600f, 44f));
        // Paired fields are 250 wide and centred 135 either side of the middle, which leaves 20
        // between them and lines their outer edges up with the 520 wide e-mail field.
        dialog.newUserField = TextField("FieldNewUser", create.Transform, "login name (3-32 of a-z 0-9 _ . -)", false, Top, new Vector2(-135f, -110f), new Vector2(250f, 50f));
        dialog.displayNameField = TextField("FieldDisplayName", create.Transform, "name others see", false, Top, new Vector2(135f, -110f), new Vector2(250f, 50f));
        dialog.emailField = TextField("FieldEmail", create.Transform, "e-mail (optional)", false, Top, new Vector2(0f, -168f), new Vector2(520f, 50f));
        dialog.newPasswordField = TextField("FieldNewPassword", create.Transform, "password", true, Top, new Vector2(-135f, -226f), new Vector2(250f, 50f));
        dialog.repeatPasswordField = TextField("FieldRepeatPassword", create.Transform, "password again", true, Top, new Vector2(135f, -226f), new Vector2(250f, 50f));
        dialog.repeatPasswordField.OnSubmit.AddListener(_ => dialog.Submit());
        buttons.Add(PillButton("ButtonCreate", create.Transform, "CREATE", Go, Top, new Vector2(-140f, -292f), new Vector2(250f, 60f), dialog.Submit));
        buttons.Add(PillButton("ButtonBack", create.Transform, "BACK", Info, Top, new Vector2(140f, -292f), new Vector2(250f, 60f), dialog.ShowSignIn));

        // Error text, note and CANCEL hang on the card itself, so they stay in view on both pages.
        // The error starts at 364, below the new account buttons, which end at 292 + 60 = 352.
        dialog.errorText = Paragraph("Error", card, "", 22f, Close, Top, new Vector2(0f, -364f), new Vector2(600f, 56f), TextAnchor.MiddleCenter);
        Paragraph("Note", card, AccountsNote, 18f, RowInk, Top, new Vector2(0f, -424f), new Vector2(600f, 56f), TextAnchor.MiddleCenter);
        buttons.Add(PillButton("ButtonCancel", card, "CANCEL", Close, Bottom, new Vector2(0f, 26f), new Vector2(240f, 62f), dialog.Cancel));

        dialog.signInPage = signIn;
        dialog.newAccountPage = create;
        dialog.busyButtons = buttons.ToArray();
        dialog.Register();
        // The sign-in page is left active and this one hidden, so the dialog starts out on
        // sign-in. Only then is the whole dialog hidden, after it has been wired and registered.
        create.SetActive(false);
        root.SetActive(false);
    }

    /// <summary>A one-line text entry on a light plate, with a grey hint while empty.</summary>
    internal static InputField TextField(string name, Transform parent, string hint, bool password, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = Element(name, parent, anchor, position, size);
        var image = go.AddComponent<Image>();
        image.Sprite = Plate(size.X, size.Y, Color.White, 12f, "text-field");
        var field = go.AddComponent<InputField>();
        // Text size follows the field's height: a 50 high field gets 23 for typed text and 20 for
        // the hint. Both labels have the same box, inset 14 at each side, so typed text appears
        // where the hint stood.
        var text = Label("Text", go.Transform, "", size.Y * 0.46f, RowInk, Left, new Vector2(14f, 1f), new Vector2(size.X - 28f, size.Y - 8f), TextAnchor.MiddleLeft, rim: false);
        text.Font = Body;
        var placeholder = Label("Placeholder", go.Transform, hint, size.Y * 0.4f, Color.Hex("#8a99a8"), Left, new Vector2(14f, 1f), new Vector2(size.X - 28f, size.Y - 8f), TextAnchor.MiddleLeft, rim: false);
        placeholder.Font = Body;
        // Only the hint may shrink, down to 10, because some hints are long for a 250 wide field.
        placeholder.BestFit = true;
        placeholder.MinSize = 10f;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        // The limit holds for every field made here, passwords included.
        field.CharacterLimit = 64;
        if (password) field.ContentType = InputContentType.Password;
        return field;
    }

    // ------------------------------------------------------------------ pictures

    private static Sprite Trophy() => Cached("hud/trophy", () =>
    {
        const float s = 90f;
        var p = new VectorPicture(s, s);
        p.FillCircle(45f, 48f, 40f, Ink, 0.35f);
        p.Disc(45f, 45f, 40f, ArtKit.Body(Info, 5f, 85f), ArtKit.Outline);
        var cup = VectorPath.Polygon(new Vector2(27f, 22f), new Vector2(63f, 22f), new Vector2(59f, 44f), new Vector2(50f, 52f), new Vector2(40f, 52f), new Vector2(31f, 44f));
        // The handles are full rings drawn before the cup, which then covers their inner halves
        // and leaves only the outer curves showing.
        p.StrokeCircle(27f, 32f, 8f, 4f, Ink);
        p.StrokeCircle(63f, 32f, 8f, 4f, Ink);
        p.FillOutlined(cup, C.Gold, Ink, 3f);
        p.FillOutlined(VectorPath.RoundedRectangle(41f, 52f, 8f, 10f, 1f), C.Gold, Ink, 2.5f);
        p.FillOutlined(VectorPath.RoundedRectangle(31f, 61f, 28f, 9f, 3f), C.Gold, Ink, 3f);
        p.FillEllipse(38f, 30f, 4f, 6f, Color.White, 0.55f);
        return p;
    });

    /// <summary>
    /// Draws twelve spokes in a ring, each more opaque than the one before, so that the picture
    /// seems to chase itself when turned.
    /// </summary>
    private static Sprite SpinnerPicture() => Cached("hud/spinner", () =>
    {
        const float s = 96f;
        var p = new VectorPicture(s, s);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            // Opacity runs from 0.15 at the first spoke to 1 at the last, hence the division by 11
            // and not 12. Spoke 3 points along 90 degrees, from (48, 72) to (48, 88), with 0.15 +
            // 0.85 × 3 / 11 ≈ 0.38.
            float opacity = 0.15f + 0.85f * i / 11f;
            // Spokes reach from radius 24 to 40. The round ends add half the width, 4.5, which
            // still stays inside the picture's half size of 48.
            p.Line(48f + MathF.Cos(a) * 24f, 48f + MathF.Sin(a) * 24f, 48f + MathF.Cos(a) * 40f, 48f + MathF.Sin(a) * 40f, 9f, Info, LineCap.Round, opacity);
        }
        return p;
    });
}
