using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tidefray.Engine;

/// <summary>
/// JSON as plain values: objects become <c>Dictionary&lt;string, object?&gt;</c>, arrays <c>List&lt;object?&gt;</c>,
/// strings <c>string</c>, numbers <c>long</c> when they are whole and fit, <c>double</c> otherwise, true/false
/// <c>bool</c>, and null <c>null</c>. <see cref="AsText"/> prints a value the way the game reads numbers as text:
/// whole numbers without a fraction ("5002").
/// </summary>
public static class Json
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 64 };

    /// <summary>Parses the text; invalid text raises <see cref="JsonParseException"/>.</summary>
    public static object? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            return Convert(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            throw new JsonParseException($"Not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>Parses the text; false (and null) when it is not valid JSON.</summary>
    public static bool TryParse(string? text, out object? value)
    {
        value = null;
        if (text is null) return false;
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            value = Convert(doc.RootElement);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// Walks a path of object keys (strings) and array indexes (ints); null when any step is missing or of the
    /// wrong kind. <c>Json.At(root, "friends", "data", 0, "id")</c>.
    /// </summary>
    public static object? At(object? value, params object[] path)
    {
        foreach (var step in path)
        {
            switch (step)
            {
                case string key when value is Dictionary<string, object?> map:
                    if (!map.TryGetValue(key, out value)) return null;
                    break;
                case int index when value is List<object?> list:
                    if (index < 0 || index >= list.Count) return null;
                    value = list[index];
                    break;
                default:
                    return null;
            }
        }
        return value;
    }

    /// <summary>
    /// A value as text: strings as they are, whole numbers without a fraction or exponent ("5002"), other numbers
    /// in their shortest form ("237.5"), true/false as "true"/"false", null as "", objects and arrays as JSON.
    /// </summary>
    public static string AsText(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        long l => l.ToString(CultureInfo.InvariantCulture),
        int i => i.ToString(CultureInfo.InvariantCulture),
        double d => NumberText(d),
        float f => NumberText(f),
        _ => Stringify(value),
    };

    /// <summary>The value as JSON text (the same plain values <see cref="Parse"/> returns, plus other numbers).</summary>
    public static string Stringify(object? value)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
            Write(w, value);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void Write(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case long l: w.WriteNumberValue(l); break;
            case int i: w.WriteNumberValue(i); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double or float: w.WriteNullValue(); break; // JSON has no NaN or infinity
            case IDictionary<string, object?> map:
                w.WriteStartObject();
                foreach (var (k, v) in map) { w.WritePropertyName(k); Write(w, v); }
                w.WriteEndObject();
                break;
            case System.Collections.IEnumerable items:
                w.WriteStartArray();
                foreach (var item in items) Write(w, item);
                w.WriteEndArray();
                break;
            default:
                w.WriteStringValue(System.Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    private static string NumberText(double d)
    {
        if (double.IsFinite(d) && d == Math.Floor(d))
        {
            if (Math.Abs(d) < 9.2e18) return ((long)d).ToString(CultureInfo.InvariantCulture);
            if (Math.Abs(d) < 1e21) return new System.Numerics.BigInteger(d).ToString(CultureInfo.InvariantCulture);
        }
        return d.ToString("R", CultureInfo.InvariantCulture);
    }

    private static object? Convert(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject()) map[p.Name] = Convert(p.Value);
                return map;
            case JsonValueKind.Array:
                var list = new List<object?>(e.GetArrayLength());
                foreach (var item in e.EnumerateArray()) list.Add(Convert(item));
                return list;
            case JsonValueKind.String:
                return e.GetString();
            case JsonValueKind.Number:
                if (e.TryGetInt64(out long l)) return l;
                double d = e.GetDouble();
                if (!double.IsFinite(d)) throw new FormatException($"the number {e.GetRawText()} is out of range");
                return d;
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }
}
