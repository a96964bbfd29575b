namespace Glowline.Engine.Storage;

public enum StoreValueKind : byte
{
    Int,
    Float,
    String,
}

/// <summary>
/// One typed value of the store. A struct, so reads are a dictionary lookup with no boxing; the
/// int and the float share one 32-bit slot.
/// </summary>
public readonly struct StoreValue : IEquatable<StoreValue>
{
    private readonly int _bits;
    private readonly string? _text;

    private StoreValue(StoreValueKind kind, int bits, string? text)
    {
        Kind = kind;
        _bits = bits;
        _text = text;
    }

    public StoreValueKind Kind { get; }

    public static StoreValue Of(int value) => new(StoreValueKind.Int, value, null);
    public static StoreValue Of(float value) => new(StoreValueKind.Float, BitConverter.SingleToInt32Bits(value), null);
    public static StoreValue Of(string? value) => new(StoreValueKind.String, 0, value ?? "");

    public int AsInt => _bits;
    public float AsFloat => BitConverter.Int32BitsToSingle(_bits);
    public string AsString => _text ?? "";

    // Floats compare by bits: a NaN rewrite is not a change, and 0 and -0 are different values.
    public bool Equals(StoreValue other) =>
        Kind == other.Kind && _bits == other._bits && string.Equals(_text, other._text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is StoreValue other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Kind, _bits, _text);
    public static bool operator ==(StoreValue a, StoreValue b) => a.Equals(b);
    public static bool operator !=(StoreValue a, StoreValue b) => !a.Equals(b);

    public override string ToString() => Kind switch
    {
        StoreValueKind.Int => "int " + AsInt.ToString(System.Globalization.CultureInfo.InvariantCulture),
        StoreValueKind.Float => "float " + AsFloat.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => "string \"" + AsString + "\"",
    };
}
