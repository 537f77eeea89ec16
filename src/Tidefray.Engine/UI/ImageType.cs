namespace Tidefray.Engine;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>
    /// Nine-slice scaling. Sprites carry no border widths yet, so a sliced image is drawn like a simple one.
    /// </summary>
    Sliced,

    /// <summary>Only a part of the sprite shows, as <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/> say.</summary>
    Filled,
}
