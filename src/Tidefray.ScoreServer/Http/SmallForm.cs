using System.Buffers;
using System.Collections;
using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;

namespace Tidefray.ScoreServer.Http;

/// <summary>
/// The URL-encoded form of a score script, read with far less garbage than the framework's form
/// reader makes (its reader, accumulator, dictionary and key strings, for every request). The
/// own-rank query and the score post are nearly all of the traffic, and their bodies are a few
/// hundred bytes of plain ASCII: those are read here, the field names matched against the ones
/// the scripts use (no string made for them). The result is exactly what the framework's reader
/// would give, field names compared without regard to case as there. Anything else it reads the
/// framework's way: a body without a length or longer than <see cref="MaxBody"/>, another content
/// type (a charset parameter), bytes other than printable ASCII, an escape that stands for one or for a control character, a malformed
/// escape, an escaped or empty field name. The limits of <see cref="FormOptions"/> hold either way
/// (too long a name or value, too many values: <see cref="InvalidDataException"/>).
/// </summary>
internal sealed class SmallForm : IFormCollection
{
    /// <summary>Longest body read here; a post is about 300 bytes.</summary>
    public const int MaxBody = 4096;

    private const string FormType = "application/x-www-form-urlencoded";

    /// <summary>The scripts' field names: a key among them takes no string of its own.</summary>
    private static readonly string[] KnownKeys =
        ["table", "facebookID", "score", "k", "name", "email", "avatar", "idDevice", "level", "limit", "fb_list"];

    /// <summary>The values the scripts' "table" field takes: such a value takes no string of its own either.</summary>
    private static readonly string[] KnownValues = ["user", "hightscorelevel"];

    /// <summary>One field of the body; the fields are kept in one array, in body order.</summary>
    private readonly record struct Field(string Key, string Value);

    private readonly Field[] _fields;
    private readonly int _count;

    private SmallForm(Field[] fields, int count)
    {
        _fields = fields;
        _count = count;
    }

