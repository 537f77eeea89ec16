using System.Globalization;
using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The layout helper screens are built with: a screen canvas laid out for 1280×720 (kept 720 tall, as wide as the
/// window's shape makes it), and rows, columns and grids of equal slots placed from an anchor, so that every
/// screen spaces its parts the same way. Slots are empty UI objects; the caller puts the kit's widgets in them.
/// </summary>
public static class UiCanvas
{
    /// <summary>The gaps the screens use between slots: tight (icons), normal (buttons), wide (cards).</summary>
    public const float Tight = 12f, Gap = 24f, Wide = 40f;

    /// <summary>A screen-space canvas over the window, drawn above lower sorting orders.</summary>
    public static Canvas Create(string name, int sortingOrder = 0)
    {
        var root = new GameObject(name, ui: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.MatchWidthOrHeight = 1f;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// <paramref name="count"/> slots of <paramref name="slot"/> size side by side, <paramref name="spacing"/>
    /// apart, the row as a whole centred on <paramref name="position"/> from <paramref name="anchor"/>.
    /// </summary>
    public static IReadOnlyList<GameObject> Row(string name, Transform parent, Vector2 anchor, Vector2 position, int count, Vector2 slot, float spacing = Gap) =>
        Grid(name, parent, anchor, position, count, 1, slot, new Vector2(spacing, 0f));

    /// <summary><paramref name="count"/> slots one under the other, centred like <see cref="Row"/>.</summary>
    public static IReadOnlyList<GameObject> Column(string name, Transform parent, Vector2 anchor, Vector2 position, int count, Vector2 slot, float spacing = Gap) =>
        Grid(name, parent, anchor, position, 1, count, slot, new Vector2(0f, spacing));

    /// <summary>
    /// A grid of <paramref name="columns"/> × <paramref name="rows"/> slots in reading order (left to right, top to
    /// bottom) inside a holder object named <paramref name="name"/> that is placed at the anchor. The slots are
    /// named "<paramref name="name"/>0", "…1" and so on.
    /// </summary>
    public static IReadOnlyList<GameObject> Grid(string name, Transform parent, Vector2 anchor, Vector2 position, int columns, int rows, Vector2 slot, Vector2 spacing)
    {
        if (columns < 1 || rows < 1) throw new ArgumentOutOfRangeException(nameof(columns), "a grid needs at least one column and one row");
        var size = Extent(columns, rows, slot, spacing);
        var holder = UiKit.Element(name, parent, anchor, position, size);
        var slots = new List<GameObject>(columns * rows);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                var at = new Vector2(c * (slot.X + spacing.X), -r * (slot.Y + spacing.Y));
                slots.Add(UiKit.Element(name + slots.Count.ToString(CultureInfo.InvariantCulture), holder.Transform, UiKit.TopLeft, at, slot));
            }
        return slots;
    }

    /// <summary>The size a grid of slots takes.</summary>
    public static Vector2 Extent(int columns, int rows, Vector2 slot, Vector2 spacing) =>
        new(columns * slot.X + (columns - 1) * spacing.X, rows * slot.Y + (rows - 1) * spacing.Y);
}
