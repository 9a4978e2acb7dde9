using Dustline.Engine.Physics;

namespace Dustline.Content.Worlds;

/// <summary>The kinds of ground a world is made of, each with its own grip.</summary>
public enum Surface
{
    /// <summary>The world's open ground: loose sand, fresh snow, regolith.</summary>
    Loose,
    /// <summary>Tracks and roads packed hard by wheels.</summary>
    Packed,
    /// <summary>Bare rock: outcrops, boulders, ramps.</summary>
    Rock,
    /// <summary>Ice: frozen lakes and ice sheets, with little static friction.</summary>
    Ice,
}

/// <summary>Friction of one surface kind.</summary>
public readonly record struct Grip(float Static, float Dynamic);

/// <summary>
/// The grip table of a world. A scene gets its own physics materials made from it, since a
/// material is shared by every collider it is set on and may be edited while the scene runs.
/// The tyres take a material's static friction as their grip.
/// </summary>
public sealed record SurfaceTable(Grip Loose, Grip Packed, Grip Rock, Grip Ice)
{
    public Grip Of(Surface surface) => surface switch
    {
        Surface.Loose => Loose,
        Surface.Packed => Packed,
        Surface.Rock => Rock,
        _ => Ice,
    };

    public WorldSurfaces CreateMaterials(string world) => new(
        new PhysicsMaterial(world + " " + nameof(Surface.Loose), Loose.Static, Loose.Dynamic),
        new PhysicsMaterial(world + " " + nameof(Surface.Packed), Packed.Static, Packed.Dynamic),
        new PhysicsMaterial(world + " " + nameof(Surface.Rock), Rock.Static, Rock.Dynamic),
        new PhysicsMaterial(world + " " + nameof(Surface.Ice), Ice.Static, Ice.Dynamic));
}

/// <summary>The physics materials of one built world, one per surface kind.</summary>
public sealed record WorldSurfaces(PhysicsMaterial Loose, PhysicsMaterial Packed, PhysicsMaterial Rock, PhysicsMaterial Ice)
{
    public PhysicsMaterial Of(Surface surface) => surface switch
    {
        Surface.Loose => Loose,
        Surface.Packed => Packed,
        Surface.Rock => Rock,
        _ => Ice,
    };

    /// <summary>Which surface kind a material is, or null for a material of none of them.</summary>
    public Surface? KindOf(PhysicsMaterial? material) =>
        ReferenceEquals(material, Loose) ? Surface.Loose
        : ReferenceEquals(material, Packed) ? Surface.Packed
        : ReferenceEquals(material, Rock) ? Surface.Rock
        : ReferenceEquals(material, Ice) ? Surface.Ice
        : null;
}
