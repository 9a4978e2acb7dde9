using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dustline.Engine.Physics.Internal;

/// <summary>
/// A height field as Jitter2 sees it: one broad-phase proxy per chunk of ~16 m, added the first
/// time a moving body comes near and kept from then on, so driving round a loop builds nothing
/// new. When a body's shape meets a chunk, the broad-phase filter hands the pair here: the cells
/// under the shape are tested triangle by triangle, straight from the field's heights, and the
/// contacts go to Jitter2 as the world's own would. One proxy a chunk instead of one shape a
/// triangle keeps the broad phase small; nothing is copied out of the heightField. Ray casts never come
/// here: they walk the height field directly.
/// </summary>
internal sealed class TerrainCollision
{
    private const float TargetChunkMetres = 16f;

    // Speculative band around a shape when looking for cells, metres.
    private const float CellMargin = 0.05f;

    // How much penetration MPR trusts before EPA refines it, as Jitter2's own detection does.
    private const float EpaThreshold = 0.02f;

    private readonly World world;
    private readonly TerrainCollider owner;
    private readonly HeightField heightField;
    private readonly JBody body;
    private readonly int cellsPerChunk;
    private readonly int chunksX;
    private readonly int chunksZ;
    private readonly ChunkProxy?[] chunks;
    // Every chunk's proxy, made with the terrain: the first visit to a chunk then only adds it to
    // the tree, so driving onto new ground makes no garbage.
    private readonly ChunkProxy?[] prepared;
    private readonly ulong firstTriangleId;
    private int builtCount;

    public TerrainCollision(World world, TerrainCollider owner, HeightField field)
    {
        this.world = world;
        this.owner = owner;
        heightField = field;
        Version = field.Version;
        cellsPerChunk = Math.Clamp((int)MathF.Round(TargetChunkMetres / field.CellSize), 2, 64);
        chunksX = (field.SamplesX - 2) / cellsPerChunk + 1;
        chunksZ = (field.SamplesZ - 2) / cellsPerChunk + 1;
        chunks = new ChunkProxy?[chunksX * chunksZ];
        prepared = new ChunkProxy?[chunks.Length];
        for (int cj = 0; cj < chunksZ; cj++)
            for (int ci = 0; ci < chunksX; ci++)
                prepared[cj * chunksX + ci] = MakeProxy(ci, cj);
        // Each triangle is its own contact pair, so each needs an id no shape of Jitter2's uses.
        firstTriangleId = World.RequestId(2 * (field.SamplesX - 1) * (field.SamplesZ - 1)).Item1;
        body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = owner;
    }

    public HeightField Field => heightField;
    public TerrainCollider Owner => owner;
    public int Version { get; }
    public int BuiltCount => builtCount;

    /// <summary>Adds the proxies of the chunks under a world box, if they are not there yet.</summary>
    public void Require(Vector3 min, Vector3 max)
    {
        var o = heightField.Origin;
        if (max.Y < o.Y + heightField.MinHeight - 1f || min.Y > o.Y + heightField.MaxHeight + 1f) return;
        float chunkSize = cellsPerChunk * heightField.CellSize;
        int i0 = Math.Max(0, FloorToInt((min.X - o.X) / chunkSize));
        int i1 = Math.Min(chunksX - 1, FloorToInt((max.X - o.X) / chunkSize));
        int j0 = Math.Max(0, FloorToInt((min.Z - o.Z) / chunkSize));
        int j1 = Math.Min(chunksZ - 1, FloorToInt((max.Z - o.Z) / chunkSize));
        if (i0 > i1 || j0 > j1) return;
        // A body far outside never asks for more than a small block.
        if ((long)(i1 - i0 + 1) * (j1 - j0 + 1) > 64) return;
        for (int cj = j0; cj <= j1; cj++)
            for (int ci = i0; ci <= i1; ci++)
            {
                int k = cj * chunksX + ci;
                if (chunks[k] == null) Build(ci, cj, k);
            }
    }

    /// <summary>Takes every proxy and the terrain's body out of the world.</summary>
    public void Clear()
    {
        for (int k = 0; k < chunks.Length; k++)
        {
            if (chunks[k] is not { } proxy) continue;
            world.DynamicTree.RemoveProxy(proxy);
            chunks[k] = null;
            prepared[k] = null;
        }
        builtCount = 0;
        world.Remove(body);
    }