    public static async ValueTask<IFormCollection> ReadAsync(HttpRequest request, FormOptions options, CancellationToken ct)
    {
        if (request.ContentLength is not (>= 0 and <= MaxBody) || !string.Equals(request.ContentType, FormType, StringComparison.OrdinalIgnoreCase))
            return await new FormFeature(request, options).ReadFormAsync(ct);
        var reader = request.BodyReader;
        ReadResult result;
        while (true)
        {
            result = await reader.ReadAsync(ct);
            if (result.IsCompleted || result.IsCanceled) break;
            reader.AdvanceTo(result.Buffer.Start, result.Buffer.End); // all of it, before parsing
        }
        var body = result.Buffer;
        byte[]? rented = null;
        try
        {
            ReadOnlySpan<byte> bytes;
            if (body.IsSingleSegment) bytes = body.FirstSpan;
            else
            {
                rented = ArrayPool<byte>.Shared.Rent((int)body.Length);
                body.CopyTo(rented);
                bytes = rented.AsSpan(0, (int)body.Length);
            }
            var form = TryParse(bytes, options);
            if (form != null) return form;
            // Left to the framework's reader, on the same bytes.
            var copy = bytes.ToArray();
            var fields = await new FormPipeReader(PipeReader.Create(new ReadOnlySequence<byte>(copy)))
            {
                KeyLengthLimit = options.KeyLengthLimit,
                ValueLengthLimit = options.ValueLengthLimit,
                ValueCountLimit = options.ValueCountLimit,
            }.ReadFormAsync(ct);
            return new FormCollection(fields);
        }
        finally
        {
            reader.AdvanceTo(body.End);
            if (rented != null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>
    /// The fields of a plain ASCII body, or null when the body needs the framework's reader. Throws
    /// <see cref="InvalidDataException"/> where the framework's reader would.
    /// </summary>
    internal static SmallForm? TryParse(ReadOnlySpan<byte> body, FormOptions options)
    {
        if (body.Length == 0) return new SmallForm([], 0);
        if (body.IndexOfAnyExceptInRange((byte)0x20, (byte)0x7E) >= 0) return null; // printable ASCII only
        int pairs = body.Count((byte)'&') + 1;
        var fields = new Field[pairs];
        int count = 0;
        while (true)
        {
            int amp = body.IndexOf((byte)'&');
            var pair = amp < 0 ? body : body[..amp];
            int eq = pair.IndexOf((byte)'=');
            var key = eq < 0 ? pair : pair[..eq];
            var value = eq < 0 ? default : pair[(eq + 1)..];
            if (key.Length > options.KeyLengthLimit || value.Length > options.ValueLengthLimit)
                throw new InvalidDataException("A form field name or value is too long.");
            if (key.Length == 0 || key.IndexOfAny((byte)'%', (byte)'+') >= 0) return null;
            if (++count > options.ValueCountLimit) throw new InvalidDataException("The form has too many values.");
            if (!TryDecode(value, out string text)) return null;
            fields[count - 1] = new Field(KeyOf(key), text);
            if (amp < 0) break;
            body = body[(amp + 1)..];
        }
        return new SmallForm(fields, count);
    }

    private static string KeyOf(ReadOnlySpan<byte> key)
    {
        foreach (var known in KnownKeys)
            if (known.Length == key.Length && Ascii.Equals(key, known)) return known;
        return Encoding.ASCII.GetString(key);
    }

    private static string? KnownValue(ReadOnlySpan<byte> value)
    {
        foreach (var known in KnownValues)
            if (known.Length == value.Length && Ascii.Equals(value, known)) return known;
        return null;
    }

    /// <summary>'+' is a space and "%XX" the byte XX; false for an escape that is malformed or stands for other than a printable ASCII character.</summary>
    private static bool TryDecode(ReadOnlySpan<byte> value, out string text)
    {
        text = "";
        if (value.IsEmpty) return true;
        if (value.IndexOfAny((byte)'%', (byte)'+') < 0)
        {
            text = KnownValue(value) ?? Encoding.ASCII.GetString(value);
            return true;
        }
        Span<char> chars = value.Length <= 1024 ? stackalloc char[value.Length] : new char[value.Length];
        int n = 0;
        for (int i = 0; i < value.Length; i++)
        {
            byte b = value[i];
            if (b == '+') chars[n++] = ' ';
            else if (b == '%')
            {
                if (i + 2 >= value.Length) return false;
                int hi = HexValue(value[i + 1]), lo = HexValue(value[i + 2]);
                int c = hi << 4 | lo;
                // Outside ASCII, or a control character (the framework's reader refuses some): its reader decides.
                if (hi < 0 || lo < 0 || c >= 0x7F || c < 0x20) return false;
                chars[n++] = (char)c;
                i += 2;
            }
            else chars[n++] = (char)b;
        }
        text = new string(chars[..n]);
        return true;
    }

    private static int HexValue(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };

    // ---------------------------------------------------------------- IFormCollection (names without regard to case)

    public StringValues this[string key] => TryGetValue(key, out var values) ? values : StringValues.Empty;

    public bool TryGetValue(string key, out StringValues value)
    {
        int first = -1, matches = 0;
        for (int i = 0; i < _count; i++)
        {
            if (!string.Equals(_fields[i].Key, key, StringComparison.OrdinalIgnoreCase)) continue;
            if (matches++ == 0) first = i;
        }
        if (matches == 0)
        {
            value = default;
            return false;
        }
        if (matches == 1)
        {
            value = new StringValues(_fields[first].Value);
            return true;
        }
        var all = new string[matches];
        for (int i = first, j = 0; i < _count; i++)
            if (string.Equals(_fields[i].Key, key, StringComparison.OrdinalIgnoreCase)) all[j++] = _fields[i].Value;
        value = new StringValues(all);
        return true;
    }

    public bool ContainsKey(string key) => TryGetValue(key, out _);

    public int Count => DistinctKeys().Count;

    public ICollection<string> Keys => DistinctKeys();

    public IFormFileCollection Files => _files ??= new FormFileCollection();

    private FormFileCollection? _files;

    private List<string> DistinctKeys()
    {
        var keys = new List<string>(_count);
        for (int i = 0; i < _count; i++)
            if (!keys.Exists(k => string.Equals(k, _fields[i].Key, StringComparison.OrdinalIgnoreCase))) keys.Add(_fields[i].Key);
        return keys;
    }

    public IEnumerator<KeyValuePair<string, StringValues>> GetEnumerator()
    {
        foreach (var key in DistinctKeys())
        {
            TryGetValue(key, out var values);
            yield return new KeyValuePair<string, StringValues>(key, values);
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
