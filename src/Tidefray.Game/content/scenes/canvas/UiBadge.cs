using System.Globalization;
using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The counter badge on a corner of a button or icon (new missions, free turns, gifts waiting): a red disc with a
/// white number. Hidden at zero, "99+" above 99; a rise in the count gives it a small pop (real time).
/// </summary>
public sealed class UiBadge : Behaviour
{
    public const int MaxShown = 99;
    public const float PopSeconds = 0.25f;

    public Text? label;
    public GameObject? disc;
    private int _count;

    public int Count
    {
        get => _count;
        set
        {
            int v = Math.Max(0, value);
            bool rose = v > _count;
            _count = v;
            Refresh();
            if (rose && disc != null && disc.ActiveInHierarchy)
            {
                Tween.Cancel(disc);
                disc.Transform.LocalScale = new Vector3(1.35f, 1.35f, 1f);
                Tween.Scale(disc.Transform, 1f, PopSeconds, Ease.OutBack).SetUnscaled();
            }
        }
    }

    /// <summary>The text the badge shows for a count ("" when hidden).</summary>
    public static string TextFor(int count) =>
        count <= 0 ? "" : count > MaxShown ? MaxShown.ToString(CultureInfo.InvariantCulture) + "+" : count.ToString(CultureInfo.InvariantCulture);

    private void Refresh()
    {
        if (label != null) label.Content = TextFor(_count);
        if (disc != null) disc.SetActive(_count > 0);
    }

    protected override void Awake() => Refresh();
}
