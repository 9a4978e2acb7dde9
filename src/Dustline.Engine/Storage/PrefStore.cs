namespace Dustline.Engine.Storage;

/// <summary>Typed int/float preferences. Reads never fail. (File backing lands separately.)</summary>
public sealed class PrefStore
{
    private readonly Dictionary<string, (bool IsFloat, int Bits)> values = new(StringComparer.Ordinal);

    public static PrefStore InMemory() => new();
    public static PrefStore Open(string path, EngineLog log) { _ = path; _ = log; return new(); }
    public static string DefaultPath() => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "dustline", "prefs.dat");

    public int GetInt(string key) => GetInt(key, 0);
    public int GetInt(string key, int defaultValue) =>
        values.TryGetValue(key, out var v) ? (v.IsFloat ? (int)BitConverter.Int32BitsToSingle(v.Bits) : v.Bits) : defaultValue;

    public float GetFloat(string key) => GetFloat(key, 0f);
    public float GetFloat(string key, float defaultValue) =>
        values.TryGetValue(key, out var v) ? (v.IsFloat ? BitConverter.Int32BitsToSingle(v.Bits) : v.Bits) : defaultValue;

    public void SetInt(string key, int value) => values[key] = (false, value);
    public void SetFloat(string key, float value) => values[key] = (true, BitConverter.SingleToInt32Bits(value));
    public bool HasKey(string key) => values.ContainsKey(key);
    public void Save() { }
}