    /// <summary>
    /// Contacts between one chunk and one shape of a body, for this step: triggers are reported,
    /// solid contacts registered with Jitter2 and reported to the contact tracker.
    /// </summary>
    public void Collide(ChunkProxy chunk, RigidBodyShape shape, Collider other, ContactTracker contacts)
    {
        if (shape.RigidBody is not { } otherBody || otherBody.MotionType != MotionType.Dynamic) return;
        // The contact test looks at the shape where it stands, so its own bounds pick the cells,
        // not the bounds a fast body gets for its sweep through the step.
        var box = TriangleCull.CurrentBox(shape);
        if (!CellRange(chunk, box, out int i0, out int i1, out int j0, out int j1)) return;
        bool trigger = owner.IsTrigger || other.IsTrigger;
        var bodyRot = otherBody.Orientation;
        var bodyPos = otherBody.Position;
        var o = heightField.Origin;
        float cs = heightField.CellSize;
        float floor = box.Min.Y - o.Y - CellMargin;
        var heights = heightField.Heights;
        int sx = heightField.SamplesX;

        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                float ha = heights[j * sx + i], hb = heights[j * sx + i + 1];
                float hc = heights[(j + 1) * sx + i], hd = heights[(j + 1) * sx + i + 1];
                if (MathF.Max(MathF.Max(ha, hb), MathF.Max(hc, hd)) < floor) continue;
                var a = new Vector3(o.X + i * cs, o.Y + ha, o.Z + j * cs);
                var b = new Vector3(a.X + cs, o.Y + hb, a.Z);
                var c = new Vector3(a.X, o.Y + hc, a.Z + cs);
                var d = new Vector3(a.X + cs, o.Y + hd, a.Z + cs);
                int cell = j * (sx - 1) + i;
                // The same split as the field's sampling: (a, d, b) below the diagonal, (a, c, d) above.
                // A triangle the shape stands clear of would only cost a contact test that finds nothing;
                // its bounds tell most of those, its own extent the rest.
                if (!Clear(box, shape, a, d, b)
                    && TestTriangle(a, d, b, 2 * cell, shape, other, otherBody, bodyRot, bodyPos, trigger, contacts)) return;
                if (!Clear(box, shape, a, c, d)
                    && TestTriangle(a, c, d, 2 * cell + 1, shape, other, otherBody, bodyRot, bodyPos, trigger, contacts)) return;
            }
    }

    /// <summary>
    /// The earliest hit of a convex shape moving along <paramref name="sweep"/> against the triangles of
    /// a chunk (character controllers sweep their capsule through the world). <paramref name="lambda"/>
    /// is in units of <paramref name="sweep"/>; the broad phase drops hits beyond the sweep's length.
    /// </summary>
    public bool Sweep<T>(ChunkProxy chunk, in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        pointA = pointB = normal = JVector.Zero;
        lambda = float.PositiveInfinity;
        // The shape's reach about its position, axis by axis.
        Span<float> lowOff = stackalloc float[3], highOff = stackalloc float[3];
        for (int axis = 0; axis < 3; axis++)
        {
            var dir = axis == 0 ? new JVector(1f, 0f, 0f) : axis == 1 ? new JVector(0f, 1f, 0f) : new JVector(0f, 0f, 1f);
            highOff[axis] = Extent(support, orientation, dir);
            lowOff[axis] = -Extent(support, orientation, -dir);
        }
        // The part of the sweep during which the shape's box is inside the chunk's box.
        var box = chunk.WorldBoundingBox;
        var p = position.ToV();
        var dir3 = sweep.ToV();
        var boxMin = box.Min.ToV();
        var boxMax = box.Max.ToV();
        float t0 = 0f, t1 = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float lo = boxMin[axis] - highOff[axis], hi = boxMax[axis] - lowOff[axis];
            if (MathF.Abs(dir3[axis]) < 1e-12f)
            {
                if (p[axis] < lo || p[axis] > hi) return false;
                continue;
            }
            float ta = (lo - p[axis]) / dir3[axis], tb = (hi - p[axis]) / dir3[axis];
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        var from = p + dir3 * t0;
        var to = p + dir3 * t1;
        var reachLow = Vector3.Min(from, to) + new Vector3(lowOff[0], lowOff[1], lowOff[2]);
        var reachHigh = Vector3.Max(from, to) + new Vector3(highOff[0], highOff[1], highOff[2]);
        if (!CellRange(chunk, new JBoundingBox(reachLow.ToJ(), reachHigh.ToJ()), out int i0, out int i1, out int j0, out int j1)) return false;
        var lowest = reachLow;

        var o = heightField.Origin;
        float cs = heightField.CellSize;
        var heights = heightField.Heights;
        int sx = heightField.SamplesX;
        bool found = false;
        var identity = JQuaternion.Identity;
        var still = JVector.Zero;
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                float ha = heights[j * sx + i], hb = heights[j * sx + i + 1];
                float hc = heights[(j + 1) * sx + i], hd = heights[(j + 1) * sx + i + 1];
                if (MathF.Max(MathF.Max(ha, hb), MathF.Max(hc, hd)) < lowest.Y - o.Y) continue;
                var a = new Vector3(o.X + i * cs, o.Y + ha, o.Z + j * cs);
                var b = new Vector3(a.X + cs, o.Y + hb, a.Z);
                var c = new Vector3(a.X, o.Y + hc, a.Z + cs);
                var d = new Vector3(a.X + cs, o.Y + hd, a.Z + cs);
                for (int t = 0; t < 2; t++)
                {
                    var tri = t == 0 ? Triangle.Of(a, d, b) : Triangle.Of(a, c, d);
                    var centre = tri.Centre.ToJ();
                    if (!NarrowPhase.Sweep(support, tri, orientation, identity, position, centre, sweep, still,
                            out var pa, out var pb, out var n, out float l)) continue;
                    if (!(l >= 0f) || l >= lambda) continue;
                    lambda = l;
                    pointA = pa;
                    pointB = pb;
                    normal = n;
                    found = true;
                }
            }
        return found;
    }

    private static bool Clear(in JBoundingBox box, RigidBodyShape shape, Vector3 a, Vector3 b, Vector3 c) =>
        TriangleCull.Apart(box, a.ToJ(), b.ToJ(), c.ToJ()) || TriangleCull.Apart(shape, 0f, a.ToJ(), b.ToJ(), c.ToJ());

    private bool TestTriangle(Vector3 a, Vector3 b, Vector3 c, int index, RigidBodyShape shape, Collider other, JBody otherBody,
        in JQuaternion bodyRot, in JVector bodyPos, bool trigger, ContactTracker contacts)
    {
        var tri = Triangle.Of(a, b, c);
        var centre = tri.Centre.ToJ();
        var identity = JQuaternion.Identity;
        if (!NarrowPhase.MprEpa(tri, shape, identity, bodyRot, centre, bodyPos,
                out var pointA, out var pointB, out var mprNormal, out float penetration, EpaThreshold))
            return false;
        if (trigger)
        {
            contacts.ReportTrigger(owner, other);
            return true;   // one overlap is enough for a trigger
        }

        // The face normal, not the one MPR found at an edge: a shape sliding over the shared edges of
        // the field must not catch on them. The depth is measured along it.
        var normal = tri.Normal.ToJ();
        float depth = JVector.Dot(pointA - pointB, normal);
        if (!(depth >= 0f)) depth = MathF.Max(0f, penetration * JVector.Dot(mprNormal, normal));

        ulong id = firstTriangleId + (ulong)index;
        world.GetOrCreateArbiter(id, shape.ShapeId, body, otherBody, out var arbiter);
        var manifold = new CollisionManifold();
        manifold.BuildManifold(tri, shape, identity, bodyRot, centre, bodyPos, pointA, pointB, normal);
        world.RegisterContact(id, shape.ShapeId, body, otherBody, normal, ref manifold, ContactData.SolveMode.None);
        PhysicsWorld.MixSurface(arbiter, owner, other, null, otherBody, pointA.ToV(), normal.ToV());
        contacts.ReportContact(owner, other, pointA.ToV(), pointB.ToV(), normal.ToV(), depth, null, otherBody);
        return false;
    }

    private bool CellRange(ChunkProxy chunk, in JBoundingBox box, out int i0, out int i1, out int j0, out int j1)
    {
        var o = heightField.Origin;
        float inv = 1f / heightField.CellSize;
        i0 = Math.Max(chunk.FirstCellX, FloorToInt((box.Min.X - CellMargin - o.X) * inv));
        i1 = Math.Min(chunk.LastCellX, FloorToInt((box.Max.X + CellMargin - o.X) * inv));
        j0 = Math.Max(chunk.FirstCellZ, FloorToInt((box.Min.Z - CellMargin - o.Z) * inv));
        j1 = Math.Min(chunk.LastCellZ, FloorToInt((box.Max.Z + CellMargin - o.Z) * inv));
        return i0 <= i1 && j0 <= j1 && box.Min.Y - CellMargin <= o.Y + chunk.MaxHeight;
    }

    private void Build(int ci, int cj, int k)
    {
        var proxy = prepared[k] ?? MakeProxy(ci, cj);
        prepared[k] = null;
        world.DynamicTree.AddProxy(proxy, active: false);
        chunks[k] = proxy;
        builtCount++;
    }

    private ChunkProxy MakeProxy(int ci, int cj)
    {
        int fx = ci * cellsPerChunk, fz = cj * cellsPerChunk;
        int lx = Math.Min(fx + cellsPerChunk, heightField.SamplesX - 1) - 1;
        int lz = Math.Min(fz + cellsPerChunk, heightField.SamplesZ - 1) - 1;
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        for (int j = fz; j <= lz + 1; j++)
            for (int i = fx; i <= lx + 1; i++)
            {
                float h = heightField.Heights[j * heightField.SamplesX + i];
                lo = MathF.Min(lo, h);
                hi = MathF.Max(hi, h);
            }
        var o = heightField.Origin;
        float cs = heightField.CellSize;
        return new ChunkProxy(this, fx, lx, fz, lz, hi, new JBoundingBox(
            new JVector(o.X + fx * cs, o.Y + lo - CellMargin, o.Z + fz * cs),
            new JVector(o.X + (lx + 1) * cs, o.Y + hi + CellMargin, o.Z + (lz + 1) * cs)));
    }

    private static float Extent<T>(in T support, in JQuaternion orientation, JVector worldDir) where T : ISupportMappable
    {
        var local = JVector.ConjugatedTransform(worldDir, orientation);
        support.SupportMap(local, out var p);
        return JVector.Dot(JVector.Transform(p, orientation), worldDir);
    }

    private static int FloorToInt(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Floor(v), int.MinValue / 2, int.MaxValue / 2) : 0;

    /// <summary>One chunk in the broad phase: its cells and the box round its heights.</summary>
    internal sealed class ChunkProxy : IDynamicTreeProxy, IColliderShape, ISweepTestable
    {
        public ChunkProxy(TerrainCollision terrain, int firstCellX, int lastCellX, int firstCellZ, int lastCellZ, float maxHeight, JBoundingBox box)
        {
            Terrain = terrain;
            FirstCellX = firstCellX;
            LastCellX = lastCellX;
            FirstCellZ = firstCellZ;
            LastCellZ = lastCellZ;
            MaxHeight = maxHeight;
            WorldBoundingBox = box;
        }

        public TerrainCollision Terrain { get; }
        public Collider Owner => Terrain.owner;
        public int FirstCellX { get; }
        public int LastCellX { get; }
        public int FirstCellZ { get; }
        public int LastCellZ { get; }
        /// <summary>Highest sample of the chunk, relative to the field's origin.</summary>
        public float MaxHeight { get; }
        public int NodePtr { get; set; }
        public int SetIndex { get; set; } = -1;
        public JVector Velocity => JVector.Zero;
        public JBoundingBox WorldBoundingBox { get; }

        public bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
            out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable =>
            Terrain.Sweep(this, support, orientation, position, sweep, out pointA, out pointB, out normal, out lambda);
    }

    /// <summary>One triangle of the field, as a support map around its centre.</summary>
    private readonly struct Triangle : ISupportMappable
    {
        private readonly JVector a, b, c;

        private Triangle(JVector a, JVector b, JVector c, Vector3 centre, Vector3 normal)
        {
            this.a = a;
            this.b = b;
            this.c = c;
            Centre = centre;
            Normal = normal;
        }

        /// <summary>Corners counter-clockwise seen from above (the field's winding).</summary>
        public static Triangle Of(Vector3 a, Vector3 b, Vector3 c)
        {
            var centre = (a + b + c) / 3f;
            var n = Vector3.Cross(b - a, c - a);
            // Corners come in the order whose normal faces up; a degenerate one still faces up.
            n = JitterMath.SafeNormalize(n.Y >= 0f ? n : -n, Vector3.UnitY);
            return new Triangle((a - centre).ToJ(), (b - centre).ToJ(), (c - centre).ToJ(), centre, n);
        }

        public Vector3 Centre { get; }
        public Vector3 Normal { get; }

        public void SupportMap(in JVector direction, out JVector result)
        {
            float da = JVector.Dot(a, direction), db = JVector.Dot(b, direction), dc = JVector.Dot(c, direction);
            result = da > db ? (da > dc ? a : c) : (db > dc ? b : c);
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
