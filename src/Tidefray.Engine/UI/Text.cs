using System.Numerics;

namespace Tidefray.Engine;

/// <summary>
/// A text label in its object's rectangle: <see cref="Content"/> in <see cref="Font"/> (the default font when
/// none) at <see cref="FontSize"/> canvas units, placed by <see cref="Alignment"/>. Lines break at "\n" and, with
/// <see cref="Wrap"/>, between words that would run past the rectangle's width. <see cref="BestFit"/> shrinks the
/// size (down to <see cref="MinSize"/>) until the text fits the rectangle. An outline and a drop shadow are
/// optional. Text is not a raycast target unless asked to be, so labels do not take touches meant for the game.
/// Text does not turn with its object; it follows its position and scale.
/// </summary>
public sealed class Text : Graphic
{
    private static Font? s_fallbackFont;

    private string _content = "";
    private readonly List<string> _lines = new();
    private readonly List<float> _lineWidths = new();
    private string? _cachedContent;
    private float _cachedSize = -1f, _cachedWidth = -1f;
    private bool _cachedWrap;
    private Font? _cachedFont;
    private IRenderer? _cachedRenderer;

    // Where the last drawn text ended (screen pixels, y down), for a text field's caret.
    internal Vector2 LastEndScreen;
    internal float LastLineHeightPx;
    internal bool HasDrawn;

    public Text() => RaycastTarget = false;

    public string Content
    {
        get => ContentNow;
        set
        {
            value ??= "";
            if (string.Equals(value, ContentNow, StringComparison.Ordinal)) return;
            _content = value;
            _numberShown = false;
            SizeInputChanged();
        }
    }

    // The last number given with SetNumber: its digits not made yet (pending), or made and still the content (shown).
    private bool _numberPending, _numberShown;
    private int _number;

    /// <summary>
    /// Shows a whole number (invariant digits, as <see cref="Content"/> would hold them). The digits become the
    /// content's text only when something reads it (drawing, measuring, <see cref="Content"/>): a counter that
    /// changes every few frames makes no text in a frame nobody draws. The same number again does nothing.
    /// </summary>
    public void SetNumber(int value)
    {
        if ((_numberPending || _numberShown) && _number == value) return;
        _number = value;
        _numberPending = true;
        _numberShown = false;
        SizeInputChanged();
    }

    /// <summary>
    /// The whole number shown: the last <see cref="SetNumber"/> while it is still the content (no digits are made),
    /// otherwise the content read as an invariant integer; false when the content is not one.
    /// </summary>
    public bool TryGetNumber(out int value)
    {
        if (_numberPending || _numberShown)
        {
            value = _number;
            return true;
        }
        return int.TryParse(_content, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out value);
    }

    /// <summary>True when there is no text (and no number waiting to be shown); reads nothing else.</summary>
    public bool IsEmpty => !_numberPending && _content.Length == 0;

    private string ContentNow
    {
        get
        {
            if (_numberPending)
            {
                _numberPending = false;
                _numberShown = true;
                _content = Digits(_number);
            }
            return _content;
        }
    }

    // The digits of whole numbers, made once per value: counters climb through the same values run after run.
    // Kept in blocks of 256 made as the counts reach them (a larger number is formatted each time).
    private static readonly string[]?[] DigitBlocks = new string[]?[1024];

    /// <summary>The invariant digits of <paramref name="value"/>, the same string every time for values below 262144.</summary>
    public static string Digits(int value)
    {
        if (value < 0 || value >= DigitBlocks.Length * 256) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var block = DigitBlocks[value >> 8] ??= new string[256];
        return block[value & 255] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The font to use; <see cref="Font.Default"/> when null.</summary>
    public Font? Font
    {
        get => _font;
        set { if (!ReferenceEquals(_font, value)) { _font = value; SizeInputChanged(); } }
    }

    /// <summary>Line height in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set { if (_fontSize != value) { _fontSize = value; SizeInputChanged(); } }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (_lineSpacing != value) { _lineSpacing = value; SizeInputChanged(); } }
    }

