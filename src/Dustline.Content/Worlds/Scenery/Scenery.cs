using System.Numerics;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Worlds.Scenery;

/// <summary>The solid part of a piece of scenery, in its own space at scale 1 (the item's scale applies).</summary>
public abstract record SceneryCollider(Surface Surface = Surface.Rock);

/// <summary>A sphere collider: boulders.</summary>
public sealed record BallCollider(Vector3 Centre, float Radius, Surface Surface = Surface.Rock) : SceneryCollider(Surface);

/// <summary>An upright capsule collider: trunks, cacti, poles.</summary>
public sealed record TrunkCollider(Vector3 Centre, float Radius, float Height, Surface Surface = Surface.Rock) : SceneryCollider(Surface);

/// <summary>A box collider turned with the item: huts, crates that do not move.</summary>
public sealed record BlockCollider(Vector3 Centre, Vector3 Size, Surface Surface = Surface.Rock) : SceneryCollider(Surface);

/// <summary>
/// One kind of scattered scenery: its mesh (vertex-coloured, drawn with the kind's material),
/// what a car hits, and how far it keeps from roads.
/// </summary>
public sealed record SceneryKind
{
    public required string Name { get; init; }
    public required Mesh Mesh { get; init; }
    public required Material Material { get; init; }
    public SceneryCollider? Collider { get; init; }

    /// <summary>Distance kept between the item's centre and a road's edge, metres at scale 1.</summary>
    public float Clearance { get; init; } = 2f;

    /// <summary>How far the item sits into the ground, metres at scale 1, so it never floats on a slope.</summary>
    public float Sink { get; init; }

    public bool CastShadows { get; init; } = true;
}

/// <summary>One placed piece of scenery: which kind, where on the ground, its heading and size.</summary>
public readonly record struct SceneryItem(int Kind, float X, float Z, float Yaw, float Scale);
