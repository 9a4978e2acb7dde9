using System.Numerics;
using Dustline.Engine.Physics.Internal;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dustline.Engine.Physics;

/// <summary>
/// The simulated world; one per engine, for the engine's whole life, so gravity and layer settings
/// survive scene loads. Components join it while enabled; the engine steps it after each fixed step's
/// fixed updates, then delivers trigger and collision callbacks.
/// </summary>
/// <remarks>
/// Ray casts skip colliders that contain the ray's origin (a ray from a point inside a car's hull sees
/// the ground below, not the hull), and the overload with an ignored body skips one body altogether.
/// Stepping is single-threaded and deterministic: the same inputs give the same run.
/// </remarks>
public sealed class PhysicsWorld
{
    /// <summary>The layer that ray casts ignore by default.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer except the one rays ignore.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>
    /// How far from the origin anything simulated may be, metres, on every axis: poses beyond it are
    /// refused, and a body that gets there is put back where it last was.
    /// </summary>
    public const float WorldExtent = 1e6f;

    /// <summary>How far a rigid body's centre of mass may sit from its object, metres.</summary>
    public const float MaxCenterOfMassOffset = 1000f;

    /// <summary>True when every component is finite and within <see cref="WorldExtent"/>.</summary>
    public static bool IsInWorld(Vector3 p) =>
        MathF.Abs(p.X) <= WorldExtent && MathF.Abs(p.Y) <= WorldExtent && MathF.Abs(p.Z) <= WorldExtent;

    /// <summary>Contacts closer than this count as touching for collision callbacks, metres.</summary>
    private const float TouchSlop = 0.01f;

    /// <summary>Sliding faster than this (m/s) uses dynamic friction, slower static.</summary>
    private const float SlidingSpeed = 0.05f;

    /// <summary>Passes over a body's wheels per substep when solving tyre grip.</summary>
    private const int TyreIterations = 4;

    private readonly GameEngine engine;
    private readonly World world;
    private readonly INarrowPhaseFilter? edgeFilter;
    private readonly ContactTracker contacts = new();
    private readonly uint[] layerMasks = new uint[32];

    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> statics = new();
    private readonly List<CharacterController> controllers = new();
    private readonly List<TerrainCollider> terrains = new();
    private readonly List<Collider> syncQueue = new();
    private readonly List<RigidBody> rebuildQueue = new();

    private readonly List<RigidBodyShape> solidScratch = new();
    private readonly List<RigidBodyShape> triangleScratch = new();
    private readonly List<RigidBodyShape> massiveScratch = new();
    private readonly List<RigidBodyShape> extraScratch = new();
    private readonly List<Collider> colliderScratch = new();

    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;

    // The query in progress (queries run one at a time on the main thread).
    private int queryMask;
    private bool queryTriggers;
    private bool queryAcceptInside;
    private bool queryTerrainMesh;
    private JBody? queryIgnore;

    private Vector3 gravity = new(0f, -9.81f, 0f);
    private int nextColliderId;
    private int stepIndex;
    private float stepDt;
    private bool stepping;

