using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Art.Vehicles;

/// <summary>
/// The builders a body is drawn into, one per finish, so a whole vehicle is a handful of draws:
/// glossy paint, metal (frames, cages, exhausts), matte parts (rubber, plastic, seats), glass, and
/// the lamp lenses that light up with the headlights.
/// </summary>
public sealed class BodyMeshes
{
    public MeshBuilder Paint { get; } = new();
    public MeshBuilder Metal { get; } = new();
    public MeshBuilder Matte { get; } = new();
    public MeshBuilder Glass { get; } = new();
    public MeshBuilder Lit { get; } = new();

    public IReadOnlyList<BodyPart> BuildParts(string vehicle)
    {
        var parts = new List<BodyPart>();
        // The body's shadow map texels are coarse next to a hood camera; it casts, but does not take, shadows.
        Add(parts, "Paint", Paint, new Material(vehicle + " paint") { Specular = 0.45f }, receive: false);
        Add(parts, "Metal", Metal, new Material(vehicle + " metal") { Specular = 0.3f }, receive: false);
        Add(parts, "Matte", Matte, new Material(vehicle + " parts") { Specular = 0.06f }, receive: false);
        // Tinted, so the driver shows through from outside; the panes face outward, so a hood camera sees nothing of them.
        if (Glass.VertexCount > 0)
            parts.Add(new BodyPart("Glass", Glass.Build(vehicle + " glass"),
                new Material(vehicle + " glass") { Specular = 0.9f, Blend = BlendMode.Transparent, Color = new Color(1f, 1f, 1f, 0.62f) },
                CastShadows: false, ReceiveShadows: false));
        return parts;
    }

    public Mesh BuildLitLenses(string vehicle) =>
        Lit.Build(vehicle + " lit lenses");

    /// <summary>The lenses glow by themselves while the lights are on.</summary>
    public static Material LitLensMaterial() =>
        new("lit lens") { Lit = false, Emission = new Color(0.5f, 0.48f, 0.4f), Color = new Color(1f, 0.97f, 0.85f) };

    private static void Add(List<BodyPart> parts, string name, MeshBuilder b, Material m, bool receive)
    {
        if (b.VertexCount == 0) return;
        parts.Add(new BodyPart(name, b.Build(m.Name), m, CastShadows: true, ReceiveShadows: receive));
    }
}
