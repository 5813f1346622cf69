namespace Lanternmoth.Engine.Storage;

internal readonly struct StoredValue : IEquatable<StoredValue>
{
    // Floats are kept as their bit pattern so that "same value" is exact: a NaN rewrite is
    // not a change, while 0 and -0 are different values that must both reach the file.
    private readonly int _bits;
    private readonly string? _text;

    private StoredValue(PreferenceKind kind, int bits, string? text)
    {
        Kind = kind;
        _bits = bits;
        _text = text;
    }

    public PreferenceKind Kind { get; }

    public int Int => _bits;

    public float Float => BitConverter.Int32BitsToSingle(_bits);

    public string Text => _text ?? string.Empty;

    public static StoredValue FromInt(int value) => new(PreferenceKind.Int, value, null);

    public static StoredValue FromFloat(float value) =>
        new(PreferenceKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public static StoredValue FromText(string value) => new(PreferenceKind.Text, 0, value);

    public bool Equals(StoredValue other) =>
        Kind == other.Kind && _bits == other._bits && string.Equals(_text, other._text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is StoredValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, _bits, _text);
}
