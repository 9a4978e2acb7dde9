/*
 * Checks which values a PrefStore hands back for what was set, including reads of absent keys and
 * reads as the other number kind. Two tests go through the disk: one store sets and saves, then a
 * second store opens the same path, so what it returns came from the file. The others use an
 * in-memory store and need no folder.
 */
using Dustline.Engine.Storage;

namespace Dustline.Engine.Tests.Storage;

public sealed class PrefStoreValueTests
{
    // Bit patterns that a careless float path would change: signed zero, NaN payloads and
    // signalling NaNs, denormals, infinities, extremes.
    public static TheoryData<uint> OddFloatBits => new()
    {
        0x00000000, 0x80000000, 0x3F800000, 0xBF800000, 0x00000001, 0x80000001, 0x007FFFFF,
        0x7F7FFFFF, 0xFF7FFFFF, 0x7F800000, 0xFF800000, 0x7FC00000, 0xFFC00000, 0x7FC00001,
        0x7F800001, 0x7FBFFFFF, 0xFFFFFFFF, 0x461C3C00, 0x40866666,
    };

    [Theory]
    [MemberData(nameof(OddFloatBits))]
    public void SetFloat_KeepsBitsExactly_InMemoryAndThroughTheFile(uint bits)
    {
        // Reinterprets the bits instead of converting the number, so 0x3F800000 becomes 1f.
        float value = BitConverter.Int32BitsToSingle(unchecked((int)bits));
        // Declared before the stores because using locals are disposed in reverse order: the
        // stores go first, then the folder is deleted.
        using var folder = new TempFolder();
        string path = folder.File("prefs.dat");

        var memory = PrefStore.InMemory();
        memory.SetFloat("f", value);
        using var writer = PrefStore.Open(path, new EngineLog());
        writer.SetFloat("f", value);
        writer.Save();
        using var reader = PrefStore.Open(path, new EngineLog());

        // Compared as bits because float equality takes 0f and -0f as equal and would hide a lost
        // sign.
        Assert.Equal(bits, unchecked((uint)BitConverter.SingleToInt32Bits(memory.GetFloat("f"))));
        Assert.Equal(bits, unchecked((uint)BitConverter.SingleToInt32Bits(reader.GetFloat("f", 1f))));
    }

    [Fact]
    public void Save_RoundTripsIntsAndAwkwardKeys()
    {
        // The keys cover an empty string, non-Latin text, an unpaired surrogate and a very long
        // name.
        var cases = new (string Key, int Value)[]
        {
            ("", 1), ("ActiveCar", 6), ("min", int.MinValue), ("max", int.MaxValue), ("neg", -1),
            ("zero", 0), ("ключ-路", 42), ("lone\uD800surrogate", 7), (new string('k', 5000), 9),
        };
        using var folder = new TempFolder();
        string path = folder.File("prefs.dat");
        using var writer = PrefStore.Open(path, new EngineLog());
        foreach (var (key, value) in cases) writer.SetInt(key, value);
        writer.Save();

        using var reader = PrefStore.Open(path, new EngineLog());
        foreach (var (key, value) in cases)
        {
            Assert.True(reader.HasKey(key), key);
            // The default differs from the stored value in its lowest bit, 6 against 7 for
            // instance, so a fallback to the default cannot pass.
            Assert.Equal(value, reader.GetInt(key, value ^ 1));
        }
        // UTF-8 encoding with replacement would turn the lone surrogate into U+FFFD; this shows
        // the key was not stored under that altered name.
        Assert.False(reader.HasKey("lone\uFFFDsurrogate"));
    }

    [Fact]
    public void Reads_AbsentKeys_GiveTheDefaultAndPresentKeysIgnoreIt()
    {
        var store = PrefStore.InMemory();

        Assert.Equal(0, store.GetInt("DSTT1medalb"));
        Assert.Equal(3, store.GetInt("DSTT1medalb", 3));
        Assert.Equal(0f, store.GetFloat("DSTT1b"));
        Assert.Equal(9999f, store.GetFloat("DSTT1b", 9999f));
        Assert.False(store.HasKey("DSTT1b"));

        // A stored zero equals the implicit default, so only HasKey and the non-zero defaults
        // below can tell it from an absent key.
        store.SetInt("DSTT1medalb", 0);
        store.SetFloat("DSTT1b", 0f);

        Assert.True(store.HasKey("DSTT1medalb"));
        Assert.Equal(0, store.GetInt("DSTT1medalb", 3));
        Assert.Equal(0f, store.GetFloat("DSTT1b", 9999f));
        Assert.False(store.HasKey("dstt1b"));   // keys are case-sensitive
    }

    /// <summary>
    /// Fractions are cut toward zero, so -2.9 gives -2 where rounding down would give -3; values
    /// beyond the int range stop at its ends.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(-2.9f, -2)]
    [InlineData(-0f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(1e10f, int.MaxValue)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(-1e10f, int.MinValue)]
    [InlineData(float.NegativeInfinity, int.MinValue)]
    public void GetInt_OnAFloatKey_TruncatesAndSaturates(float stored, int expected)
    {
        var store = PrefStore.InMemory();
        store.SetFloat("k", stored);
        Assert.Equal(expected, store.GetInt("k", 12345));
    }

    /// <summary>
    /// 16777217 is 2^24 + 1, one bit more than a float's precision holds, so it becomes 16777216.
    /// </summary>
    [Theory]
    [InlineData(3, 3f)]
    [InlineData(-7, -7f)]
    [InlineData(16777217, 16777216f)]
    [InlineData(int.MinValue, -2147483648f)]
    public void GetFloat_OnAnIntKey_GivesTheNearestFloat(int stored, float expected)
    {
        var store = PrefStore.InMemory();
        store.SetInt("k", stored);
        Assert.Equal(expected, store.GetFloat("k", 0.5f));
    }

    [Fact]
    public void Set_OfTheOtherKind_ReplacesTheKind()
    {
        var store = PrefStore.InMemory();
        store.SetFloat("k", 2.5f);
        store.SetInt("k", 2);
        store.SetInt("m", 7);
        store.SetFloat("m", 7.75f);

        // Reads 2 converted from the int; a leftover float entry would give 2.5.
        Assert.Equal(2f, store.GetFloat("k"));
        Assert.Equal(7.75f, store.GetFloat("m"));
    }
}
