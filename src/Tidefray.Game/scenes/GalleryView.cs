using System.Globalization;
using Tidefray.Engine;

namespace Tidefray.Game.Scenes;

/// <summary>The gallery's pages: picture thumbnails or sound rows, with tabs and page arrows (reference space 1280×720).</summary>
public sealed class GalleryView : Behaviour, IWorldDrawable
{
    public const int Columns = 6, Rows = 3, SoundRows = 13;
    private const float CellW = 200f, CellH = 178f, GridX = 40f, GridY = 112f;
    private const float ThumbW = 184f, ThumbH = 128f;
    private const float RowH = 38f, RowW = 590f;

    private static readonly Color Ink = Color.Hex("#1d1d27");
    private static readonly Color Tile = Color.Hex("#34405a");
    private static readonly Color TileHover = Color.Hex("#46557a");
    private static readonly Color Text = Color.Hex("#f0f3f8");
    private static readonly Color Dim = Color.Hex("#9fb0c8");
    private static readonly Color Accent = Color.Hex("#f5b82e");

    private readonly Vertex2D[] _v = new Vertex2D[6 * 64];
    private int _n;

    /// <summary>True while the sound list shows, false for pictures.</summary>
    public bool showingSounds;
    public int page;

    public IReadOnlyList<Sprite> Pictures => SpriteRegistry.Default.ToArray();
    public IReadOnlyList<AudioClip> Sounds => GameScenes.Clips();

    public int PerPage => showingSounds ? SoundRows * 2 : Columns * Rows;
    public int PageCount => Math.Max(1, (ItemCount + PerPage - 1) / PerPage);
    private int ItemCount => showingSounds ? Sounds.Count : SpriteRegistry.Default.Count;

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

    protected override void OnDisable()
    {
        World.Current.Drawables.Remove(this);
        Application.BackRequested -= Back;
        GameScenes.StopGallerySound();
    }

    private void Back() => Content.Scenes.FadeOverlay.Ensure().FadeTo(GameScenes.Main);

    public void NextPage() => page = (page + 1) % PageCount;
    public void PreviousPage() => page = (page + PageCount - 1) % PageCount;

