namespace Tidefray.Engine;

/// <summary>A number picked at random between two bounds (both included) for each particle; a plain number converts to a fixed range.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public bool IsConstant => Min == Max;

    /// <summary>The value at <paramref name="u"/> in 0..1 between the bounds.</summary>
    public float At(float u) => Min + (Max - Min) * u;

    public override string ToString() => IsConstant ? FormattableString.Invariant($"{Min}") : FormattableString.Invariant($"{Min}..{Max}");
}