    /// <summary>Break lines between words to fit the width (otherwise only at "\n").</summary>
    public bool Wrap
    {
        get => _wrap;
        set { if (_wrap != value) { _wrap = value; SizeInputChanged(); } }
    }

    private Font? _font;
    private float _fontSize = 24f, _lineSpacing = 1f;
    private bool _wrap = true;

    // The preferred size moved: a layout that reads it (a fitter on this object, a group on it or on its parent)
    // must run again.
    private void SizeInputChanged()
    {
        var go = AttachedObject;
        if (go is null) return;
        if (go.GetComponent<ContentSizeFitter>() is not null || go.GetComponent<LayoutGroup>() is not null
            || go.Transform.Parent?.GameObject.GetComponent<LayoutGroup>() is not null)
            World.Current.LayoutChanged();
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        World.Current.LayoutChanged();
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        World.Current.LayoutChanged();
    }

    /// <summary>Shrink the size until the text fits the rectangle.</summary>
    public bool BestFit { get; set; }

    public float MinSize { get; set; } = 10f;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public bool Shadow { get; set; }
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Shadow offset in canvas units (y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    /// <summary>The font drawn with: the own font, else the default font, else a stand-in the backend resolves.</summary>
    public Font EffectiveFont => Font ?? Font.Default ?? (s_fallbackFont ??= new Font("Default", ""));

    /// <summary>Width of the longest line without wrapping, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            UpdatePreferred();
            return _preferredWidth;
        }
    }

    /// <summary>Height of the text wrapped to the current width, in canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            UpdatePreferred();
            return _preferredHeight;
        }
    }

    private float _preferredWidth, _preferredHeight;
    private string? _prefContent;
    private float _prefSize = -1f, _prefWidth = -1f, _prefSpacing = -1f;
    private bool _prefWrap;
    private Font? _prefFont;
    private readonly List<string> _prefLines = new();

    // Layouts ask every frame: measure again only when something that matters changed.
    private void UpdatePreferred()
    {
        float width = RectTransform.Rect.Width;
        var font = EffectiveFont;
        if (string.Equals(_prefContent, ContentNow, StringComparison.Ordinal) && _prefSize == FontSize && _prefWidth == width && _prefWrap == Wrap
            && _prefSpacing == LineSpacing && ReferenceEquals(_prefFont, font)) return;
        var renderer = MeasuringRenderer;
        float widest = 0f;
        BreakLines(renderer, ContentNow, FontSize, float.PositiveInfinity, false, _prefLines, null);
        foreach (var line in _prefLines) widest = MathF.Max(widest, Measure(renderer, line, FontSize));
        BreakLines(renderer, ContentNow, FontSize, width, Wrap, _prefLines, null);
        _preferredWidth = widest;
        _preferredHeight = _prefLines.Count * FontSize * LineSpacing;
        _prefContent = ContentNow;
        _prefSize = FontSize;
        _prefWidth = width;
        _prefWrap = Wrap;
        _prefSpacing = LineSpacing;
        _prefFont = font;
    }

    private static IRenderer? MeasuringRenderer => GameHost.Current?.Renderer;

    private float Measure(IRenderer? renderer, string s, float size) =>
        renderer is null ? s.Length * size * 0.5f : renderer.MeasureText(EffectiveFont, s, size).X;

    /// <summary>Breaks text into lines that fit <paramref name="width"/> (when wrapping; units as <paramref name="size"/>).</summary>
    private void BreakLines(IRenderer? renderer, string text, float size, float width, bool wrap, List<string> lines, List<float>? widths)
    {
        lines.Clear();
        widths?.Clear();
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            string paragraph = nl < 0 ? text[start..] : text[start..nl];
            if (paragraph.EndsWith('\r')) paragraph = paragraph[..^1];   // Windows line ends
            if (!wrap || paragraph.Length == 0 || Measure(renderer, paragraph, size) <= width + 0.01f)
            {
                lines.Add(paragraph);
                widths?.Add(Measure(renderer, paragraph, size));
            }
            else
            {
                var words = paragraph.Split(' ');
                string line = words[0];
                for (int i = 1; i < words.Length; i++)
                {
                    string candidate = line + " " + words[i];
                    if (Measure(renderer, candidate, size) <= width + 0.01f) line = candidate;
                    else
                    {
                        lines.Add(line);
                        widths?.Add(Measure(renderer, line, size));
                        line = words[i];
                    }
                }
                lines.Add(line);
                widths?.Add(Measure(renderer, line, size));
            }
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    // Lines for this pixel size and width, recomputed only when something changed.
    private void Layout(IRenderer renderer, float sizePx, float widthPx)
    {
        bool same = string.Equals(_cachedContent, ContentNow, StringComparison.Ordinal) && _cachedSize == sizePx && _cachedWidth == widthPx
            && _cachedWrap == Wrap && ReferenceEquals(_cachedFont, EffectiveFont) && ReferenceEquals(_cachedRenderer, renderer);
        if (same) return;
        BreakLines(renderer, ContentNow, sizePx, widthPx, Wrap, _lines, _lineWidths);
        _cachedContent = ContentNow;
        _cachedSize = sizePx;
        _cachedWidth = widthPx;
        _cachedWrap = Wrap;
        _cachedFont = EffectiveFont;
        _cachedRenderer = renderer;
    }

    private string? _fitContent;
    private float _fitFontSize = -1f, _fitMin = -1f, _fitScale = -1f, _fitSpacing = -1f, _fitSizePx;
    private Vector2 _fitBox;
    private bool _fitWrap;
    private Font? _fitFont;

    // The largest whole size from the font size down to the minimum at which the text fits the box; worked out again
    // only when the text, the sizes or the box change.
    private float BestFitSize(IRenderer renderer, float scale, Rect box)
    {
        var font = EffectiveFont;
        var boxSize = new Vector2(box.Width, box.Height);
        if (string.Equals(_fitContent, ContentNow, StringComparison.Ordinal) && _fitFontSize == FontSize && _fitMin == MinSize
            && _fitScale == scale && _fitSpacing == LineSpacing && _fitBox.Equals(boxSize) && _fitWrap == Wrap && ReferenceEquals(_fitFont, font))
            return _fitSizePx;
        float sizePx = FontSize * scale;
        Layout(renderer, sizePx, box.Width);
        if (!Fits(box.Height, box.Width, sizePx))
        {
            float min = MathF.Max(1f, MathF.Min(MinSize, FontSize));
            for (float size = MathF.Floor(FontSize) - 1f; size >= min; size -= 1f)
            {
                sizePx = size * scale;
                Layout(renderer, sizePx, box.Width);
                if (Fits(box.Height, box.Width, sizePx)) break;
            }
        }
        _fitContent = ContentNow;
        _fitFontSize = FontSize;
        _fitMin = MinSize;
        _fitScale = scale;
        _fitSpacing = LineSpacing;
        _fitBox = boxSize;
        _fitWrap = Wrap;
        _fitFont = font;
        _fitSizePx = sizePx;
        return sizePx;
    }

    private bool Fits(float heightPx, float widthPx, float sizePx)
    {
        if (_lines.Count * sizePx * LineSpacing > heightPx + 0.01f) return false;
        foreach (var w in _lineWidths) if (w > widthPx + 0.01f) return false;
        return true;
    }

    internal override void Draw(UiPainter painter, in Matrix3x2 toScreen, float groupAlpha)
    {
        HasDrawn = false;
        var renderer = painter.Renderer;
        var rect = RectTransform.Rect;
        var box = UiPainter.ScreenBounds(toScreen, rect);
        // Pixels per canvas unit of this element (its scale and the canvas scale).
        float scale = new System.Numerics.Vector2(toScreen.M21, toScreen.M22).Length();
        if (scale <= 0f || FontSize <= 0f) return;

        float sizePx = FontSize * scale;
        // A number not turned into text yet is drawn from its digits in a buffer: a counter that climbs all fight
        // long makes no string when it is drawn (its digits are one line, whatever the wrapping).
        bool digits = _numberPending && !BestFit;
        if (digits) LayoutDigits(renderer, sizePx);
        else
        {
            if (BestFit) sizePx = BestFitSize(renderer, scale, box);
            Layout(renderer, sizePx, box.Width);
        }
        int lineCount = digits ? 1 : _lines.Count;

        float lineHeight = sizePx * LineSpacing;
        float total = lineCount * lineHeight;
        int row = (int)Alignment / 3, column = (int)Alignment % 3;
        float y = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - total) * 0.5f,
            _ => box.YMax - total,
        };

        var color = DrawColor(groupAlpha);
        var outline = OutlineColor;
        outline.A *= groupAlpha * Visibility;
        var shadow = ShadowColor;
        shadow.A *= groupAlpha * Visibility;
        float outlinePx = OutlineWidth * scale;
        var shadowPx = new Vector2(ShadowOffset.X * scale, -ShadowOffset.Y * scale);
        var font = EffectiveFont;

        float endX = box.X;
        for (int i = 0; i < lineCount; i++, y += lineHeight)
        {
            string? line = digits ? null : _lines[i];
            float w = digits ? _digitsWidth : _lineWidths[i];
            float x = column switch
            {
                0 => box.X,
                1 => box.X + (box.Width - w) * 0.5f,
                _ => box.XMax - w,
            };
            endX = x + w;
            if ((line is null ? _digitsLength : line.Length) == 0 || color.A <= 0f) continue;
            var at = new Vector2(x, y);
            if (Shadow && shadow.A > 0f) DrawRun(renderer, font, line, at + shadowPx, sizePx, shadow);
            if (outlinePx > 0f && outline.A > 0f
                && !renderer.TryDrawTextOutline(font, line is null ? _digitsBuffer.AsSpan(0, _digitsLength) : line, at, sizePx, outlinePx, outline))
            {
                for (int dx = -1; dx <= 1; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                        if (dx != 0 || dy != 0)
                            DrawRun(renderer, font, line, new Vector2(x + dx * outlinePx, y + dy * outlinePx), sizePx, outline);
            }
            DrawRun(renderer, font, line, at, sizePx, color);
        }
        LastEndScreen = new Vector2(lineCount == 0 ? box.X : endX, lineCount == 0 ? y : y - lineHeight);
        LastLineHeightPx = sizePx;
        HasDrawn = true;
    }

    // A line of the text, or the pending number's digits (line null).
    private void DrawRun(IRenderer renderer, Font font, string? line, Vector2 at, float sizePx, Color color)
    {
        if (line is null) renderer.DrawText(font, _digitsBuffer.AsSpan(0, _digitsLength), at, sizePx, color);
        else renderer.DrawText(font, line, at, sizePx, color);
    }

    private readonly char[] _digitsBuffer = new char[11];
    private int _digitsLength, _digitsNumber;
    private float _digitsSize = -1f, _digitsWidth;
    private Font? _digitsFont;
    private IRenderer? _digitsRenderer;

    // The pending number's digits and their width at this size, worked out again only when something changed.
    private void LayoutDigits(IRenderer renderer, float sizePx)
    {
        var font = EffectiveFont;
        if (_digitsLength > 0 && _digitsNumber == _number && _digitsSize == sizePx && ReferenceEquals(_digitsFont, font)
            && ReferenceEquals(_digitsRenderer, renderer)) return;
        _number.TryFormat(_digitsBuffer, out _digitsLength, default, System.Globalization.CultureInfo.InvariantCulture);
        var digits = _digitsBuffer.AsSpan(0, _digitsLength);
        _digitsWidth = renderer is null ? digits.Length * sizePx * 0.5f : renderer.MeasureText(font, digits, sizePx).X;
        _digitsNumber = _number;
        _digitsSize = sizePx;
        _digitsFont = font;
        _digitsRenderer = renderer;
    }
}
