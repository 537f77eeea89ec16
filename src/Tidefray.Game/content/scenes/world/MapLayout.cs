using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// Where the world's pieces sit and how long the phases of a run last. Every scrolling piece is placed by its
/// centre and counts as gone once its x reaches minus its width, so a piece must be wider than the widest screen
/// (2 × 6.3 units) to leave only when it is out of sight.
/// </summary>
public static class MapLayout
{
    /// <summary>The sea's surface (world y) where the boat floats.</summary>
    public const float WaterY = -0.9f;

    /// <summary>Front edge of the shore the gunmen stand on, and its back edge.</summary>
    public const float ShoreFrontY = 1.0f, ShoreBackY = 1.8f;

    /// <summary>The leading pieces ("FirstMap" + set): the shore with the water in front of it.</summary>
    public const float ShoreWidth = 24f;
    /// <summary>Hills or cliffs behind the shore: narrower and slower (parallax).</summary>
    public const float HillsWidth = 16f, HillsDivide = 1.6f;
    /// <summary>The far silhouettes ("Map" + set, two strips of 12.8), slowed to a fifth once their set has taken over.</summary>
    public const float FarWidth = 25.6f, FarDivide = 5f;
    /// <summary>The one-off piece that marks a change of phase: its look sits in the middle of a screen-wide span.</summary>
    public const float TransitionWidth = 14f;

    /// <summary>Where the pieces of a set that is switched on during a hand-over wait, right of the screen.</summary>
    public const float ShoreStart = ShoreWidth - 0.1f, HillsStart = 15.5f, FarStart = 20f, TransitionStart = 30f;

    /// <summary>
    /// The slowest scroll: each piece moves twice a physics step by (x / 7 + 7), and the left wall keeps the boat's
    /// middle right of about x = −5.6 on every screen shape.
    /// </summary>
    public const float MinScrollSpeed = 2f * (7f - 5.6f / 7f);

    /// <summary>
    /// Longest way from the end of a phase to the passing of the next set's transition piece: up to one shore
    /// width until an old leading piece leaves (and the new set switches on), then the transition piece's way out.
    /// </summary>
    public const float MapChangeDistance = ShoreWidth + TransitionStart + TransitionWidth;

    /// <summary>The longest map change in seconds (the slowest scroll).</summary>
    public static float WorstMapChangeSeconds => MapChangeDistance / MinScrollSpeed;

    /// <summary>The phase clock's deadlines by level: intro, then per stage an interlude and a fight.</summary>
    public static float[] PhaseDeadlines()
    {
        var t = new float[19];
        t[0] = 3f;
        for (int k = 0; k < 9; k++)
        {
            // Interlude: the transition has passed by 5.5 s at worst, the weapon pick opens from 2 s on.
            t[2 * k + 1] = 10f;
            // Fight: the clock is not reset at the interlude's end; mines come from 30 s, later stages last longer.
            t[2 * k + 2] = 40f + 4f * k;
        }
        return t;
    }

    /// <summary>The stage (1 to 9) a map set belongs to: set 0 is the intro, sets 2k+1 and 2k+2 are stage k+1.</summary>
    public static int StageOfSet(int set) => set == 0 ? 1 : (set + 1) / 2;
}
