namespace Dustline.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>
    /// 1 draws the mesh solid. Below 1 it joins the see-through layer: every such mesh is drawn
    /// after the solid world, only its nearest surface shows, at this opacity (a ghost car whose
    /// wheels and body do not show through each other); it casts no shadow.
    /// </summary>
    public float Opacity
    {
        get => opacity;
        set => opacity = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    private float opacity = 1f;

    /// <summary>True when the mesh is drawn in the see-through layer.</summary>
    public bool IsSeeThrough => opacity < 1f;

    /// <summary>The mesh's box in world space (empty at the object's position without a mesh).</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (Mesh is null) return new Bounds(Transform.Position, default);
            var m = Transform.LocalToWorld;
            return Mesh.Bounds.Transformed(in m);
        }
    }

    protected override void OnEnable() => Engine.Rendering.Add(this);
    protected override void OnDisable() => Engine.Rendering.Remove(this);
}
