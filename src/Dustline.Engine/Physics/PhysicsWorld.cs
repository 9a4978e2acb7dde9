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
/// Stepping is single-threaded and deterministic: the same inputs give the same run. The class is
/// split by phase: membership (<c>PhysicsWorld.Sync.cs</c>), stepping (<c>.Step.cs</c>), contacts and
/// surfaces found by the collision phases (<c>.Detect.cs</c>), queries (<c>.Query.cs</c>), character
/// controllers (<c>.Controllers.cs</c>) and smoothing between steps (<c>.Smoothing.cs</c>).
/// </remarks>
public sealed partial class PhysicsWorld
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
    private readonly SubstepVelocities substep = new();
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
    private QueryFilter query;

    private Vector3 gravity = new(0f, -9.81f, 0f);
    private int nextColliderId;
    private int stepIndex;
    private float stepDt;
    private bool stepping;
    private bool writingTransforms;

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
        world.DynamicTree.Filter = MayTouch;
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

    /// <summary>
    /// Which pairs the broad phase keeps: not two shapes of one body, nor two things that never move.
    /// Jitter2 would keep every road triangle against the terrain chunks and the other meshes under it
    /// and look at each of those pairs on every step, to find nothing.
    /// </summary>
    private static bool MayTouch(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        World.DefaultDynamicTreeFilter(a, b) && !(NeverMoves(a) && NeverMoves(b));

    // Static bodies stay static from their first shape to their removal, so a pair is judged alike
    // when it is added and when it is taken out.
    private static bool NeverMoves(IDynamicTreeProxy p) =>
        p is TerrainCollision.ChunkProxy || p is RigidBodyShape { RigidBody: { MotionType: MotionType.Static } };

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

    /// <summary>Terrain chunks in the broad phase (they join where moving bodies come near, and stay).</summary>
    public int TerrainChunkCount
    {
        get
        {
            int n = 0;
            foreach (var t in terrains) n += t.Chunks?.BuiltCount ?? 0;
            return n;
        }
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

    /// <summary>True while the world itself moves transforms (those moves are not teleports).</summary>
    internal bool IsWritingTransforms => writingTransforms;

    internal void WriteTransform(RigidBody b, Vector3 position, Quaternion rotation)
    {
        writingTransforms = true;
        try { b.Transform.SetPositionAndRotation(position, rotation); }
        finally { writingTransforms = false; }
    }
}
