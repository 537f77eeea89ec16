/*
 * Runs the gallery's three modes: it paints the picture and sound pages itself as a world
 * drawable, while the theme page is made of canvas widgets that it only switches on and off.
 * ShowMode sets the two mode flags together, and these with the page number decide what Update and
 * Draw do. Update handles keys and clicks, clamps the page and refreshes its label. Layout is in
 * reference units: Fit turns them into window pixels for drawing, and PointerInReference turns the
 * mouse back into them for hit tests.
 */
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;

namespace Tidefray.Game.Scenes;

/// <summary>The gallery's pages: picture thumbnails or sound rows, with tabs and page arrows (reference space 1280×720).</summary>
public sealed class GalleryView : Behaviour, IWorldDrawable
{
    /// <summary>
    /// Pictures come 6 × 3 = 18 to a page. SoundRows counts one column, and sounds fill two, so 26
    /// to a page.
    /// </summary>
    public const int Columns = 6, Rows = 3, SoundRows = 13;
    /// <summary>
    /// Six columns end at 40 + 6 × 200 = 1240 and three rows at 132 + 3 × 170 = 642, inside
    /// 1280×720.
    /// </summary>
    private const float CellW = 200f, CellH = 170f, GridX = 40f, GridY = 132f;
    private const float ThumbW = 184f, ThumbH = 128f;
    private const float RowH = 37f, RowW = 590f;

    private static readonly Color Ink = Color.Hex("#1d1d27");
    private static readonly Color Tile = Color.Hex("#34405a");
    private static readonly Color TileHover = Color.Hex("#46557a");
    private static readonly Color Text = Color.Hex("#f0f3f8");
    private static readonly Color Dim = Color.Hex("#9fb0c8");
    private static readonly Color Accent = Color.Hex("#f5b82e");

    /// <summary>
    /// Triangles waiting to be drawn, of which the first _n vertices are filled. PlayMark flushes a
    /// full buffer, so the size affects only the number of draw calls.
    /// </summary>
    private readonly Vertex2D[] _v = new Vertex2D[6 * 64];
    private int _n;

    /// <summary>True while the sound list shows, false for pictures.</summary>
    public bool showingSounds;
    /// <summary>True while the UI theme page shows.</summary>
    public bool showingTheme;
    /// <summary>
    /// Counted from 0. It can be set from outside, so Update brings it back into range.
    /// </summary>
    public int page;

    /// <summary>The theme page and the page arrows on the gallery's canvas (set by the scene).</summary>
    public GameObject? themePage;
    public GameObject? pageControls;
    public Text? pageLabel;
    public UiTabs? tabs;

    /// <summary>The pictures the pages show, set by set (the UI kit's own "hud/" pictures are on the theme page).</summary>
    public IReadOnlyList<Sprite> Pictures => PicturePages().SelectMany(p => p.Items).ToArray();
    /// <summary>
    /// Only a list with clips in it is kept: while there are none, each read asks GameScenes again,
    /// so clips registered later still turn up.
    /// </summary>
    public IReadOnlyList<AudioClip> Sounds => _sounds is { Count: > 0 } ? _sounds : _sounds = GameScenes.Clips();

    private IReadOnlyList<AudioClip>? _sounds;
    private List<PicturePage>? _pages;
    /// <summary>
    /// The registry's count when _pages was built; -1 matches no count.
    /// </summary>
    private int _pagesBuiltFor = -1;

    /// <summary>One page of pictures: a set's name, which of its pages this is, and its pictures.</summary>
    public sealed record PicturePage(string Set, int SetPage, int SetPages, int SetCount, IReadOnlyList<Sprite> Items);

    public int PerPage => showingSounds ? SoundRows * 2 : Columns * Rows;
    /// <summary>
    /// Rounds up: 53 clips give (53 + 25) / 26 = 3 pages. The result is at least 1, which the
    /// remainders in NextPage and PreviousPage and the clamp in Update rely on.
    /// </summary>
    public int PageCount => showingTheme ? 1 : showingSounds ? Math.Max(1, (Sounds.Count + PerPage - 1) / PerPage) : Math.Max(1, PicturePages().Count);

    /// <summary>Picture pages: each set starts on a new page and fills as many as it needs.</summary>
    public IReadOnlyList<PicturePage> PicturePages()
    {
        var registry = SpriteRegistry.Default;
        // The registry's count stands for the state of the cache: a different count rebuilds the
        // pages.
        if (_pages is not null && _pagesBuiltFor == registry.Count) return _pages;
        _pages = new List<PicturePage>();
        int per = Columns * Rows;
        foreach (string set in registry.Groups())
        {
            if (set == "hud") continue;
            var items = registry.InGroup(set);
            // A set of 40 gives (40 + 17) / 18 = 3 pages, holding 18, 18 and 4 pictures; an empty
            // set gives none.
            int pages = (items.Count + per - 1) / per;
            for (int k = 0; k < pages; k++)
                _pages.Add(new PicturePage(set, k, pages, items.Count, items.Skip(k * per).Take(per).ToArray()));
        }
        _pagesBuiltFor = registry.Count;
        return _pages;
    }

