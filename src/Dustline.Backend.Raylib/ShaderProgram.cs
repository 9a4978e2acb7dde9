using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dustline.Backend.Raylib;

/// <summary>
/// A compiled shader with its uniform locations looked up once by name. Setters write to the
/// program that is enabled; call <see cref="Use"/> first. Samplers get fixed texture slots.
/// </summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    public ShaderProgram(string vertex, string fragment)
    {
        Shader = RL.LoadShaderFromMemory(vertex, fragment);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("A renderer shader failed to compile; see the log above.");
    }

    public Shader Shader { get; }
    public uint Id => Shader.Id;

    /// <summary>Location of a uniform (−1 when the compiler dropped it); cached, so call at set-up.</summary>
    public int Location(string name)
    {
        if (!locations.TryGetValue(name, out int loc))
        {
            loc = RL.GetShaderLocation(Shader, name);
            locations[name] = loc;
        }
        return loc;
    }

    public void Use() => Rlgl.EnableShader(Shader.Id);

    /// <summary>Binds sampler uniforms to slots once: names[i] reads slot i.</summary>
    public void AssignSlots(params string[] names)
    {
        Use();
        for (int i = 0; i < names.Length; i++) SetInt(Location(names[i]), i);
    }

    public static void SetInt(int loc, int value)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Int, 1);
    }

    public static void SetFloat(int loc, float value)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Float, 1);
    }

    public static void SetVec2(int loc, Vector2 value)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec2, 1);
    }

    public static void SetVec3(int loc, Vector3 value)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void SetVec4(int loc, Vector4 value)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static void SetVec4Array(int loc, ReadOnlySpan<Vector4> values)
    {
        if (loc < 0 || values.Length == 0) return;
        fixed (Vector4* p = values) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, values.Length);
    }

    /// <summary>Sets a matrix given in the engine's row-vector form.</summary>
    public static void SetMatrix(int loc, in Matrix4x4 rowVector)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, RaylibSpace.ToGpu(rowVector));
    }

    public static void BindTexture(int slot, uint textureId)
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(textureId);
    }

    public void Dispose() => RL.UnloadShader(Shader);
}