    internal PhysicsWorld(GameEngine engine)
    {
        this.engine = engine;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 4,
            SolverIterations = (6, 2),
            Gravity = JVector.Zero,
        };
        edgeFilter = world.NarrowPhaseFilter;
        var filters = new Filters(this);
        world.BroadPhaseFilter = filters;
        world.NarrowPhaseFilter = filters;
        world.PreSubStep += OnPreSubStep;
        Array.Fill(layerMasks, uint.MaxValue);
        rayPre = RayPre;
        rayPost = RayPost;
        sweepPre = SweepPre;
        sweepPost = SweepPost;
    }

    /// <summary>Frees Jitter2's unmanaged buffers now (its own finalizers would, later).</summary>
    internal void Dispose() => world.Dispose();

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            gravity = value;
            // Sleeping bodies would not notice a new gravity.
            foreach (var b in bodies)
                if (b.Native is { } n && n.MotionType == MotionType.Dynamic && !n.IsActive) n.SetActivationState(true);
        }
    }

    /// <summary>Whether ray casts report trigger volumes.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public PhysicsMaterial DefaultMaterial { get; } = new("Default");

    /// <summary>Substeps per step (1–16). Wheels, forces and contacts are all resolved once per substep.</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>Rigid bodies currently simulated.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Terrain mesh chunks currently built (they are built near moving bodies only).</summary>
    public int TerrainChunkCount
    {
        get
        {
            int n = 0;
            foreach (var t in terrains) n += t.Chunks?.BuiltCount ?? 0;
            return n;
        }
    }

    // ------------------------------------------------------------------ queries

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, null);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, null);

    /// <summary>
    /// The nearest hit along the ray, skipping every collider of <paramref name="ignoreBody"/> (for rays
    /// cast from points on a body, such as a car's ground probe). Colliders that contain the origin are
    /// skipped too; triggers count as <see cref="QueriesHitTriggers"/> says.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, RigidBody? ignoreBody)
    {
        hit = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        var dir = direction / len;
        float best = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        Sync();

        bool found = false;
        foreach (var tc in terrains)
        {
            if (tc.Field is not { } field || (layerMask & (1 << tc.Object.Layer)) == 0) continue;
            if (tc.IsTrigger && !QueriesHitTriggers) continue;
            if (field.Raycast(origin, dir, best, out float d, out var n) && d <= best)
            {
                best = d;
                found = true;
                hit = new RaycastHit { Distance = d, Point = origin + dir * d, Normal = n, Collider = tc };
            }
        }

        queryMask = layerMask;
        queryTriggers = QueriesHitTriggers;
        queryAcceptInside = false;
        queryTerrainMesh = false;
        queryIgnore = ignoreBody?.Native;
        bool treeHit = world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), best, rayPre, rayPost, out var proxy, out var normal, out float lambda);
        queryIgnore = null;
        if (treeHit && proxy is IColliderShape cs && lambda <= best)
        {
            found = true;
            hit = new RaycastHit
            {
                Distance = lambda,
                Point = origin + dir * lambda,
                Normal = JitterMath.SafeNormalize(normal.ToV(), -dir),
                Collider = cs.Owner,
            };
        }
        return found;
    }

    /// <summary>Turns collisions between two layers on or off.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "Layers are 0–31.");
        if ((uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerB), "Layers are 0–31.");
        if (ignore)
        {
            layerMasks[layerA] &= ~(1u << layerB);
            layerMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerMasks[layerA] |= 1u << layerB;
            layerMasks[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (layerMasks[layerA & 31] & (1u << (layerB & 31))) == 0;

    private bool LayersCollide(int a, int b) => (layerMasks[a] & (1u << b)) != 0;

    /// <summary>The suspension ray of a wheel: terrain exactly, then everything else the wheel's layer collides with.</summary>
    internal bool WheelRay(Vector3 origin, Vector3 dir, float length, int layer, RigidBody owner,
        out Vector3 point, out Vector3 normal, out Collider? collider, out JBody? groundBody)
    {
        point = normal = default;
        collider = null;
        groundBody = null;
        float best = length;
        bool found = false;
        foreach (var tc in terrains)
        {
            if (tc.Field is not { } field || tc.IsTrigger || !LayersCollide(layer, tc.Object.Layer)) continue;
            if (field.Raycast(origin, dir, best, out float d, out var n, startBelowHits: true) && d <= best)
            {
                best = d;
                found = true;
                point = origin + dir * d;
                normal = n;
                collider = tc;
            }
        }
        queryMask = (int)layerMasks[layer];
        queryTriggers = false;
        queryAcceptInside = true;
        queryTerrainMesh = false;
        queryIgnore = owner.Native;
        bool treeHit = world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), best, rayPre, rayPost, out var proxy, out var jn, out float lambda);
        queryIgnore = null;
        if (treeHit && proxy is IColliderShape cs && lambda <= best)
        {
            found = true;
            point = origin + dir * lambda;
            normal = jn.ToV();
            collider = cs.Owner;
            groundBody = proxy is RigidBodyShape { RigidBody: { MotionType: MotionType.Dynamic } rb } ? rb : null;
        }
        return found;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Owner;
        if (c is TerrainCollider && !queryTerrainMesh) return false;
        if ((queryMask & (1 << c.Object.Layer)) == 0) return false;
        if (c.IsTrigger && !queryTriggers) return false;
        if (queryIgnore != null && ((RigidBodyShape)proxy).RigidBody == queryIgnore) return false;
        return true;
    }

    // A ray that starts inside a shape reports it at lambda 0 with no normal: skip it unless asked.
    private bool RayPost(DynamicTree.RayCastResult r) => queryAcceptInside || r.Lambda > 0f || r.Normal != JVector.Zero;

    private bool SweepPre(IDynamicTreeProxy proxy) => RayPre(proxy);

    private bool SweepPost(DynamicTree.SweepCastResult r) => r.Lambda > 0f || r.Normal != JVector.Zero;

    // ------------------------------------------------------------------ character controllers

    internal bool MoveController(CharacterController cc, Vector3 motion)
    {
        Sync();
        if (cc.StaticNative is not { } native) return false;
        var t = cc.Transform;
        var rot = t.Rotation;
        var centre = t.TransformPoint(cc.Center);
        if (!IsInWorld(centre + motion))
        {
            cc.RefuseValue("move", motion);
            return false;
        }
        var offset = centre - t.Position;
        ControllerShape(cc, out float radius, out float halfLength);

        float moveLen = motion.Length();
        if (moveLen < 1e-7f) return false;
        var moveDir = motion / moveLen;
        float reach = moveLen + halfLength + radius + 1f;
        foreach (var tc in terrains)
            tc.Chunks?.Require(centre - new Vector3(reach), centre + new Vector3(reach), stepIndex);

        bool grounded = false;
        float cosLimit = MathF.Cos(Math.Clamp(cc.SlopeLimit, 0f, 90f) * (MathF.PI / 180f));
        float skin = MathF.Max(cc.SkinWidth, 0f);
        var remaining = motion;
        for (int iter = 0; iter < 4; iter++)
        {
            float len = remaining.Length();
            if (len < 1e-6f) break;
            var dir = remaining / len;
            queryMask = (int)layerMasks[cc.Object.Layer];
            queryTriggers = false;
            queryAcceptInside = false;
            queryTerrainMesh = true;
            queryIgnore = native;
            var jrot = rot.ToJ();
            var jpos = centre.ToJ();
            var jdir = dir.ToJ();
            bool hit = world.DynamicTree.SweepCastCapsule(radius, halfLength, jrot, jpos, jdir, len, sweepPre, sweepPost,
                out var proxy, out _, out var pointB, out var jn, out float lambda);
            queryIgnore = null;
            if (!hit || proxy is not IColliderShape cs)
            {
                centre += remaining;
                break;
            }
            float travel = Math.Clamp(lambda - skin, 0f, len);
            centre += dir * travel;
            var n = JitterMath.SafeNormalize(jn.ToV(), -dir);
            if (Vector3.Dot(n, dir) > 0f) n = -n;
            if (n.Y >= cosLimit) grounded = true;
            cc.RaiseHit(new ControllerColliderHit
            {
                Controller = cc,
                Collider = cs.Owner,
                Point = pointB.ToV(),
                Normal = n,
                MoveDirection = moveDir,
                MoveLength = moveLen,
            });
            if (!cc.IsActiveAndEnabled || cc.StaticNative != native) return grounded;
            var left = dir * (len - travel);
            remaining = left - n * Vector3.Dot(left, n);
        }

        writingTransforms = true;
        try { t.Position = centre - offset; }
        finally { writingTransforms = false; }
        native.Position = centre.ToJ();
        cc.TrackedPosition = t.Position;
        cc.TrackedRotation = t.Rotation;
        return grounded;
    }

    private static void ControllerShape(CharacterController cc, out float radius, out float halfLength)
    {
        var s = cc.Transform.LossyScale;
        radius = MathF.Max(MathF.Abs(cc.Radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)), 1e-3f);
        halfLength = MathF.Max(0f, MathF.Abs(cc.Height) * MathF.Abs(s.Y) * 0.5f - radius);
    }

    // ------------------------------------------------------------------ membership

    private bool writingTransforms;

    /// <summary>True while the world itself moves transforms (those moves are not teleports).</summary>
    internal bool IsWritingTransforms => writingTransforms;

    internal void WriteTransform(RigidBody b, Vector3 position, Quaternion rotation)
    {
        writingTransforms = true;
        try { b.Transform.SetPositionAndRotation(position, rotation); }
        finally { writingTransforms = false; }
    }

    // ------------------------------------------------------------------ smoothing between steps

    private float blendAlpha;

    /// <summary>Puts every smoothed transform back on its simulated pose (before fixed-step code runs).</summary>
    internal void RestoreSimulatedPoses()
    {
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].ShowsBlendedPose) RestoreSimulatedPose(bodies[i]);
    }

    /// <summary>
    /// Shows each smoothed body at <paramref name="alpha"/> (0 … 1) of the way from its pose at the start
    /// of the last step to its pose now, so frames between steps still move it. Not a teleport.
    /// </summary>
    internal void ShowBlendedPoses(float alpha)
    {
        blendAlpha = float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : 1f;
        for (int i = 0; i < bodies.Count; i++) ShowBlendedPose(bodies[i]);
    }

    private void RestoreSimulatedPose(RigidBody b)
    {
        b.ShowsBlendedPose = false;
        if (b.Native is not { } n) return;
        var rot = n.Orientation.ToQ();
        WriteTransform(b, n.Position.ToV() - Vector3.Transform(b.AppliedCenterOfMass, rot), rot);
    }

    private void ShowBlendedPose(RigidBody b)
    {
        if (!b.Interpolate || b.Native is not { } n || n.MotionType != MotionType.Dynamic) return;
        var rot = n.Orientation.ToQ();
        var pos = n.Position.ToV() - Vector3.Transform(b.AppliedCenterOfMass, rot);
        if (pos == b.PreviousPosition && rot == b.PreviousRotation) return;
        var shownPos = Vector3.Lerp(b.PreviousPosition, pos, blendAlpha);
        var shownRot = Quaternion.Slerp(b.PreviousRotation, rot, blendAlpha);
        if (!JitterMath.IsFinite(shownPos) || !JitterMath.IsFinite(shownRot)) return;
        WriteTransform(b, shownPos, shownRot);
        b.ShowsBlendedPose = true;
    }

    /// <summary>Remembers where each body starts this step, for smoothing afterwards.</summary>
    private void RecordPreviousPoses()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Native is not { } n) continue;
            var rot = n.Orientation.ToQ();
            b.PreviousPosition = n.Position.ToV() - Vector3.Transform(b.AppliedCenterOfMass, rot);
            b.PreviousRotation = rot;
        }
    }

    internal void ColliderChanged(Collider c)
    {
        if (c.PhysicsId == 0) c.PhysicsId = ++nextColliderId;
        c.ShapeDirty = true;
        QueueSync(c);
    }

    internal void ColliderMoved(Collider c)
    {
        if (writingTransforms) return;
        if (c.HostBody is { } host)
        {
            if (c.Object != host.Object) BodyChanged(host);
        }
        else QueueSync(c);
    }

    internal void MaterialChanged(Collider c)
    {
        if (c.StaticNative is { } n) SetBodySurface(n, c.EffectiveMaterial);
        if (c is TerrainCollider { Chunks: { } chunks }) chunks.Friction = Math.Max(0f, c.EffectiveMaterial.StaticFriction);
    }

    internal void BodyEnabled(RigidBody b)
    {
        if (b.Native != null) return;
        var n = world.CreateRigidBody();
        n.Tag = b;
        n.Damping = (0f, 0f);
        n.AffectedByGravity = false; // see OnPreSubStep
        n.EnableCcd = b.ContinuousCollision;
        n.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.Native = n;
        b.AppliedCenterOfMass = b.CenterOfMass;
        b.PlaceNative(b.Transform.Position, b.Transform.Rotation);
        n.Velocity = b.StoredVelocity.ToJ();
        n.AngularVelocity = b.StoredAngularVelocity.ToJ();
        bodies.Add(b);

        colliderScratch.Clear();
        b.Object.GetComponentsInChildren(colliderScratch);
        foreach (var c in colliderScratch)
            if (c.IsLive) QueueSync(c);
        colliderScratch.Clear();
        BodyChanged(b);
    }

    internal void BodyDisabled(RigidBody b)
    {
        if (b.Native is not { } n) return;
        if (b.ShowsBlendedPose) RestoreSimulatedPose(b);
        b.CaptureState();
        foreach (var c in b.Colliders) Release(c);
        foreach (var w in b.Wheels) Release(w);
        b.Colliders.Clear();
        b.Wheels.Clear();
        world.Remove(n);
        b.Native = null;
        b.ClearForces();
        bodies.Remove(b);

        void Release(Collider c)
        {
            c.HostBody = null;
            c.Shapes.Clear();
            if (c is WheelCollider wc) wc.ResetState();
            if (c.IsLive) QueueSync(c);
        }
    }

    internal void BodyChanged(RigidBody b)
    {
        if (b.QueuedForRebuild || b.Native == null) return;
        b.QueuedForRebuild = true;
        rebuildQueue.Add(b);
    }

    private void QueueSync(Collider c)
    {
        if (c.QueuedForSync) return;
        c.QueuedForSync = true;
        syncQueue.Add(c);
    }

    /// <summary>Brings the Jitter world up to date with the components (lazily, before steps and queries).</summary>
    internal void Sync()
    {
        if (stepping || (syncQueue.Count == 0 && rebuildQueue.Count == 0)) return;
        for (int i = 0; i < syncQueue.Count; i++) Resolve(syncQueue[i]);
        syncQueue.Clear();
        for (int i = 0; i < rebuildQueue.Count; i++) Rebuild(rebuildQueue[i]);
        rebuildQueue.Clear();
    }

    private void Resolve(Collider c)
    {
        c.QueuedForSync = false;
        if (c.PhysicsId == 0) c.PhysicsId = ++nextColliderId;
        bool live = c.IsLive && !c.IsDestroyed;
        bool changed = c.ShapeDirty;
        c.ShapeDirty = false;

        RigidBody? target = null;
        if (live && (c.IsSolidShape || c is WheelCollider))
        {
            var b = c.AttachedBody;
            if (b != null && b.Native != null) target = b;
        }

        if (c.HostBody is { } old && old != target)
        {
            if (c is WheelCollider w) { old.Wheels.Remove(w); w.ResetState(); }
            else old.Colliders.Remove(c);
            c.HostBody = null;
            c.Shapes.Clear();
            BodyChanged(old);
        }

        bool wantOwn = live && target == null;
        if (c.StaticNative != null && (!wantOwn || changed)) RemoveOwnNative(c);
        if (c is TerrainCollider tc && tc.Chunks != null && (!wantOwn || changed || tc.Chunks.Field != tc.Field || tc.Chunks.Version != tc.Field?.Version))
        {
            tc.Chunks.Clear();
            tc.Chunks = null;
        }
        if (!live)
        {
            if (c is TerrainCollider t0) terrains.Remove(t0);
            return;
        }

        if (target != null)
        {
            if (c.HostBody == null)
            {
                if (c is WheelCollider w) target.Wheels.Add(w);
                else target.Colliders.Add(c);
                c.HostBody = target;
                changed = true;
            }
            if (changed) BodyChanged(target);
            return;
        }

        switch (c)
        {
            case TerrainCollider terrain:
                if (!terrains.Contains(terrain)) terrains.Add(terrain);
                if (terrain.Chunks == null && terrain.Field != null)
                    terrain.Chunks = new TerrainChunks(world, terrain, terrain.Field) { Friction = Math.Max(0f, terrain.EffectiveMaterial.StaticFriction) };
                break;
            case CharacterController cc:
                if (cc.StaticNative == null) CreateController(cc);
                break;
            case WheelCollider:
                engine.Log.Throttled("WheelCollider.NoBody", LogLevel.Warning, $"Wheel '{c.Object.Name}' has no rigid body above it; it does nothing.");
                break;
            default:
                if (c.StaticNative == null) CreateStatic(c);
                else UpdateOwnPose(c);
                break;
        }
    }

    private void CreateStatic(Collider c)
    {
        var t = c.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (!IsInWorld(pos))
        {
            c.RefuseValue("position", pos);
            return;
        }
        solidScratch.Clear();
        triangleScratch.Clear();
        try { ShapeBuilder.Build(c, pos, rot, solidScratch, triangleScratch); }
        catch (Exception e)
        {
            engine.Log.Throttled("Collider.Build", LogLevel.Error, $"Collider on '{c.Object.Name}' could not be built: {e.Message}");
            solidScratch.Clear();
            triangleScratch.Clear();
            return;
        }
        if (solidScratch.Count == 0 && triangleScratch.Count == 0) return;
        var n = world.CreateRigidBody();
        n.MotionType = MotionType.Static;
        n.Tag = c;
        n.Position = pos.ToJ();
        n.Orientation = rot.ToJ();
        SetBodySurface(n, c.EffectiveMaterial);
        if (solidScratch.Count > 0) n.AddShapes(solidScratch, MassInertiaUpdateMode.Preserve);
        if (triangleScratch.Count > 0) n.AddShapes(triangleScratch, MassInertiaUpdateMode.Preserve);
        c.Shapes.AddRange(solidScratch);
        c.Shapes.AddRange(triangleScratch);
        solidScratch.Clear();
        triangleScratch.Clear();
        c.StaticNative = n;
        c.TrackedPosition = pos;
        c.TrackedRotation = rot;
        statics.Add(c);
    }

    private void CreateController(CharacterController cc)
    {
        var t = cc.Transform;
        ControllerShape(cc, out float radius, out float halfLength);
        var n = world.CreateRigidBody();
        n.MotionType = MotionType.Kinematic;
        n.Tag = cc;
        n.Position = t.TransformPoint(cc.Center).ToJ();
        n.Orientation = t.Rotation.ToJ();
        SetBodySurface(n, cc.EffectiveMaterial);
        var shape = new ColliderShape(new CapsuleShape(radius, 2f * halfLength), JVector.Zero, JMatrix.Identity, cc);
        n.AddShape(shape, MassInertiaUpdateMode.Preserve);
        cc.Shapes.Add(shape);
        cc.StaticNative = n;
        cc.TrackedPosition = t.Position;
        cc.TrackedRotation = t.Rotation;
        controllers.Add(cc);
    }

    private void RemoveOwnNative(Collider c)
    {
        if (c.StaticNative is { } n) world.Remove(n);
        c.StaticNative = null;
        c.Shapes.Clear();
        if (c is CharacterController cc) controllers.Remove(cc);
        else statics.Remove(c);
    }

    private static void SetBodySurface(JBody n, PhysicsMaterial m)
    {
        n.Friction = float.IsFinite(m.StaticFriction) ? MathF.Max(0f, m.StaticFriction) : 0f;
        n.Restitution = float.IsFinite(m.Bounciness) ? Math.Clamp(m.Bounciness, 0f, 1f) : 0f;
    }

    private void UpdateOwnPose(Collider c)
    {
        if (c.StaticNative is not { } n) return;
        var t = c.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (pos == c.TrackedPosition && rot == c.TrackedRotation) return;
        if (!IsInWorld(pos))
        {
            c.RefuseValue("position", pos);
            return;
        }
        c.TrackedPosition = pos;
        c.TrackedRotation = rot;
        n.Position = (c is CharacterController ? t.TransformPoint(c.Center) : pos).ToJ();
        n.Orientation = rot.ToJ();
    }

    private void Rebuild(RigidBody b)
    {
        b.QueuedForRebuild = false;
        if (b.Native is not { } n) return;
        // Shapes are placed from the transform, so it must show the simulated pose meanwhile.
        bool blended = b.ShowsBlendedPose;
        if (blended) RestoreSimulatedPose(b);
        RebuildShapes(b, n);
        if (blended) ShowBlendedPose(b);
    }

    private void RebuildShapes(RigidBody b, JBody n)
    {
        var t = b.Transform;
        var objPos = t.Position;
        var objRot = t.Rotation;
        var com = b.CenterOfMass;
        var framePos = objPos + Vector3.Transform(com, objRot);

        n.ClearShapes(MassInertiaUpdateMode.Preserve);
        massiveScratch.Clear();
        extraScratch.Clear();
        float reach = 0.25f;
        float minHalf = float.PositiveInfinity;
        Collider? first = null;
        foreach (var c in b.Colliders)
        {
            c.Shapes.Clear();
            solidScratch.Clear();
            triangleScratch.Clear();
            try { ShapeBuilder.Build(c, framePos, objRot, solidScratch, triangleScratch); }
            catch (Exception e)
            {
                engine.Log.Throttled("Collider.Build", LogLevel.Error, $"Collider on '{c.Object.Name}' could not be built: {e.Message}");
                continue;
            }
            c.Shapes.AddRange(solidScratch);
            c.Shapes.AddRange(triangleScratch);
            if (c.IsTrigger) { extraScratch.AddRange(solidScratch); extraScratch.AddRange(triangleScratch); }
            else
            {
                massiveScratch.AddRange(solidScratch);
                extraScratch.AddRange(triangleScratch);
                first ??= c;
                minHalf = MathF.Min(minHalf, HalfExtent(c));
            }
            reach = MathF.Max(reach, ShapeBuilder.Reach(c, framePos));
        }
        solidScratch.Clear();
        triangleScratch.Clear();

        if (massiveScratch.Count > 0) n.AddShapes(massiveScratch, MassInertiaUpdateMode.Preserve);
        try { n.SetMassInertia(b.Mass); }
        catch (Exception)
        {
            // No usable shapes (none, flat, or degenerate): a solid ball of the body's reach.
            float i = 0.4f * b.Mass * reach * reach;
            if (!(i > 1e-6f) || !float.IsFinite(i)) i = 0.4f * b.Mass;
            var inertia = JSymmetricMatrix.CreateScale(i, i, i);
            n.SetMassInertia(inertia, b.Mass, false);
        }
        if (extraScratch.Count > 0) n.AddShapes(extraScratch, MassInertiaUpdateMode.Preserve);
        massiveScratch.Clear();
        extraScratch.Clear();
        if (first != null) SetBodySurface(n, first.EffectiveMaterial);

        if (com != b.AppliedCenterOfMass || (n.Position.ToV() - framePos).LengthSquared() > 1e-10f)
        {
            b.AppliedCenterOfMass = com;
            b.PlaceNative(objPos, objRot);
        }

        PlaceWheels(b, framePos, objRot);
        foreach (var w in b.Wheels) reach = MathF.Max(reach, ShapeBuilder.Reach(w, framePos));
        b.Reach = reach;
        b.MinHalfExtent = float.IsPositiveInfinity(minHalf) ? 0.25f : MathF.Max(minHalf, 0.02f);
        // A parked car must still answer its controls: bodies with wheels stay awake.
        n.DeactivationTime = b.Wheels.Count > 0 ? TimeSpan.FromDays(3650) : TimeSpan.FromSeconds(1);
        if (b.Wheels.Count > 0 && n.MotionType == MotionType.Dynamic && !n.IsActive) n.SetActivationState(true);
    }

    private static float HalfExtent(Collider c)
    {
        var s = c.Transform.LossyScale;
        float sm = MathF.Min(MathF.Abs(s.X), MathF.Min(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return c switch
        {
            BoxCollider box => MathF.Min(MathF.Abs(box.Size.X * s.X), MathF.Min(MathF.Abs(box.Size.Y * s.Y), MathF.Abs(box.Size.Z * s.Z))) * 0.5f,
            SphereCollider sp => MathF.Abs(sp.Radius) * sm,
            CapsuleCollider cap => MathF.Abs(cap.Radius) * sm,
            _ => 0.25f,
        };
    }

    /// <summary>Places each wheel in the body frame and shares the body's weight out by the centre of mass.</summary>
    private static void PlaceWheels(RigidBody b, Vector3 framePos, Quaternion frameRot)
    {
        var wheels = b.Wheels;
        int count = wheels.Count;
        if (count == 0) return;
        var inv = Quaternion.Inverse(frameRot);
        // Least-norm shares w with Σw = M and Σw·x = Σw·z = 0 (wheel positions about the centre of mass).
        double s1 = count, sx = 0, sz = 0, sxx = 0, sxz = 0, szz = 0;
        Span<Vector3> mounts = count <= 16 ? stackalloc Vector3[count] : new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var w = wheels[i];
            mounts[i] = Vector3.Transform(w.Transform.TransformPoint(w.Center) - framePos, inv);
            double x = mounts[i].X, z = mounts[i].Z;
            sx += x; sz += z; sxx += x * x; sxz += x * z; szz += z * z;
        }
        double m = b.Mass;
        // Solve (A Aᵀ) λ = (M, 0, 0), then w = Aᵀ λ.
        double a11 = s1, a12 = sx, a13 = sz, a22 = sxx, a23 = sxz, a33 = szz;
        double det = a11 * (a22 * a33 - a23 * a23) - a12 * (a12 * a33 - a23 * a13) + a13 * (a12 * a23 - a22 * a13);
        Span<double> share = count <= 16 ? stackalloc double[count] : new double[count];
        bool solved = false;
        if (Math.Abs(det) > 1e-9 * Math.Max(1.0, a22 * a33))
        {
            double l1 = m * (a22 * a33 - a23 * a23) / det;
            double l2 = m * -(a12 * a33 - a13 * a23) / det;
            double l3 = m * (a12 * a23 - a13 * a22) / det;
            double total = 0;
            for (int i = 0; i < count; i++)
            {
                share[i] = Math.Max(0.0, l1 + l2 * mounts[i].X + l3 * mounts[i].Z);
                total += share[i];
            }
            if (total > 1e-9)
            {
                for (int i = 0; i < count; i++) share[i] *= m / total;
                solved = true;
            }
        }
        if (!solved)
            for (int i = 0; i < count; i++) share[i] = m / count;
        for (int i = 0; i < count; i++)
        {
            var w = wheels[i];
            var localRot = Quaternion.Normalize(inv * w.Transform.Rotation);
            w.Place(mounts[i], localRot, (float)share[i]);
        }
    }

    // ------------------------------------------------------------------ stepping

    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        Sync();
        stepIndex++;
        stepDt = dt;
        contacts.BeginStep();
        RefreshTerrains();
        UpdateOwnPoses();
        PrepareBodies(dt);
        RecordPreviousPoses();

        stepping = true;
        try { world.Step(dt, false); }
        catch (Exception e)
        {
            // Inputs are checked where they enter, so this is a fault of ours; keep the game running
            // and put back whatever the failed step left broken.
            engine.Log.Throttled("PhysicsWorld.Step", LogLevel.Error, $"A physics step failed: {e.GetType().Name}: {e.Message}");
        }
        finally { stepping = false; }

        FinishBodies();
        contacts.EndStep(engine);
        foreach (var tc in terrains) tc.Chunks?.Evict(stepIndex);
    }

    private void UpdateOwnPoses()
    {
        for (int i = 0; i < statics.Count; i++) UpdateOwnPose(statics[i]);
        for (int i = 0; i < controllers.Count; i++) UpdateOwnPose(controllers[i]);
        for (int i = 0; i < controllers.Count; i++)
        {
            var p = controllers[i].StaticNative!.Position.ToV();
            RequireTerrain(p, 2f + controllers[i].Height);
        }
    }

    private void PrepareBodies(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Native is not { } n) continue;
            var v = n.Velocity.ToV();
            float speed = v.Length();
            RequireTerrain(n.Position.ToV(), b.Reach + speed * dt * 2f + 1f);
            b.HeightAboveTerrain = HeightAboveTerrain(n.Position.ToV());
            if (n.MotionType != MotionType.Dynamic) continue;

            bool ccd = b.ContinuousCollision || speed * dt > b.MinHalfExtent;
            if (n.EnableCcd != ccd) n.EnableCcd = ccd;

            if (n.IsActive)
            {
                // Straight into the body's data: the property setters would keep waking it.
                ref var data = ref n.Data;
                if (b.Drag > 0f) data.Velocity *= 1f / (1f + b.Drag * dt);
                if (b.AngularDrag > 0f) data.AngularVelocity *= 1f / (1f + b.AngularDrag * dt);
            }
            if (b.Wheels.Count > 0)
                foreach (var w in b.Wheels) w.CastRay(this, b, n, dt);
        }
    }

    /// <summary>A height field edited in place (and told so) gets its collision mesh rebuilt.</summary>
    private void RefreshTerrains()
    {
        foreach (var tc in terrains)
        {
            if (tc.Chunks is not { } chunks || tc.Field is not { } field || chunks.Version == field.Version) continue;
            chunks.Clear();
            tc.Chunks = new TerrainChunks(world, tc, field) { Friction = Math.Max(0f, tc.EffectiveMaterial.StaticFriction) };
        }
    }

    private void RequireTerrain(Vector3 centre, float radius)
    {
        if (terrains.Count == 0 || !float.IsFinite(radius)) return;
        var r = new Vector3(radius);
        foreach (var tc in terrains) tc.Chunks?.Require(centre - r, centre + r, stepIndex);
    }

    private float HeightAboveTerrain(Vector3 p)
    {
        foreach (var tc in terrains)
            if (tc.Field is { } f && f.Contains(p.X, p.Z)) return p.Y - f.SampleHeight(p.X, p.Z);
        return float.NaN;
    }

    private void OnPreSubStep(TimeStep ts)
    {
        float h = ts.SubstepDt;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Native is not { } n || n.MotionType != MotionType.Dynamic || !n.IsActive) continue;
            // Gravity is applied here rather than by Jitter2, so the tyres below see it (and hold a
            // braked car on a slope) and a new body feels it from its first step.
            if (b.UseGravity)
            {
                ref var data = ref n.Data;
                data.Velocity += (gravity * h).ToJ();
            }
            if (b.HasPendingForces)
            {
                var dv = (b.ForceSum / b.Mass + b.AccelerationSum) * h;
                var dw = (JitterMath.Mul(n.Data.InverseInertiaWorld, b.TorqueSum) + b.AngularAccelerationSum) * h;
                if (JitterMath.IsFinite(dv) && JitterMath.IsFinite(dw))
                {
                    n.Velocity = (n.Velocity.ToV() + dv).ToJ();
                    n.AngularVelocity = (n.AngularVelocity.ToV() + dw).ToJ();
                }
            }
            var wheels = b.Wheels;
            if (wheels.Count == 0) continue;
            var g = b.UseGravity ? gravity : Vector3.Zero;
            for (int k = 0; k < wheels.Count; k++) wheels[k].Suspend(n, g, h);
            for (int k = 0; k < wheels.Count; k++) wheels[k].PrepareTyre(n, h);
            for (int iter = 0; iter < TyreIterations; iter++)
                for (int k = 0; k < wheels.Count; k++) wheels[k].SolveTyre(n);
            for (int k = 0; k < wheels.Count; k++) wheels[k].EndSubstep(n, h);
        }
    }

    private void FinishBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.ClearForces();
            if (b.Native is not { } n || n.MotionType == MotionType.Static) continue;
            var pos = n.Position.ToV();
            var rot = n.Orientation.ToQ();
            if (!IsInWorld(pos) || !JitterMath.IsFinite(rot) || !JitterMath.IsFinite(n.Velocity.ToV()) || !JitterMath.IsFinite(n.AngularVelocity.ToV()))
            {
                engine.Log.Throttled("RigidBody.NaN", LogLevel.Error, $"Body '{b.Object.Name}' went non-finite or left the world; restored to its last good pose.");
                n.Position = b.LastGoodPosition.ToJ();
                n.Orientation = b.LastGoodRotation.ToJ();
                n.Velocity = JVector.Zero;
                n.AngularVelocity = JVector.Zero;
                pos = b.LastGoodPosition;
                rot = b.LastGoodRotation;
            }
            else if (n.MotionType == MotionType.Dynamic)
            {
                GuardTerrain(b, n, ref pos);
            }
            if (!n.IsActive && b.Transform.Position == pos - Vector3.Transform(b.AppliedCenterOfMass, rot)) continue;
            b.LastGoodPosition = pos;
            b.LastGoodRotation = rot;
            WriteTransform(b, pos - Vector3.Transform(b.AppliedCenterOfMass, rot), rot);
        }
    }

    /// <summary>
    /// Last resort against tunnelling into a height field: a body whose centre was above the surface
    /// at the start of the step and is now clearly below it goes back on top, without its downward speed.
    /// </summary>
    private void GuardTerrain(RigidBody b, JBody n, ref Vector3 pos)
    {
        float before = b.HeightAboveTerrain;
        if (!(before > 0f)) return;
        foreach (var tc in terrains)
        {
            if (tc.Field is not { } f || tc.IsTrigger || !f.Contains(pos.X, pos.Z)) continue;
            float surface = f.SampleHeight(pos.X, pos.Z);
            if (pos.Y - surface > -0.1f) return;
            var normal = f.SampleNormal(pos.X, pos.Z);
            pos.Y = surface + MathF.Min(before, b.Reach);
            n.Position = pos.ToJ();
            var v = n.Velocity.ToV();
            float vn = Vector3.Dot(v, normal);
            if (vn < 0f) n.Velocity = (v - normal * vn).ToJ();
            engine.Log.Throttled("RigidBody.Tunnel", LogLevel.Debug, $"Body '{b.Object.Name}' crossed the terrain; put back on top.");
            return;
        }
    }

    // ------------------------------------------------------------------ collision filters

    /// <summary>Layers, triggers and surface friction, hooked into Jitter2's broad and narrow phase.</summary>
    private sealed class Filters : IBroadPhaseFilter, INarrowPhaseFilter
    {
        private readonly PhysicsWorld owner;

        public Filters(PhysicsWorld owner) => this.owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca == cb) return false;
            if (((RigidBodyShape)proxyA).RigidBody == ((RigidBodyShape)proxyB).RigidBody) return false;
            if (ca.IsTrigger && cb.IsTrigger) return false;
            return owner.LayersCollide(ca.Object.Layer, cb.Object.Layer);
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not IColliderShape a || shapeB is not IColliderShape b)
                return owner.edgeFilter?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
            var ca = a.Owner;
            var cb = b.Owner;
            if (!owner.LayersCollide(ca.Object.Layer, cb.Object.Layer)) return false;
            if (ca.IsTrigger || cb.IsTrigger)
            {
                if (penetration >= 0f) owner.contacts.ReportTrigger(ca, cb);
                return false;
            }
            if (owner.edgeFilter != null && !owner.edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
                return false;
            var ba = shapeA.RigidBody;
            var bb = shapeB.RigidBody;
            if (penetration >= -TouchSlop)
                owner.contacts.ReportContact(ca, cb, pointA.ToV(), pointB.ToV(), normal.ToV(), penetration, ba, bb);
            SetSurface(shapeA, shapeB, ca, cb, ba, bb, pointA.ToV(), normal.ToV());
            return true;
        }

        /// <summary>Friction from both materials: static while the pair holds, dynamic once it slides.</summary>
        private void SetSurface(RigidBodyShape sa, RigidBodyShape sb, Collider ca, Collider cb, JBody? ba, JBody? bb, Vector3 point, Vector3 normal)
        {
            ulong k1 = Math.Min(sa.ShapeId, sb.ShapeId), k2 = Math.Max(sa.ShapeId, sb.ShapeId);
            if (!owner.world.GetArbiter(k1, k2, out var arbiter) || arbiter is null) return;
            var va = ba is null ? Vector3.Zero : JitterMath.PointVelocity(ba, point);
            var vb = bb is null ? Vector3.Zero : JitterMath.PointVelocity(bb, point);
            var rel = vb - va;
            var tangential = rel - normal * Vector3.Dot(rel, normal);
            var ma = ca.EffectiveMaterial;
            var mb = cb.EffectiveMaterial;
            bool sliding = tangential.LengthSquared() > SlidingSpeed * SlidingSpeed;
            float mu = sliding ? (ma.DynamicFriction + mb.DynamicFriction) * 0.5f : (ma.StaticFriction + mb.StaticFriction) * 0.5f;
            float e = (ma.Bounciness + mb.Bounciness) * 0.5f;
            ref var data = ref arbiter.Handle.Data;
            data.Friction = float.IsFinite(mu) ? MathF.Max(0f, mu) : 0f;
            data.Restitution = float.IsFinite(e) ? Math.Clamp(e, 0f, 1f) : 0f;
        }
    }
}