    /// <summary>The clip played last by a click (for tests and the log).</summary>
    public AudioClip? LastPlayed { get; private set; }

    public int SortingLayerIndex => SortingLayers.IndexOf("Foreground");
    public int SortingOrder => 0;
    public float SortDepth => 0f;

    protected override void OnEnable()
    {
        World.Current.Drawables.Add(this);
        Application.BackRequested += Back;
    }

    /// <summary>
    /// Mirrors OnEnable: the event would go on calling Back on a disabled view if the handler
    /// stayed on it. A clip still playing is stopped as well.
    /// </summary>
    protected override void OnDisable()
    {
        World.Current.Drawables.Remove(this);
        Application.BackRequested -= Back;
        GameScenes.StopGallerySound();
    }

    // Esc closes the sample popup first; otherwise it leaves the gallery.
    private void Back()
    {
        if (GameObject.Find(GalleryTheme.PopupName) is { ActiveSelf: true } popup && popup.GetComponent<UiPopup>() is { } p)
        {
            p.Hide();
            return;
        }
        Content.Scenes.FadeOverlay.Ensure().FadeTo(GameScenes.Main);
    }

    public void NextPage() => page = (page + 1) % PageCount;
    /// <summary>
    /// PageCount is added first because -1 % 3 is -1 in C#. With three pages, going back from page
    /// 0 gives (0 + 3 - 1) % 3 = 2.
    /// </summary>
    public void PreviousPage() => page = (page + PageCount - 1) % PageCount;

    public void ShowSounds(bool sounds) => ShowMode(sounds ? 1 : 0);

    /// <summary>0 pictures, 1 sounds, 2 the UI theme page; the tabs follow.</summary>
    public void ShowMode(int mode)
    {
        bool sounds = mode == 1, theme = mode == 2;
        // Modes have different page counts, so a change starts at the first page; choosing the
        // current mode again keeps the page.
        if (showingSounds != sounds || showingTheme != theme) page = 0;
        showingSounds = sounds;
        showingTheme = theme;
        if (themePage != null) themePage.SetActive(theme);
        if (pageControls != null) pageControls.SetActive(!theme);
        if (!theme)
        {
            // What the theme page opened goes with it.
            if (GameObject.Find(GalleryTheme.PopupName) is { } popup) popup.SetActive(false);
            // The toast is destroyed, but the popup is only switched off, since its button shows
            // the same object again.
            if (GameObject.Find(UiToast.ObjectName) is { } toast) Destroy(toast);
        }
        // ShowMode is also the action given to the tabs, so Select is called only when their index
        // differs; otherwise the two could keep calling each other.
        if (tabs != null && tabs.Index != mode) tabs.Select(mode);
    }

