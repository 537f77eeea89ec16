/*
 * Holds a value of one of three types in separate fields, with Kind saying which field counts. The
 * Of overloads fill the other fields with fixed blanks. The typed getters throw on a mismatch, so
 * callers test Kind first, as PlayerPrefs does; it also relies on the equality here to skip writes
 * that change nothing.
 */
using System.Globalization;

namespace Tidefray.Engine;

/// <summary>One stored preference: an int, a single-precision float or a string.</summary>
public readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    private readonly int _int;
    private readonly float _float;
    private readonly string? _string;

    private PreferenceValue(PreferenceKind kind, int i, float f, string? s)
    {
        Kind = kind;
        _int = i;
        _float = f;
        _string = s;
    }

    /// <summary>
    /// A default instance has Kind Int, the enum's zero member, so it reads as 0 and equals Of(0).
    /// </summary>
    public PreferenceKind Kind { get; }

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value ?? "");

    public int IntValue => Kind == PreferenceKind.Int ? _int : throw WrongKind(PreferenceKind.Int);
    public float FloatValue => Kind == PreferenceKind.Float ? _float : throw WrongKind(PreferenceKind.Float);
    public string StringValue => Kind == PreferenceKind.String ? _string ?? "" : throw WrongKind(PreferenceKind.String);

    private InvalidOperationException WrongKind(PreferenceKind asked) => new($"The preference holds {Kind}, not {asked}.");

    /// <summary>
    /// Kinds must match first, so Of(1) and Of(1f) differ. Unlike the == operator on floats,
    /// float.Equals takes NaN as equal to NaN, so storing NaN over NaN leaves the preferences
    /// unchanged.
    /// </summary>
    public bool Equals(PreferenceValue other) =>
        Kind == other.Kind && Kind switch
        {
            PreferenceKind.Int => _int == other._int,
            PreferenceKind.Float => _float.Equals(other._float),
            _ => string.Equals(_string, other._string, StringComparison.Ordinal),
        };

    public override bool Equals(object? obj) => obj is PreferenceValue other && Equals(other);

    /// <summary>
    /// Fields outside Kind can join the hash because equal values hold the same blanks there.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Kind, _int, _float, _string);

    public static bool operator ==(PreferenceValue a, PreferenceValue b) => a.Equals(b);
    public static bool operator !=(PreferenceValue a, PreferenceValue b) => !a.Equals(b);

    /// <summary>
    /// The invariant culture gives "1.5" for 1.5f even where the decimal separator is a comma.
    /// </summary>
    public override string ToString() => Kind switch
    {
        PreferenceKind.Int => _int.ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => _float.ToString(CultureInfo.InvariantCulture),
        _ => _string ?? "",
    };
}
