/*
 * Turns a store's values into the bytes of its file and back, without touching the disk itself.
 * Encode writes the JSON payload first and then puts a header with its length and SHA-256 in
 * front. TryDecode goes the other way, from cheap checks to costly ones: header, length, hash, and
 * only then the JSON. Values gather in a private dictionary and reach the caller's only when the
 * whole file has passed. The writing and reading halves share the section names and the spellings
 * of non-finite floats, so a change to one side needs the same change on the other.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Glowline.Engine.Storage;

/// <summary>
/// The store's file: one header line, then a JSON payload grouping values by type.
/// <code>
/// glowline-store 1 length=87 sha256=3f2a...
/// { "int": { "Level": 3 }, "float": { "TotalCurrency": 12.5 }, "string": { "Sound": "Enabled" } }
/// </code>
/// The header's length and hash cover the payload bytes, so a cut-off or damaged file is told apart
/// from a good one before any of it is believed. Non-finite floats are written as the strings
/// "NaN", "Infinity" and "-Infinity", which JSON numbers cannot hold.
/// </summary>
internal static class StoreFileFormat
{
    private const string Magic = "glowline-store";
    /// <summary>
    /// Encode writes this number and TryParseHeader accepts no other, so raising it makes files
    /// already on disk unreadable unless decoding learns the old number too.
    /// </summary>
    private const int Version = 1;
    /// <summary>
    /// These names are part of the file format: TryReadValue picks the type by them, so renaming
    /// one makes stored files with values in that section fail to decode.
    /// </summary>
    private const string IntSection = "int";
    private const string FloatSection = "float";
    private const string StringSection = "string";

    /// <summary>Anything bigger is not a store we wrote; refuse it rather than read it all.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, // a file, never HTML: keep text readable
    };

    public static byte[] Encode(IReadOnlyDictionary<string, StoreValue> values)
    {
        // Sorted keys keep the file stable from save to save, which makes it easy to compare by eye.
        var keys = new List<string>(values.Count);
        foreach (var key in values.Keys) keys.Add(key);
        keys.Sort(StringComparer.Ordinal);

        // A starting guess of 48 bytes a key, 736 for 10 keys; the buffer grows when that is too
        // little.
        var payload = new ArrayBufferWriter<byte>(256 + keys.Count * 48);
        // The writer must be disposed before the payload is read below, since disposing flushes
        // its last bytes into the buffer.
        using (var writer = new Utf8JsonWriter(payload, WriterOptions))
        {
            writer.WriteStartObject();
            WriteSection(writer, IntSection, StoreValueKind.Int, keys, values);
            WriteSection(writer, FloatSection, StoreValueKind.Float, keys, values);
            WriteSection(writer, StringSection, StoreValueKind.String, keys, values);
            writer.WriteEndObject();
        }

        // Exactly the bytes that get counted and hashed. The newline ending the header belongs to
        // neither count nor hash, and TryDecode skips it.
        var body = payload.WrittenSpan;
        var header = Encoding.ASCII.GetBytes(
            $"{Magic} {Version} length={body.Length.ToString(CultureInfo.InvariantCulture)} sha256={Hash(body)}\n");
        var file = new byte[header.Length + body.Length];
        header.CopyTo(file, 0);
        body.CopyTo(file.AsSpan(header.Length));
        return file;
    }

    /// <summary>
    /// Goes through all the sorted keys once per section and keeps those of one kind, so keys stay
    /// in order within each section. A kind without values still gets an empty object.
    /// </summary>
    private static void WriteSection(Utf8JsonWriter writer, string name, StoreValueKind kind, List<string> keys,
        IReadOnlyDictionary<string, StoreValue> values)
    {
        writer.WriteStartObject(name);
        foreach (var key in keys)
        {
            var value = values[key];
            if (value.Kind != kind) continue;
            writer.WritePropertyName(key);
            switch (kind)
            {
                case StoreValueKind.Int: writer.WriteNumberValue(value.AsInt); break;
                case StoreValueKind.Float:
                    float f = value.AsFloat;
                    // The invariant culture gives NaN, Infinity and -Infinity, the exact words
                    // TryReadValue matches; another culture may use symbols that it would reject.
                    if (float.IsFinite(f)) writer.WriteNumberValue(f);
                    else writer.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
                    break;
                default: writer.WriteStringValue(value.AsString); break;
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>Reads a whole file into <paramref name="into"/>; on false, <paramref name="problem"/> says what is wrong and nothing was added.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> file, Dictionary<string, StoreValue> into, out string problem)
    {
        if (file.Length == 0) { problem = "the file is empty"; return false; }
        int newline = file.IndexOf((byte)'\n');
        // The first newline ends the header, as the indented payload has newlines of its own. The
        // 256 limit leaves ample room, since a header for an 87-byte payload takes 98 bytes, and
        // it keeps a long foreign line from being decoded as text.
        if (newline < 0 || newline > 256) { problem = "the header line is missing"; return false; }
        if (!TryParseHeader(file[..newline], out int length, out string hash, out problem)) return false;

        var body = file[(newline + 1)..];
        // Length is compared before the hash so that a truncated file gets its own message, such
        // as 80 of 87 payload bytes, instead of a plain checksum mismatch.
        if (body.Length < length)
        {
            problem = $"the file is cut short ({body.Length} of {length} payload bytes)";
            return false;
        }
        if (body.Length > length)
        {
            problem = $"the file has {body.Length - length} bytes more than its header says";
            return false;
        }
        if (!string.Equals(Hash(body), hash, StringComparison.Ordinal))
        {
            problem = "the checksum does not match the contents";
            return false;
        }

        // Collects values apart from the caller's dictionary, because a bad entry may turn up
        // after many good ones and a failed decode must add nothing.
        var read = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(body.ToArray());
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problem = "the payload is not an object"; return false; }
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    problem = $"section \"{section.Name}\" is not an object";
                    return false;
                }
                foreach (var entry in section.Value.EnumerateObject())
                {
                    if (!TryReadValue(section.Name, entry.Value, out var value))
                    {
                        problem = $"\"{entry.Name}\" in section \"{section.Name}\" is not a valid value";
                        return false;
                    }
                    // A key that appears twice, even in two sections, keeps the value that comes
                    // last in the file.
                    read[entry.Name] = value;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            // Invalid UTF-8 or a lone surrogate escape passes the parser and fails only when read as text.
            problem = "the payload is not valid JSON text: " + e.Message;
            return false;
        }

        // Merges into what the caller already holds: equal keys are overwritten and others stay.
        foreach (var pair in read) into[pair.Key] = pair.Value;
        problem = "";
        return true;
    }

    /// <summary>
    /// Expects four parts separated by single spaces: magic, version, length and hash. The outputs
    /// count only when it returns true; on false, length may already hold a parsed number.
    /// </summary>
    private static bool TryParseHeader(ReadOnlySpan<byte> line, out int length, out string hash, out string problem)
    {
        length = 0;
        hash = "";
        var parts = Encoding.ASCII.GetString(line).Split(' ');
        if (parts.Length != 4 || parts[0] != Magic)
        {
            problem = "the header line is not a store header";
            return false;
        }
        // Compared as text, so 01 is refused as well as 2.
        if (parts[1] != Version.ToString(CultureInfo.InvariantCulture))
        {
            problem = $"the format version \"{parts[1]}\" is not one this build reads";
            return false;
        }
        // The prefix test runs first, so skipping its 7 characters is within bounds.
        // NumberStyles.None takes digits only, which rules out a negative length. The hash part
        // must be 7 + 64 characters, so a carriage return before the newline makes the header
        // count as damaged.
        if (!parts[2].StartsWith("length=", StringComparison.Ordinal)
            || !int.TryParse(parts[2].AsSpan(7), NumberStyles.None, CultureInfo.InvariantCulture, out length)
            || !parts[3].StartsWith("sha256=", StringComparison.Ordinal) || parts[3].Length != 7 + 64)
        {
            problem = "the header line is damaged";
            return false;
        }
        hash = parts[3][7..];
        problem = "";
        return true;
    }

    /// <summary>
    /// The section name decides the type and the JSON value must agree with it; one refusal makes
    /// TryDecode reject the whole file.
    /// </summary>
    private static bool TryReadValue(string section, JsonElement element, out StoreValue value)
    {
        value = default;
        switch (section)
        {
            case IntSection:
                // Fractions such as 3.5 and numbers outside the int range, such as 2147483648, are
                // refused, not rounded or clipped.
                if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out int i)) return false;
                value = StoreValue.Of(i);
                return true;
            case FloatSection:
                float f;
                if (element.ValueKind == JsonValueKind.Number)
                {
                    // A number too large for a float, such as 1e39, can parse as infinity, so
                    // finiteness is checked too; real infinities arrive as strings.
                    if (!element.TryGetSingle(out f) || !float.IsFinite(f)) return false;
                }
                else if (element.ValueKind == JsonValueKind.String)
                {
                    var text = element.GetString();
                    if (text == "NaN") f = float.NaN;
                    else if (text == "Infinity") f = float.PositiveInfinity;
                    else if (text == "-Infinity") f = float.NegativeInfinity;
                    else return false;
                }
                else return false;
                value = StoreValue.Of(f);
                return true;
            case StringSection:
                if (element.ValueKind != JsonValueKind.String) return false;
                // GetString throws on text that is not valid Unicode; the catch in TryDecode turns
                // that into a problem message.
                value = StoreValue.Of(element.GetString());
                return true;
            default:
                // An entry under an unknown section name fails the decode, so a new section cannot
                // be added without older readers refusing the file.
                return false;
        }
    }

    private static string Hash(ReadOnlySpan<byte> data) => Sha256.HexDigest(data);
}
