namespace Ringline.Engine.Storage;

/// <summary>One entry of the key-value store, as listed by the progress command.</summary>
public readonly record struct StoredValue(string Key, StoredType Type, int IntValue, float FloatValue)
{
    public override string ToString() => Type == StoredType.Int
        ? IntValue.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : FloatValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}
