namespace Tidefray.Engine;

/// <summary>
/// One parsed line of a play script. Points are in the 1280×720 reference space with the origin at the top left
/// (as in a screenshot); <see cref="Seconds"/> is the wait or drag time; <see cref="Up"/> the swipe direction.
/// </summary>
public sealed record PlayScriptStep(int Line, PlayScriptVerb Verb)
{
    public float Seconds { get; init; }
    public Vector2 From { get; init; }
    public Vector2 To { get; init; }
    public bool Up { get; init; }
    public KeyCode Key { get; init; }
    /// <summary>The picture file of a "shot" line, as written.</summary>
    public string Path { get; init; } = "";

    /// <summary>What a "type" line types.</summary>
    public string Text { get; init; } = "";
}
