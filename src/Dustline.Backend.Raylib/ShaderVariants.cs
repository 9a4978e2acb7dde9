namespace Dustline.Backend.Raylib;

/// <summary>
/// One shader source compiled per combination of features, each on first use, with its uniform
/// locations. The key is a small bit set; <c>defines</c> turns it into "#define" lines.
/// </summary>
internal sealed class ShaderVariants<TLocations> : IDisposable where TLocations : struct
{
    internal sealed class Variant
    {
        public Variant(ShaderProgram program, TLocations locations)
        {
            Program = program;
            Locations = locations;
        }

        public ShaderProgram Program { get; }
        public TLocations Locations { get; }

        /// <summary>The drawer's mark for the pass whose shared values this program holds.</summary>
        public long SetUpFor = -1;

        /// <summary>The drawer's mark for the per-draw values this program holds now.</summary>
        public int Holds = -1;

        /// <summary>The material whose values this program holds now.</summary>
        public object? HeldMaterial;
    }

    private readonly string vertex;
    private readonly string fragment;
    private readonly Func<int, string> defines;
    private readonly Func<ShaderProgram, TLocations> locate;
    private readonly Dictionary<int, Variant> built = new();

    public ShaderVariants(string vertex, string fragment, Func<int, string> defines, Func<ShaderProgram, TLocations> locate)
    {
        this.vertex = vertex;
        this.fragment = fragment;
        this.defines = defines;
        this.locate = locate;
    }

    public int Count => built.Count;

    public Variant Get(int key)
    {
        if (!built.TryGetValue(key, out var v))
        {
            var program = new ShaderProgram(vertex, "#version 330\n" + defines(key) + fragment);
            v = new Variant(program, locate(program));
            built.Add(key, v);
        }
        return v;
    }

    public void Dispose()
    {
        foreach (var v in built.Values) v.Program.Dispose();
        built.Clear();
    }
}
