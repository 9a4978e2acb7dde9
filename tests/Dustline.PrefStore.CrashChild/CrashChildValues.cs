using Dustline.Engine.Storage;

namespace Dustline.CrashChild;

/// <summary>
/// The values one save generation writes: a generation key plus many keys derived from it, so a
/// file that mixes two saves is caught by <see cref="Check"/>. The float keys go through raw bits,
/// which puts NaN payloads and denormals through the file as well.
/// </summary>
public static class CrashChildValues
{
    public const string GenerationKey = "gen";
    public const int KeyPairs = 64;

    public static void Write(PrefStore store, int generation)
    {
        for (int i = 0; i < KeyPairs; i++)
        {
            store.SetInt(IntKey(i), Mix(generation, i));
            store.SetFloat(FloatKey(i), BitConverter.Int32BitsToSingle(Mix(generation, i + KeyPairs)));
        }
        store.SetInt(GenerationKey, generation);
    }

    /// <summary>The generation the store holds, or an explanation of why its keys disagree.</summary>
    public static (int Generation, string? Mismatch) Check(PrefStore store)
    {
        int generation = store.GetInt(GenerationKey, -1);
        if (generation < 0)
        {
            for (int i = 0; i < KeyPairs; i++)
                if (store.HasKey(IntKey(i)) || store.HasKey(FloatKey(i))) return (generation, $"no generation but key {i} is present");
            return (0, null);
        }
        for (int i = 0; i < KeyPairs; i++)
        {
            if (store.GetInt(IntKey(i), ~Mix(generation, i)) != Mix(generation, i))
                return (generation, $"{IntKey(i)} does not belong to generation {generation}");
            int bits = BitConverter.SingleToInt32Bits(store.GetFloat(FloatKey(i), float.NegativeInfinity));
            if (bits != Mix(generation, i + KeyPairs))
                return (generation, $"{FloatKey(i)} does not belong to generation {generation}");
        }
        return (generation, null);
    }

    private static string IntKey(int i) => $"i{i}";
    private static string FloatKey(int i) => $"f{i}";

    // Any well-spread function of (generation, slot) will do; this one is a 32-bit finaliser.
    private static int Mix(int generation, int slot)
    {
        uint x = (uint)generation * 0x9E3779B1u ^ (uint)slot * 0x85EBCA77u;
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return (int)x;
    }
}
