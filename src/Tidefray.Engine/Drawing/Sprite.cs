namespace Tidefray.Engine;

/// <summary>
/// A named picture with a size in world units and a pivot: what sprite renderers and UI images show.
/// <para>
/// Either a <see cref="Picture"/> (vector drawing, baked into a texture by the backend at the window's resolution)
/// or an <see cref="Image"/> (pixels, e.g. a downloaded avatar) with the <see cref="Rect"/> cut from it.
/// </para>
/// <para>
/// Units: <see cref="PixelsPerUnit"/> reference pixels (pixels of a 1280×720 screen) make one world unit, so
/// <see cref="Size"/> = rectangle size / <see cref="PixelsPerUnit"/>. A UI image's "native size" is
/// <see cref="NativeSize"/> = <see cref="Size"/> × <see cref="PixelsPerUnit"/> in canvas reference pixels: for a
/// picture sprite made by <see cref="Create(string, VectorPicture, float, Vector2?)"/> that is exactly the
/// picture's Width × Height, for an image sprite the cut rectangle's size in pixels.
/// </para>
/// <para>
/// <see cref="Pivot"/> is the point the sprite is placed and turned by, as fractions of its size from the
/// bottom-left corner: (0.5, 0.5) is the centre, (0.5, 0) the middle of the bottom edge.
/// </para>
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    private static int s_nextId;

    private Sprite(string name, Vector2 size, Vector2 pivot, float pixelsPerUnit, VectorPicture? picture, PixelImage? image, Rect rect)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A sprite needs a name.", nameof(name));
        if (!(pixelsPerUnit > 0f) || float.IsInfinity(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be a positive number.");
        if (!(size.X > 0f) || !(size.Y > 0f))
            throw new ArgumentOutOfRangeException(nameof(size), size, "A sprite needs a positive size.");
        Id = Interlocked.Increment(ref s_nextId);
        Name = name;
        Size = size;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Picture = picture;
        Image = image;
        Rect = rect;
    }

    /// <summary>Unique in the process; backends key their textures by it.</summary>
    public int Id { get; }

    public string Name { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size { get; }

    /// <summary>Placement point in 0..1 of the size, from the bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Reference pixels (at 720p) per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The vector drawing, or null for an image sprite.</summary>
    public VectorPicture? Picture { get; }

    /// <summary>The pixels, or null for a picture sprite.</summary>
    public PixelImage? Image { get; }

    /// <summary>
    /// The part of the source shown, origin at the top-left, y down: pixels of <see cref="Image"/>, or
    /// (0, 0, Width, Height) of <see cref="Picture"/> in picture units.
    /// </summary>
    public Rect Rect { get; }

    /// <summary>
    /// A part of the picture known to be fully opaque, in its uv square (0,0 top-left .. 1,1 bottom-right), or
    /// null. A world sprite drawn untinted in alpha and unturned then hides what was drawn under that part
    /// (<see cref="IOpaqueCover"/>), and the world pass leaves that out.
    /// </summary>
    public Rect? OpaqueUv { get; set; }

    private GradientStop[]? _bands;
    private bool _bandsKnown;

    /// <summary>
    /// For a picture that is nothing but a top-to-bottom gradient over its whole rectangle (<see
    /// cref="VectorPicture.VerticalBands"/>), its colours down it (uv v from 0 at the top); otherwise null.
    /// </summary>
    public GradientStop[]? Bands
    {
        get
        {
            if (!_bandsKnown)
            {
                _bands = Image is null ? Picture?.VerticalBands() : null;
                _bandsKnown = true;
            }
            return _bands;
        }
    }

    /// <summary>Size in reference pixels: what a UI image's "native size" sets.</summary>
    public Vector2 NativeSize => Size * PixelsPerUnit;

    /// <summary>The pivot in <see cref="Rect"/> coordinates (from the rectangle's top-left corner, y down).</summary>
    public Vector2 PivotInRect => new(Pivot.X * Rect.Width, (1f - Pivot.Y) * Rect.Height);

    /// <summary>
    /// The scale at which to rasterise <see cref="Picture"/> so that one texture pixel meets one screen pixel when
    /// the sprite is shown at its native size, <paramref name="referenceToScreen"/> being screen pixels per reference
    /// pixel (window height / 720). The picture is baked at its own aspect; a sprite stretched away from it is
    /// scaled when drawn.
    /// </summary>
    public float BakeScale(float referenceToScreen)
    {
        float height = Picture?.Height ?? Rect.Height;
        return referenceToScreen * Size.Y * PixelsPerUnit / height;
    }

    /// <summary>A picture sprite whose native size is the picture's size (Width/ppu × Height/ppu world units), pivot at the centre unless given.</summary>
    public static Sprite Create(string name, VectorPicture picture, float pixelsPerUnit = DefaultPixelsPerUnit, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return new Sprite(name, new Vector2(picture.Width / pixelsPerUnit, picture.Height / pixelsPerUnit),
            pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, picture, null, new Rect(0f, 0f, picture.Width, picture.Height));
    }

    /// <summary>A picture sprite with a given world size (the picture is stretched to it when drawn).</summary>
    public static Sprite Create(string name, VectorPicture picture, Vector2 size, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return new Sprite(name, size, pivot, pixelsPerUnit, picture, null, new Rect(0f, 0f, picture.Width, picture.Height));
    }

    /// <summary>
    /// An image sprite showing <paramref name="rect"/> (pixels from the top-left) of <paramref name="image"/>; its
    /// size is the rectangle's size / <paramref name="pixelsPerUnit"/>.
    /// </summary>
    public static Sprite Create(string name, PixelImage image, Rect rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (rect.X < 0f || rect.Y < 0f || rect.Width <= 0f || rect.Height <= 0f || rect.XMax > image.Width || rect.YMax > image.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"The rectangle must lie inside the {image.Width}×{image.Height} image.");
        return new Sprite(name, new Vector2(rect.Width / pixelsPerUnit, rect.Height / pixelsPerUnit), pivot, pixelsPerUnit, null, image, rect);
    }

    /// <summary>An image sprite showing the whole image, pivot at the centre.</summary>
    public static Sprite Create(string name, PixelImage image, float pixelsPerUnit = DefaultPixelsPerUnit) =>
        Create(name, image, new Rect(0f, 0f, image.Width, image.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public override string ToString() => FormattableString.Invariant($"Sprite \"{Name}\" {NativeSize.X:0.#}×{NativeSize.Y:0.#}");
}
