/*
 * Turns a collider into Jitter2 shapes expressed in the frame of the body that will carry them.
 * Build works out the collider's pose relative to that frame, then picks the shape by collider
 * type: convex shapes are made around their own centre and wrapped with that pose, while mesh
 * triangles get their vertices moved into the frame directly. Every shape made here carries its
 * collider as Owner, so code holding only a Jitter shape can get back to it. Reach does not build
 * anything; it bounds the collider's extent from the same settings.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dustline.Engine.Physics.Internal;

/// <summary>A Jitter2 shape that knows which collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A convex primitive placed in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(RigidBodyShape inner, JVector translation, JMatrix rotation, Collider owner)
        : base(inner, translation, rotation) => Owner = owner;

    public Collider Owner { get; }
}

/// <summary>One triangle of a static mesh or of a terrain chunk.</summary>
internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    /// <summary>
    /// The index counts triangles, not vertices; the shapes of one collider share a single mesh
    /// object.
    /// </summary>
    public ColliderTriangleShape(TriangleMesh mesh, int index, Collider owner) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }
}

/// <summary>Turns a collider's description into Jitter2 shapes in a given body frame.</summary>
internal static class ShapeBuilder
{
    /// <summary>
    /// Builds the shapes of <paramref name="c"/> in the frame (<paramref name="framePos"/>, <paramref name="frameRot"/>).
    /// Convex shapes go to <paramref name="solid"/>, triangles to <paramref name="triangles"/>.
    /// </summary>
    public static void Build(Collider c, Vector3 framePos, Quaternion frameRot, List<RigidBodyShape> solid, List<RigidBodyShape> triangles)
    {
        var t = c.Transform;
        // The sign is dropped so that a mirrored object still gives positive sizes and radii.
        var scale = Abs(t.LossyScale);
        var invFrame = Quaternion.Inverse(frameRot);
        var localRot = Quaternion.Normalize(invFrame * t.Rotation);
        var centreWorld = t.TransformPoint(c.Center);
        // TransformPoint has already applied the object's scale and rotation to Center, so only
        // the frame is undone here. With an unrotated frame at (10, 0, 0), a centre at world (12,
        // 1, 0) becomes (2, 1, 0).
        var localPos = Vector3.Transform(centreWorld - framePos, invFrame);

        // Collider types without a case, such as terrain and controllers, add nothing to either
        // list.
        switch (c)
        {
            case BoxCollider box:
            {
                // The floor of 1e-3 keeps a flat or zero-sized box from becoming degenerate.
                var size = Vector3.Max(Abs(box.Size) * scale, new Vector3(1e-3f));
                solid.Add(Wrap(new BoxShape(size.ToJ()), localPos, localRot, c));
                break;
            }
            case SphereCollider sphere:
            {
                // A sphere cannot stretch, so the largest axis wins: radius 0.5 at scale (1, 2, 3)
                // gives 1.5.
                float r = MathF.Max(MathF.Abs(sphere.Radius) * MaxComponent(scale), 1e-3f);
                solid.Add(Wrap(new SphereShape(r), localPos, localRot, c));
                break;
            }
            case CapsuleCollider capsule:
            {
                float r = MathF.Max(MathF.Abs(capsule.Radius) * MathF.Max(scale.X, scale.Z), 1e-3f);
                float h = MathF.Abs(capsule.Height) * scale.Y;
                // Height includes both caps, but Jitter takes the length between them: radius 0.5
                // and height 2 give 1. A height below the diameter gives 0, which leaves a sphere.
                solid.Add(Wrap(new CapsuleShape(r, MathF.Max(0f, h - 2f * r)), localPos, localRot, c));
                break;
            }
            case ConvexHullCollider hull:
            {
                if (hull.Points.Length < 4) throw new ArgumentException("A convex hull needs at least four points.");
                // The Points setter accepts any values, so they are checked here, before a shape
                // is added to the lists.
                RequireFinite(hull.Points, "convex hull point");
                var pts = new JVector[hull.Points.Length];
                for (int i = 0; i < pts.Length; i++) pts[i] = (hull.Points[i] * scale).ToJ();
                solid.Add(Wrap(new PointCloudShape(pts), localPos, localRot, c));
                break;
            }
            case MeshCollider mesh:
            {
                if (mesh.Vertices.Length < 3 || mesh.Indices.Length < 3) throw new ArgumentException("A mesh collider needs at least one triangle.");
                RequireFinite(mesh.Vertices, "mesh vertex");
                var verts = new JVector[mesh.Vertices.Length];
                for (int i = 0; i < verts.Length; i++)
                {
                    // Unlike the convex cases, position, rotation and scale end up in the
                    // vertices, so the triangles need no wrapper.
                    var world = t.TransformPoint(mesh.Vertices[i] + mesh.Center);
                    verts[i] = Vector3.Transform(world - framePos, invFrame).ToJ();
                }
                var tm = new TriangleMesh(verts, mesh.Indices, true);
                for (int i = 0; i < tm.Indices.Length; i++) triangles.Add(new ColliderTriangleShape(tm, i, c));
                break;
            }
        }
    }

    /// <summary>Distance from the frame origin to the farthest point of the collider (for broad bounds).</summary>
    public static float Reach(Collider c, Vector3 framePos)
    {
        var t = c.Transform;
        var scale = Abs(t.LossyScale);
        // Adding a radius around the centre to this distance gives a bound that holds for any
        // rotation, though often a loose one.
        float d = (t.TransformPoint(c.Center) - framePos).Length();
        switch (c)
        {
            // Half the diagonal: a (2, 2, 1) box has 1.5, so with its centre 3 away the result is
            // 4.5.
            case BoxCollider box: return d + (Abs(box.Size) * scale).Length() * 0.5f;
            case SphereCollider s: return d + MathF.Abs(s.Radius) * MaxComponent(scale);
            case CapsuleCollider cap: return d + MathF.Max(MathF.Abs(cap.Height) * 0.5f, MathF.Abs(cap.Radius)) * MaxComponent(scale);
            case ConvexHullCollider hull:
            {
                float m = 0f;
                foreach (var p in hull.Points) m = MathF.Max(m, (p * scale).Length());
                return d + m;
            }
            case MeshCollider mesh:
            {
                float m = 0f;
                foreach (var p in mesh.Vertices) m = MathF.Max(m, (t.TransformPoint(p + mesh.Center) - framePos).Length());
                // Vertices are measured from the frame origin itself, so d must not be added.
                return m;
            }
            case WheelCollider w: return d + w.SuspensionDistance + w.Radius;
            default: return d;
        }
    }

    private static void RequireFinite(Vector3[] points, string what)
    {
        foreach (var p in points)
            if (!JitterMath.IsFinite(p)) throw new ArgumentException($"A {what} is not a finite number ({p}).");
    }

    private static RigidBodyShape Wrap(RigidBodyShape inner, Vector3 pos, Quaternion rot, Collider owner) =>
        new ColliderShape(inner, pos.ToJ(), JitterMath.ToMatrix(rot), owner);

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    private static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