    public void ShowSounds(bool sounds)
    {
        if (showingSounds == sounds) return;
        showingSounds = sounds;
        page = 0;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.JoystickRight)) NextPage();
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.JoystickLeft)) PreviousPage();
        if (Input.GetKeyDown(KeyCode.Tab)) ShowSounds(!showingSounds);
        page = Math.Clamp(page, 0, PageCount - 1);
        if (!Input.GetMouseButtonDown(0)) return;
        var p = PointerInReference();
        if (Hit(PicturesTab, p)) ShowSounds(false);
        else if (Hit(SoundsTab, p)) ShowSounds(true);
        else if (Hit(PrevArrow, p)) PreviousPage();
        else if (Hit(NextArrow, p)) NextPage();
        else if (showingSounds && SoundAt(p) is { } clip)
        {
            LastPlayed = clip;
            GameScenes.PlayOrStop(clip);
        }
    }

    private static readonly Rect PicturesTab = new(700f, 28f, 270f, 48f);
    private static readonly Rect SoundsTab = new(980f, 28f, 260f, 48f);
    private static readonly Rect PrevArrow = new(440f, 660f, 60f, 44f);
    private static readonly Rect NextArrow = new(780f, 660f, 60f, 44f);

    private static bool Hit(Rect r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    private static Rect SoundRow(int slot) =>
        new(GridX + (slot / SoundRows) * (RowW + 20f), GridY + (slot % SoundRows) * RowH, RowW, RowH - 4f);

    /// <summary>The clip whose row is under the reference point on this page, if any.</summary>
    public AudioClip? SoundAt(Vector2 reference)
    {
        var sounds = Sounds;
        for (int slot = 0; slot < PerPage; slot++)
        {
            int i = page * PerPage + slot;
            if (i >= sounds.Count) break;
            if (Hit(SoundRow(slot), reference)) return sounds[i];
        }
        return null;
    }

    public void Draw(RenderContext context)
    {
        var r = context.Renderer;
        var (k, ox, oy) = Fit(r.Width, r.Height);
        float kx = k, ky = k;
        var font = Font.Default;
        var display = GameScenes.DisplayFont ?? font;
        var pointer = PointerInReference();

        void Box(Rect rect, Color c)
        {
            if (_n + 6 > _v.Length) Flush(r);
            _n = ScreenShapes.Rectangle(_v, _n, ox + rect.X * kx, oy + rect.Y * ky, rect.Width * kx, rect.Height * ky, c, c);
        }

        void Label(Font? f, string s, float x, float y, float size, Color c, float maxWidth = 0f)
        {
            if (f is null || s.Length == 0) return;
            float px = size * ky;
            if (maxWidth > 0f)
            {
                while (s.Length > 3 && r.MeasureText(f, s, px).X > maxWidth * kx) s = s[..^4] + "…";
            }
            r.DrawText(f, s, new Vector2(ox + x * kx, oy + y * ky), px, c);
        }

        void PlayMark(float x, float y, float size, Color c)
        {
            if (_n + 3 > _v.Length) Flush(r);
            _v[_n++] = new Vertex2D(new Vector2(ox + x * kx, oy + y * ky), c);
            _v[_n++] = new Vertex2D(new Vector2(ox + (x + size) * kx, oy + (y + size * 0.5f) * ky), c);
            _v[_n++] = new Vertex2D(new Vector2(ox + x * kx, oy + (y + size) * ky), c);
        }

        _n = 0;
        Box(PicturesTab, showingSounds ? Tile : Accent);
        Box(SoundsTab, showingSounds ? Accent : Tile);
        Box(PrevArrow, Hit(PrevArrow, pointer) ? TileHover : Tile);
        Box(NextArrow, Hit(NextArrow, pointer) ? TileHover : Tile);
        var sprites = SpriteRegistry.Default.ToArray();
        var sounds = Sounds;
        int first = page * PerPage;
        if (!showingSounds)
        {
            for (int slot = 0; slot < PerPage && first + slot < sprites.Length; slot++)
            {
                var cell = Cell(slot);
                Box(new Rect(cell.X, cell.Y, ThumbW, ThumbH), Tile);
            }
        }
        else
        {
            for (int slot = 0; slot < PerPage && first + slot < sounds.Count; slot++)
            {
                var row = SoundRow(slot);
                Box(row, Hit(row, pointer) ? TileHover : Tile);
                PlayMark(row.X + 12f, row.Y + 10f, 14f, GameScenes.IsGalleryPlaying(sounds[first + slot]) ? Accent : Dim);
            }
        }
        Flush(r);

        Label(display, "GALLERY", 40f, 24f, 60f, Text);
        Label(display, $"PICTURES ({sprites.Length})", PicturesTab.X + 14f, PicturesTab.Y + 6f, 38f, showingSounds ? Text : Ink);
        Label(display, $"SOUNDS ({sounds.Count})", SoundsTab.X + 14f, SoundsTab.Y + 6f, 38f, showingSounds ? Ink : Text);
        Label(display, "<", PrevArrow.X + 20f, PrevArrow.Y + 4f, 38f, Text);
        Label(display, ">", NextArrow.X + 22f, NextArrow.Y + 4f, 38f, Text);
        Label(font, $"Page {page + 1} / {PageCount}", 580f, 670f, 24f, Text);
        Label(font, "Left/Right: pages   Tab: pictures or sounds   Esc: back", 40f, 684f, 18f, Dim);

        if (!showingSounds)
        {
            if (sprites.Length == 0) Label(font, "No pictures are registered yet.", 40f, 140f, 26f, Dim);
            for (int slot = 0; slot < PerPage && first + slot < sprites.Length; slot++)
            {
                var s = sprites[first + slot];
                var cell = Cell(slot);
                var native = s.NativeSize;
                float fit = MathF.Min(3f, MathF.Min((ThumbW - 12f) / native.X, (ThumbH - 12f) / native.Y));
                float w = native.X * fit, h = native.Y * fit;
                float x = cell.X + (ThumbW - w) * 0.5f, y = cell.Y + (ThumbH - h) * 0.5f;
                var map = new System.Numerics.Matrix3x2(w * kx, 0f, 0f, h * ky, ox + x * kx, oy + y * ky);
                r.DrawSprite(s, map, Color.White);
                Label(font, s.Name, cell.X, cell.Y + ThumbH + 4f, 16f, Text, ThumbW);
                Label(font, string.Create(CultureInfo.InvariantCulture, $"{native.X:0.#} × {native.Y:0.#}"), cell.X, cell.Y + ThumbH + 24f, 14f, Dim);
            }
        }
        else
        {
            if (sounds.Count == 0) Label(font, "No sounds are registered yet.", 40f, 140f, 26f, Dim);
            for (int slot = 0; slot < PerPage && first + slot < sounds.Count; slot++)
            {
                var clip = sounds[first + slot];
                var row = SoundRow(slot);
                bool played = GameScenes.IsGalleryPlaying(clip);
                Label(font, clip.Name, row.X + 34f, row.Y + 6f, 22f, played ? Accent : Text, RowW - 120f);
                Label(font, string.Create(CultureInfo.InvariantCulture, $"{clip.Length:0.00} s"), row.X + RowW - 90f, row.Y + 7f, 20f, Dim);
            }
        }
    }

    /// <summary>
    /// The page's 1280×720 layout fitted into the window without stretching: the scale and the offsets (in pixels)
    /// that centre it.
    /// </summary>
    public static (float Scale, float OffsetX, float OffsetY) Fit(int width, int height)
    {
        float k = MathF.Min(width / 1280f, height / 720f);
        return (k, (width - 1280f * k) * 0.5f, (height - 720f * k) * 0.5f);
    }

    /// <summary>The pointer (window pixels, bottom-left origin) on the page (reference units, top-left origin).</summary>
    public static Vector2 PointerInReference()
    {
        var m = Input.MousePosition;
        var (k, ox, oy) = Fit(Screen.Width, Screen.Height);
        return new Vector2((m.X - ox) / k, (Screen.Height - m.Y - oy) / k);
    }

    private static Vector2 Cell(int slot) => new(GridX + (slot % Columns) * CellW, GridY + (slot / Columns) * CellH);

    private void Flush(IRenderer r)
    {
        if (_n > 0) r.DrawTriangles(_v.AsSpan(0, _n));
        _n = 0;
    }
}
