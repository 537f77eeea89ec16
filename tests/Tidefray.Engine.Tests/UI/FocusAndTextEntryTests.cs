/*
 * Drives keyboard focus and text fields through simulated input: the host clicks, presses keys or
 * types, and the test reads EventSystem.CurrentSelected, the field's content and the events
 * raised. Buttons made with the _clicks list add their name to it when clicked, so its content
 * tells which control reacted and how often. A focused text field also switches off
 * Input.KeySwipes, the setting that lets keys act as swipes in the game, and must give it back
 * when the edit ends.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.UI;

public class FocusAndTextEntryTests : IDisposable
{
    private readonly GameHost _host = UiTestKit.NewHost();
    private readonly List<string> _clicks = new();

    public void Dispose()
    {
        // The setting is static and outlives the host. A test that ends with a field still
        // focused, as the caret test does, would otherwise leave swipes off for the next one.
        Input.KeySwipes = true;
        _host.Dispose();
    }

    [Fact]
    public void TabMovesAmongInteractableButtonsOfTheTopCanvasAndEnterClicks()
    {
        var menu = UiTestKit.MakeCanvas("Canvas");
        UiTestKit.ButtonBox("menu", menu.Transform, 0f, 0f, 50f, 50f, _clicks);
        var popup = UiTestKit.MakeCanvas("Popup", order: 5);
        UiTestKit.ButtonBox("yes", popup.Transform, 100f, 0f, 50f, 50f, _clicks);
        UiTestKit.ButtonBox("off", popup.Transform, 200f, 0f, 50f, 50f, _clicks).Interactable = false;
        UiTestKit.ButtonBox("hidden", popup.Transform, 300f, 0f, 50f, 50f, _clicks).GameObject.SetActive(false);
        UiTestKit.ButtonBox("no", popup.Transform, 400f, 0f, 50f, 50f, _clicks);
        _host.Step();

        var order = new List<string?>();
        // Two of the popup's four buttons can take the focus, so the third Tab wraps round to the
        // first. The "menu" button is left out because its canvas is below.
        for (int i = 0; i < 3; i++)
        {
            _host.Key(KeyCode.Tab);
            order.Add(EventSystem.CurrentSelected?.Name);
        }
        Assert.Equal(new[] { "yes", "no", "yes" }, order);
        // Going back from the first button wraps to the last one.
        _host.Key(KeyCode.LeftShift, KeyCode.Tab);
        Assert.Equal("no", EventSystem.CurrentSelected?.Name);

        _host.Key(KeyCode.Return);
        Assert.Equal(new[] { "no" }, _clicks);
        _host.Key(KeyCode.Space);               // Space is the game's swipe key, not a click
        Assert.Equal(new[] { "no" }, _clicks);

        // The focused button shows an outline in the focus colour.
        Assert.Contains(_host.Recorder().LastFrame, c => c.Kind == RecordingRenderer.Kind.Triangles && c.Color == EventSystem.FocusOutlineColor);

        // Closing the popup: Tab reaches the canvas below.
        popup.GameObject.SetActive(false);
        // The selection is checked after a frame, in which the hidden button loses the focus.
        _host.Step();
        Assert.Null(EventSystem.CurrentSelected);
        _host.Key(KeyCode.Tab);
        Assert.Equal("menu", EventSystem.CurrentSelected?.Name);
    }

    [Fact]
    public void AMouseClickDoesNotLeaveTheButtonFocusedForEnter()
    {
        var canvas = UiTestKit.MakeCanvas();
        UiTestKit.ButtonBox("pause", canvas.Transform, 0f, 0f, 50f, 50f, _clicks);
        _host.Click(25f, 25f);
        // If the click had left the button focused, Enter would click it again and "pause" would
        // be listed twice.
        _host.Key(KeyCode.Return);
        Assert.Equal(new[] { "pause" }, _clicks);
        Assert.Null(EventSystem.CurrentSelected);

        // A focus given by Tab is dropped by a mouse press elsewhere.
        _host.Key(KeyCode.Tab);
        Assert.NotNull(EventSystem.CurrentSelected);
        _host.Click(600f, 600f);
        Assert.Null(EventSystem.CurrentSelected);
    }

    [Fact]
    public void AFocusedButtonThatBecomesNonInteractableLosesTheFocus()
    {
        var canvas = UiTestKit.MakeCanvas();
        var b = UiTestKit.ButtonBox("b", canvas.Transform, 0f, 0f, 50f, 50f, _clicks);
        _host.Key(KeyCode.Tab);
        Assert.Same(b, EventSystem.CurrentSelected);
        b.Interactable = false;
        // The button was focused when it was switched off, so this Enter is the one that could
        // still reach it.
        _host.Key(KeyCode.Return);
        Assert.Null(EventSystem.CurrentSelected);
        Assert.Empty(_clicks);
    }

    /// <summary>
    /// Builds a field from a background image with two text children, one for the content and one
    /// for the hint. It spans x to x + 200 and y 300 to 340, which is why the tests click at (150,
    /// 320) for a field placed at 100.
    /// </summary>
    private InputField Field(Transform parent, string name, float x)
    {
        var image = UiTestKit.ImageBox(name, parent, x, 300f, 200f, 40f);
        var field = image.GameObject.AddComponent<InputField>();
        var text = UiTestKit.Box("Text", image.Transform, 0f, 0f, 200f, 40f).GameObject.AddComponent<Text>();
        field.TextComponent = text;
        var hint = UiTestKit.Box("Placeholder", image.Transform, 0f, 0f, 200f, 40f).GameObject.AddComponent<Text>();
        hint.Content = name;
        field.Placeholder = hint;
        return field;
    }

    [Fact]
    public void ATextFieldTakesTypingWhileFocusedAndTurnsKeySwipesOff()
    {
        var canvas = UiTestKit.MakeCanvas();
        var name = Field(canvas.Transform, "Name", 100f);
        var password = Field(canvas.Transform, "Password", 400f);
        password.ContentType = InputContentType.Password;
        var login = UiTestKit.ButtonBox("login", canvas.Transform, 700f, 300f, 100f, 40f, _clicks);
        var swipes = new List<TouchPhase>();
        new GameObject("player").AddComponent<TouchProbe>().Phases = swipes;
        var submitted = new List<string>();
        name.OnSubmit.AddListener(submitted.Add);

        _host.Click(150f, 320f);
        Assert.True(name.IsFocused);
        Assert.False(Input.KeySwipes);
        // The control character in the middle must be dropped, while the space is kept.
        _host.Type("sw\u0001 im");
        _host.Key(KeyCode.Space, KeyCode.W);     // keys that would swipe: typed text comes through InputString only
        Assert.Equal("sw im", name.Content);
        Assert.Equal("sw im", name.TextComponent!.Content);
        Assert.Equal(0f, ((Text)name.Placeholder!).Visibility);
        _host.Key(KeyCode.Backspace);
        Assert.Equal("sw i", name.Content);
        // Covers the whole edit so far: neither the click on the field nor the keys pressed in it
        // reached the game as a touch.
        Assert.Empty(swipes);

        // Tab moves to the next field; the password shows masked.
        _host.Key(KeyCode.Tab);
        Assert.True(password.IsFocused);
        Assert.False(name.IsFocused);
        _host.Type("hunter2");
        Assert.Equal("hunter2", password.Content);
        // The mask is for display; Content keeps the real text, and the label shows one star for
        // each of the seven characters.
        Assert.Equal("*******", password.TextComponent!.Content);

        // Enter in a field submits it and does not click the login button.
        _host.Key(KeyCode.LeftShift, KeyCode.Tab);
        // Enter both raises OnSubmit and ends the edit, so swipes are back on without a click
        // elsewhere.
        _host.Key(KeyCode.Return);
        Assert.Equal(new[] { "sw i" }, submitted);
        Assert.False(name.IsFocused);
        Assert.Empty(_clicks);
        Assert.True(Input.KeySwipes);

        // With no field focused the swipe keys swipe again.
        _host.Key(KeyCode.W);
        // A key swipe is played out as a touch over several frames, so the probe is given time to
        // see it begin.
        _host.Step(3);
        Assert.Contains(TouchPhase.Began, swipes);
        _ = login;
    }

    [Fact]
    public void ClickingElsewhereOrHidingTheFieldEndsTheEditAndGivesSwipesBack()
    {
        var canvas = UiTestKit.MakeCanvas();
        var field = Field(canvas.Transform, "Name", 100f);
        field.CharacterLimit = 4;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        _host.Click(150f, 320f);
        // Characters beyond the limit of four are dropped from the end; the first four stay.
        _host.Type("abcdef");
        Assert.Equal("abcd", field.Content);
        _host.Click(900f, 600f);
        Assert.False(field.IsFocused);
        Assert.True(Input.KeySwipes);
        Assert.Equal(new[] { "abcd" }, ended);

        _host.Click(150f, 320f);
        Assert.False(Input.KeySwipes);
        // No frame is stepped before the checks: hiding the field must end the edit at once, or
        // the game would miss swipes until the next update.
        field.GameObject.SetActive(false);
        Assert.True(Input.KeySwipes);
        Assert.Null(EventSystem.CurrentSelected);
    }

    [Fact]
    public void TheCaretBlinksAfterTheText()
    {
        var canvas = UiTestKit.MakeCanvas();
        var field = Field(canvas.Transform, "Name", 100f);
        field.TextComponent!.FontSize = 20f;
        _host.Click(150f, 320f);
        _host.Type("abc");
        // The caret is recognised by its shape: as tall as the 20 px font, and just after three
        // characters of 10 px from the field's left edge, 100 + 30 = 130. The 2 px of room allow
        // for a small gap.
        bool CaretShown() => _host.Recorder().LastFrame.Any(c => c.Kind == RecordingRenderer.Kind.Triangles && c.Bounds.Height == 20f && c.Bounds.X >= 130f && c.Bounds.X <= 132f);
        var seen = new HashSet<bool>();
        // 80 frames are well over a second, long enough to catch the caret both shown and hidden.
        // The set comparison needs both states and ignores which came first.
        for (int i = 0; i < 80; i++) { _host.Step(); seen.Add(CaretShown()); }
        Assert.Equal(new HashSet<bool> { true, false }, seen);
    }

    /// <summary>
    /// Stands in for the game: it notes the phase of the first touch in each Update, so an empty
    /// list means that no touch got past the UI. A test replaces Phases with its own list to read
    /// it afterwards.
    /// </summary>
    private sealed class TouchProbe : Behaviour
    {
        public List<TouchPhase> Phases = new();
        protected internal override void Update()
        {
            if (Input.TouchCount > 0) Phases.Add(Input.GetTouch(0).Phase);
        }
    }
}
