namespace Dustline.Engine.Storage;

/// <summary>One stored value as it leaves or enters a store: its key, its kind and its raw 32 bits.</summary>
public readonly record struct StoredValue(string Key, bool IsFloat, int Bits)
{
    public static StoredValue OfInt(string key, int value) => new(key, false, value);
    public static StoredValue OfFloat(string key, float value) => new(key, true, BitConverter.SingleToInt32Bits(value));

    /// <summary>The value as a number, whatever its kind.</summary>
    public double Number => IsFloat ? BitConverter.Int32BitsToSingle(Bits) : Bits;
}

internal enum PrefKind : byte { Int = 1, Float = 2 }

/// <summary>One stored value: its kind and its 32 raw bits (floats keep NaN payloads and -0).</summary>
internal readonly record struct PrefValue(PrefKind Kind, int Bits)
{
    public static PrefValue FromInt(int value) => new(PrefKind.Int, value);
    public static PrefValue FromFloat(float value) => new(PrefKind.Float, BitConverter.SingleToInt32Bits(value));

    public int AsInt() => Kind == PrefKind.Int ? Bits : FloatToInt(BitConverter.Int32BitsToSingle(Bits));
    public float AsFloat() => Kind == PrefKind.Float ? BitConverter.Int32BitsToSingle(Bits) : Bits;

    // Truncates toward zero, saturates at the int range, NaN reads as 0: the same on every CPU.
    private static int FloatToInt(float f)
    {
        if (float.IsNaN(f)) return 0;
        if (f >= 2147483648f) return int.MaxValue;
        if (f <= -2147483648f) return int.MinValue;
        return (int)f;
    }
}
