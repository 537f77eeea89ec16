namespace Tidefray.Engine.Audio.Synthesis;

/// <summary>
/// A bar (or a few) of the step sequencer: notes placed on a grid of <see cref="Steps"/> steps.
/// Written with little text grids so a beat reads like a drum machine:
/// <c>Hits(kick, "x...x...x...x...")</c>, <c>Notes(bass, "C2 - . C2 G1 - . .")</c>.
/// </summary>
public sealed class Pattern
{
    private readonly List<NoteEvent> _notes = new();

    public Pattern(int steps = 16)
    {
        if (steps <= 0) throw new ArgumentOutOfRangeException(nameof(steps));
        Steps = steps;
    }

    public int Steps { get; }

    public IReadOnlyList<NoteEvent> Events => _notes;

    public Pattern Hit(int track, int step, int midi = 60, float velocity = 1f, int lengthSteps = 1)
    {
        if ((uint)step >= (uint)Steps) throw new ArgumentOutOfRangeException(nameof(step), $"Step {step} is outside a {Steps}-step pattern.");
        _notes.Add(new NoteEvent(track, step, midi, System.Math.Clamp(velocity, 0f, 1f), System.Math.Max(1, lengthSteps)));
        return this;
    }

    /// <summary>
    /// A drum line, one character per step (spaces and '|' are ignored): 'X' accent (1.0), 'x' hit
    /// (0.75), 'o' ghost (0.4), '.' or '-' rest. The grid repeats if it is shorter than the pattern.
    /// </summary>
    public Pattern Hits(int track, string grid, int midi = 60)
    {
        var cells = grid.Where(c => c != ' ' && c != '|').ToArray();
        if (cells.Length == 0) throw new ArgumentException("An empty drum grid.", nameof(grid));
        for (int step = 0; step < Steps; step++)
        {
            char c = cells[step % cells.Length];
            float v = c switch { 'X' => 1f, 'x' => 0.75f, 'o' => 0.4f, '.' or '-' => 0f, _ => throw new FormatException($"Unknown drum cell '{c}' in \"{grid}\".") };
            if (v > 0f) Hit(track, step, midi, v);
        }
        return this;
    }

    /// <summary>
    /// A melodic line, one space-separated token per step: a note name ("C4", "F#3"), optionally with
    /// '!' for an accent or '?' for a soft note; '-' holds the previous note one more step; '.' rests.
    /// </summary>
    public Pattern Notes(int track, string line, int transpose = 0, float velocity = 0.8f)
    {
        var tokens = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (tokens.Length > Steps) throw new ArgumentException($"{tokens.Length} steps written into a {Steps}-step pattern.", nameof(line));
        int open = -1;
        for (int step = 0; step < tokens.Length; step++)
        {
            string token = tokens[step];
            if (token == "-")
            {
                if (open >= 0)
                {
                    var n = _notes[open];
                    _notes[open] = n with { LengthSteps = n.LengthSteps + 1 };
                }
                continue;
            }
            if (token == ".")
            {
                open = -1;
                continue;
            }
            float v = velocity;
            if (token.EndsWith('!')) { v = 1f; token = token[..^1]; }
            else if (token.EndsWith('?')) { v = velocity * 0.55f; token = token[..^1]; }
            Hit(track, step, Note.Parse(token) + transpose, v);
            open = _notes.Count - 1;
        }
        return this;
    }
}