    public int Mode => showingTheme ? 2 : showingSounds ? 1 : 0;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.JoystickRight)) NextPage();
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.JoystickLeft)) PreviousPage();
        if (Input.GetKeyDown(KeyCode.Tab))
        {
            ShowMode((Mode + 1) % 3);
            EventSystem.SetSelected(null); // Tab turns the gallery's tabs here, not the keyboard focus
        }
        // Comes after the keys and before the label and the click, so both work with a page that
        // exists even if the lists have changed.
        page = Math.Clamp(page, 0, PageCount - 1);
        if (pageLabel != null) pageLabel.Content = PageText();
        if (!Input.GetMouseButtonDown(0) || !showingSounds) return;
        if (SoundAt(PointerInReference()) is { } clip)
        {
            // Set on each click that hits a row, whether PlayOrStop then starts the clip or stops
            // it.
            LastPlayed = clip;
            GameScenes.PlayOrStop(clip);
        }
    }

    /// <summary>"Page 2 / 20", and for pictures the set and which of its pages this is.</summary>
    public string PageText()
    {
        if (showingSounds) return string.Create(CultureInfo.InvariantCulture, $"PAGE {page + 1} / {PageCount}");
        var pages = PicturePages();
        if (pages.Count == 0) return "PAGE 1 / 1";
        var p = pages[Math.Clamp(page, 0, pages.Count - 1)];
        // Gives only the page number within the mode; the set's name and its own page number are
        // in the heading that Draw paints.
        return string.Create(CultureInfo.InvariantCulture, $"PAGE {page + 1} / {PageCount}");
    }

    /// <summary>
    /// All four edges count as inside.
    /// </summary>
    private static bool Hit(Rect r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    /// <summary>
    /// Slots run down the left column, then the right: slot 15 is column 1, row 2, at x 40 + 610 =
    /// 650 and y 132 + 74 = 206. Rows are 33 high in steps of 37, so a click in the gap hits
    /// nothing.
    /// </summary>
    private static Rect SoundRow(int slot) =>
        new(GridX + (slot / SoundRows) * (RowW + 20f), GridY + (slot % SoundRows) * RowH, RowW, RowH - 4f);

    /// <summary>The clip whose row is under the reference point on this page, if any.</summary>
    public AudioClip? SoundAt(Vector2 reference)
    {
        var sounds = Sounds;
        for (int slot = 0; slot < PerPage; slot++)
        {
            // Needs showingSounds to be set, as Update checks first: in the other modes PerPage is
            // 18 and the index would not match the rows drawn.
            int i = page * PerPage + slot;
            if (i >= sounds.Count) break;
            if (Hit(SoundRow(slot), reference)) return sounds[i];
        }
        return null;
    }

    /// <summary>
    /// Paints from the current fields and changes only the vertex buffer and the cached lists. The
    /// theme page needs nothing here, as its widgets are on the canvas.
    /// </summary>
    public void Draw(RenderContext context)
    {
        if (showingTheme) return;
        var r = context.Renderer;
        var (k, ox, oy) = Fit(r.Width, r.Height);
        var font = Font.Default;
        var display = GameScenes.DisplayFont ?? font;
        var pointer = PointerInReference();

        void Label(Font? f, string s, float x, float y, float size, Color c, float maxWidth = 0f)
        {
            if (f is null || s.Length == 0) return;
            float px = size * k;
            // Each round cuts four characters and adds the ellipsis, so the text gets three
            // shorter until it fits. The length test keeps the cut within the string: four
            // characters become the ellipsis alone, and the loop ends.
            if (maxWidth > 0f)
            {
                while (s.Length > 3 && r.MeasureText(f, s, px).X > maxWidth * k) s = s[..^4] + "…";
            }
            r.DrawText(f, s, new Vector2(ox + x * k, oy + y * k), px, c);
        }

        // The matrix holds the drawn size and the corner in pixels, so w and h are the size on the
        // page, not a factor on the sprite's own size.
        void Picture(Sprite sprite, float x, float y, float w, float h, Color tint) =>
            r.DrawSprite(sprite, new System.Numerics.Matrix3x2(w * k, 0f, 0f, h * k, ox + x * k, oy + y * k), tint);

        void PlayMark(float x, float y, float size, Color c)
        {
            // Makes room for a whole triangle first, so one is never split between two draws. The
            // marks show only once Flush runs.
            if (_n + 3 > _v.Length) Flush(r);
            _v[_n++] = new Vertex2D(new Vector2(ox + x * k, oy + y * k), c);
            _v[_n++] = new Vertex2D(new Vector2(ox + (x + size) * k, oy + (y + size * 0.5f) * k), c);
            _v[_n++] = new Vertex2D(new Vector2(ox + x * k, oy + (y + size) * k), c);
        }

        _n = 0;
        if (!showingSounds)
        {
            var pages = PicturePages();
            if (pages.Count == 0)
            {
                Label(font, "No pictures are registered yet.", 40f, 140f, 26f, Dim);
                return;
            }
            // Clamped here too, since page can change between Update and Draw.
            var current = pages[Math.Clamp(page, 0, pages.Count - 1)];
            string heading = current.Set.ToUpperInvariant() + string.Create(CultureInfo.InvariantCulture, $"  ·  {current.SetCount} PICTURES");
            if (current.SetPages > 1) heading += string.Create(CultureInfo.InvariantCulture, $"  ·  {current.SetPage + 1} OF {current.SetPages}");
            Label(display, heading, GridX, 92f, 30f, Accent);
            var tile = UiKit.Plate(ThumbW, ThumbH, Tile, 16f, "gallery-tile");
            var tileLit = UiKit.Plate(ThumbW, ThumbH, TileHover, 16f, "gallery-tile");
            for (int slot = 0; slot < current.Items.Count; slot++)
            {
                var s = current.Items[slot];
                var cell = Cell(slot);
                bool over = Hit(new Rect(cell.X, cell.Y, ThumbW, ThumbH), pointer);
                Picture(over ? tileLit : tile, cell.X, cell.Y, ThumbW, ThumbH, Color.White);
                var native = s.NativeSize;
                // The largest scale that fits 162 × 104 without stretching, but at most 3. A 324 ×
                // 104 picture gets 0.5 and is drawn 162 × 52; a 20 × 20 one stops at 3 and is
                // drawn 60 × 60.
                float fit = MathF.Min(3f, MathF.Min((ThumbW - 22f) / native.X, (ThumbH - 24f) / native.Y));
                float w = native.X * fit, h = native.Y * fit;
                Picture(s, cell.X + (ThumbW - w) * 0.5f, cell.Y + (ThumbH - 4f - h) * 0.5f, w, h, Color.White);
                Label(font, s.Name, cell.X + 4f, cell.Y + ThumbH + 2f, 16f, Text, ThumbW - 4f);
                Label(font, string.Create(CultureInfo.InvariantCulture, $"{native.X:0.#} × {native.Y:0.#}"), cell.X + 4f, cell.Y + ThumbH + 21f, 14f, Dim);
            }
            return;
        }

        var sounds = Sounds;
        int first = page * PerPage;
        Label(display, string.Create(CultureInfo.InvariantCulture, $"SOUND EFFECTS AND MUSIC  ·  {sounds.Count} CLIPS  ·  CLICK ONE TO PLAY OR STOP IT"), GridX, 92f, 30f, Accent);
        if (sounds.Count == 0) Label(font, "No sounds are registered yet.", 40f, 140f, 26f, Dim);
        var row0 = UiKit.Plate(RowW, RowH - 2f, Tile, 12f, "gallery-row");
        var rowLit = UiKit.Plate(RowW, RowH - 2f, TileHover, 12f, "gallery-row");
        var rowOn = UiKit.Plate(RowW, RowH - 2f, Color.Hex("#2f6b4a"), 12f, "gallery-row");
        for (int slot = 0; slot < PerPage && first + slot < sounds.Count; slot++)
        {
            var row = SoundRow(slot);
            bool played = GameScenes.IsGalleryPlaying(sounds[first + slot]);
            Picture(played ? rowOn : Hit(row, pointer) ? rowLit : row0, row.X, row.Y, RowW, RowH - 2f, Color.White);
        }
        // A pass of its own after the plates: the marks are drawn as one batch, which has to land
        // on top of them.
        for (int slot = 0; slot < PerPage && first + slot < sounds.Count; slot++)
        {
            var row = SoundRow(slot);
            PlayMark(row.X + 14f, row.Y + 10f, 14f, GameScenes.IsGalleryPlaying(sounds[first + slot]) ? Accent : Dim);
        }
        // Must run before Draw ends, because the next Draw empties the buffer and unsent marks
        // would be lost.
        Flush(r);
        for (int slot = 0; slot < PerPage && first + slot < sounds.Count; slot++)
        {
            var clip = sounds[first + slot];
            var row = SoundRow(slot);
            bool played = GameScenes.IsGalleryPlaying(clip);
            // The name may be 590 - 130 = 460 wide from 36, so it ends at 496, just short of the
            // length at 500.
            Label(font, clip.Name, row.X + 36f, row.Y + 6f, 21f, played ? Accent : Text, RowW - 130f);
            Label(font, string.Create(CultureInfo.InvariantCulture, $"{clip.Length:0.00} s"), row.X + RowW - 90f, row.Y + 7f, 19f, Dim);
        }
    }

    /// <summary>
    /// The page's 1280×720 layout fitted into the window without stretching: the scale and the offsets (in pixels)
    /// that centre it.
    /// </summary>
    public static (float Scale, float OffsetX, float OffsetY) Fit(int width, int height)
    {
        // The tighter side sets the scale: 1920×1200 gives min(1.5, 1.67) = 1.5, with no offset
        // across and (1200 - 1080) / 2 = 60 pixels above and below.
        float k = MathF.Min(width / 1280f, height / 720f);
        return (k, (width - 1280f * k) * 0.5f, (height - 720f * k) * 0.5f);
    }

    /// <summary>The pointer (window pixels, bottom-left origin) on the page (reference units, top-left origin).</summary>
    public static Vector2 PointerInReference()
    {
        var m = Input.MousePosition;
        var (k, ox, oy) = Fit(Screen.Width, Screen.Height);
        // Undoes Fit after turning y over. In a 1920×1200 window the mouse at (960, 600) gives 960
        // / 1.5 = 640 and (1200 - 600 - 60) / 1.5 = 360, the middle of the page.
        return new Vector2((m.X - ox) / k, (Screen.Height - m.Y - oy) / k);
    }

    /// <summary>
    /// Fills row by row, unlike SoundRow: slot 8 is column 2, row 1, at (440, 302).
    /// </summary>
    private static Vector2 Cell(int slot) => new(GridX + (slot % Columns) * CellW, GridY + (slot / Columns) * CellH);

    private void Flush(IRenderer r)
    {
        // Sends only the filled part, as vertices from earlier draws may lie beyond it.
        if (_n > 0) r.DrawTriangles(_v.AsSpan(0, _n));
        _n = 0;
    }
}
