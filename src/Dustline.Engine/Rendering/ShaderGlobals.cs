using System.Numerics;

namespace Dustline.Engine.Rendering;

/// <summary>
/// Named values every shader can read (the terrain shader reads its splat settings here). A name
/// keeps its value until written again; writes of one kind do not touch the others.
/// </summary>
public sealed class ShaderGlobals
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);

    public void SetFloat(string name, float value) => floats[name] = value;
    public void SetVector(string name, Vector4 value) => vectors[name] = value;
    public void SetColor(string name, Color value) => vectors[name] = value.ToVector4();

    /// <summary>Sets a texture; null removes it.</summary>
    public void SetTexture(string name, Texture? value)
    {
        if (value is null) textures.Remove(name);
        else textures[name] = value;
    }

    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var v) ? v : fallback;
    public Vector4 GetVector(string name, Vector4 fallback = default) => vectors.TryGetValue(name, out var v) ? v : fallback;
    public Color GetColor(string name, Color fallback) => vectors.TryGetValue(name, out var v) ? Color.FromVector4(v) : fallback;
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);
    public bool TryGetVector(string name, out Vector4 value) => vectors.TryGetValue(name, out value);

    public bool HasFloat(string name) => floats.ContainsKey(name);
    public bool HasVector(string name) => vectors.ContainsKey(name);
    public bool HasTexture(string name) => textures.ContainsKey(name);

    /// <summary>Forgets every value (tests, tools).</summary>
    public void Clear()
    {
        floats.Clear();
        vectors.Clear();
        textures.Clear();
    }
}
