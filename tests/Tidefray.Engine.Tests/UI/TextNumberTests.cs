/*
 * Checks that a label given an int shows its invariant digits, that a changed number lays the
 * scene out again while a repeated one does not, and that numbers and strings overwrite each
 * other. xUnit builds the class anew for each case, and the constructor steps the host once, so
 * every case starts from an empty label already laid out. The tests then read the label, the row's
 * width, the pass counter or the recorded draw commands.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.UI;

/// <summary>A label fed whole numbers: the digits it shows and reads back, and the layout it asks for.</summary>
public class TextNumberTests : IDisposable
{
    private readonly GameHost _host = UiTestKit.NewHost();
    private readonly Text _label;
    private readonly RectTransform _row;

    // A label in a fitted row, so that a change of its text lays the row out again.
    public TextNumberTests()
    {
        var canvas = UiTestKit.MakeCanvas();
        var row = UiTestKit.Box("Row", canvas.Transform, 0f, 0f, 400f, 40f);
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = false;
        _row = row;
        row.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        _label = UiTestKit.Box("Value", row, 0f, 0f, 100f, 40f).GameObject.AddComponent<Text>();
        _label.FontSize = 20f;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private UiSystem Ui => _host.World.GetSystem<UiSystem>()!;

    [Theory]
    [InlineData(0, "0")]
    [InlineData(6131, "6131")]
    [InlineData(262143, "262143")]
    [InlineData(262144, "262144")]
    [InlineData(-42, "-42")]
    [InlineData(int.MaxValue, "2147483647")]
    public void Shows_and_reads_back_the_invariant_digits(int value, string digits)
    {
        Assert.True(_label.IsEmpty);
        _label.SetNumber(value);
        Assert.False(_label.IsEmpty);
        _host.Step();
        Assert.Equal(digits, _label.Content);
        Assert.Equal(digits, Text.Digits(value));
        // The recorded frame is read only after a drawn frame was asked for and stepped, so this
        // checks the digits as drawn and not just as stored.
        _host.RequestDrawnFrame();
        _host.Step();
        Assert.Contains(_host.Recorder().LastFrame, c => c.Kind == RecordingRenderer.Kind.Text && c.Label == digits);
    }

    [Fact]
    public void A_new_number_lays_out_again_and_the_same_one_does_not()
    {
        _label.SetNumber(7);
        _host.Step();
        float narrow = _row.Rect.Width;
        _label.SetNumber(123456);
        _host.Step();
        Assert.True(_row.Rect.Width > narrow, "the fitted row follows the longer number");
        // Taken after the step that fitted the longer number, so the three steps below must add no
        // layout pass for the repeated value.
        int passes = Ui.LayoutPasses;
        _label.SetNumber(123456);
        _host.Step(3);
        Assert.Equal(passes, Ui.LayoutPasses);
    }

    [Fact]
    public void Text_and_numbers_replace_each_other()
    {
        _label.SetNumber(5);
        _label.Content = "five";
        _host.Step();
        Assert.Equal("five", _label.Content);
        _label.SetNumber(5); // the same number as before the text: shown again
        Assert.Equal("5", _label.Content);
        // Clearing the text must also make the label forget the number: a SetNumber(5) skipped as
        // unchanged would leave it empty.
        _label.Content = "";
        Assert.True(_label.IsEmpty);
        _label.SetNumber(5);
        Assert.Equal("5", _label.Content);
    }
}
