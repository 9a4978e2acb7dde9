using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dustline.Engine.Physics.Internal;

/// <summary>
/// Turns the touching pairs seen during each step into enter, stay and exit callbacks, per pair of
/// colliders (a box on a terrain touches many triangles but is one pair). Allocation-free once warm.
/// </summary>
internal sealed class ContactTracker
{
    private const int MaxPointsPerPair = 4;

    private sealed class Pair
    {
        public Collider A = null!;
        public Collider B = null!;
        public bool Trigger;
        public bool IsNew;
        public int LastSeen;
        public Vector3 RelativeVelocity; // of B relative to A
        public readonly List<ContactPoint> Points = new(MaxPointsPerPair);
    }

    private readonly struct Pending
    {
        public Pending(Pair pair, ContactPhase phase, Collider a, Collider b, Vector3 rel)
        {
            Pair = pair; Phase = phase; A = a; B = b; RelativeVelocity = rel;
        }
        public readonly Pair Pair;
        public readonly ContactPhase Phase;
        public readonly Collider A;
        public readonly Collider B;
        public readonly Vector3 RelativeVelocity;
    }

    private readonly Dictionary<long, Pair> pairs = new();
    private readonly Stack<Pair> pool = new();
    private readonly List<long> removeScratch = new();
    private readonly List<Pending> pending = new();
    private readonly List<ContactPoint> exitPoints = new();
    private readonly Collision toA = new();
    private readonly Collision toB = new();
    private int step;

    public int PairCount => pairs.Count;

    public void BeginStep() => step++;

    /// <summary>A trigger overlap seen by the narrow phase.</summary>
    public void ReportTrigger(Collider a, Collider b) => Touch(a, b, true, default, default, default, 0f, null, null);

    /// <summary>A solid contact seen by the narrow phase: point on A, point on B, normal pushing B away from A.</summary>
    public void ReportContact(Collider a, Collider b, Vector3 pointA, Vector3 pointB, Vector3 normal, float penetration, JBody? bodyA, JBody? bodyB) =>
        Touch(a, b, false, pointA, pointB, normal, penetration, bodyA, bodyB);

    private void Touch(Collider a, Collider b, bool trigger, Vector3 pA, Vector3 pB, Vector3 n, float pen, JBody? bodyA, JBody? bodyB)
    {
        if (a.PhysicsId > b.PhysicsId)
        {
            (a, b) = (b, a);
            (pA, pB) = (pB, pA);
            (bodyA, bodyB) = (bodyB, bodyA);
            n = -n;
        }
        long key = ((long)a.PhysicsId << 32) | (uint)b.PhysicsId;
        if (!pairs.TryGetValue(key, out var pair))
        {
            pair = pool.Count > 0 ? pool.Pop() : new Pair();
            pair.A = a;
            pair.B = b;
            pair.Trigger = trigger;
            pair.IsNew = true;
            pair.LastSeen = 0;
            pairs.Add(key, pair);
        }
        if (pair.LastSeen != step)
        {
            pair.LastSeen = step;
            pair.Points.Clear();
            if (!trigger)
            {
                var mid = (pA + pB) * 0.5f;
                var va = bodyA is null ? Vector3.Zero : JitterMath.PointVelocity(bodyA, mid);
                var vb = bodyB is null ? Vector3.Zero : JitterMath.PointVelocity(bodyB, mid);
                pair.RelativeVelocity = vb - va;
            }
        }
        if (!trigger && pair.Points.Count < MaxPointsPerPair)
            pair.Points.Add(new ContactPoint { Point = (pA + pB) * 0.5f, Normal = n, Separation = -pen });
    }

    /// <summary>Sorts this step's pairs into enter, stay and exit, then delivers them.</summary>
    public void EndStep(GameEngine engine)
    {
        pending.Clear();
        removeScratch.Clear();
        foreach (var (key, pair) in pairs)
        {
            bool aLive = pair.A.IsActiveAndEnabled, bLive = pair.B.IsActiveAndEnabled;
            if (!aLive || !bLive)
            {
                // A switched-off collider leaves its pairs silently.
                removeScratch.Add(key);
                continue;
            }
            if (pair.LastSeen != step)
            {
                if (BothResting(pair))
                {
                    pair.LastSeen = step; // sleeping bodies skip collision tests; they still touch
                }
                else
                {
                    removeScratch.Add(key);
                    pending.Add(new Pending(pair, ContactPhase.Exit, pair.A, pair.B, pair.RelativeVelocity));
                    continue;
                }
            }
            pending.Add(new Pending(pair, pair.IsNew ? ContactPhase.Enter : ContactPhase.Stay, pair.A, pair.B, pair.RelativeVelocity));
            pair.IsNew = false;
        }
        foreach (var key in removeScratch) pairs.Remove(key);

        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            // An earlier callback may have switched either side off.
            if (!p.A.IsActiveAndEnabled || !p.B.IsActiveAndEnabled) continue;
            if (p.Pair.Trigger) DeliverTrigger(engine, p.A, p.B, p.Phase);
            else DeliverCollision(engine, p.Pair, p.A, p.B, p.Phase, p.RelativeVelocity);
        }
        // Pairs that ended go back to the pool only after delivery (their points were read above).
        for (int i = 0; i < pending.Count; i++)
            if (pending[i].Phase == ContactPhase.Exit) pool.Push(pending[i].Pair);
        pending.Clear();
    }

    /// <summary>Forgets every pair (the world is being cleared).</summary>
    public void Clear()
    {
        foreach (var pair in pairs.Values) pool.Push(pair);
        pairs.Clear();
    }

    private static bool BothResting(Pair pair) => IsResting(pair.A) && IsResting(pair.B);

    private static bool IsResting(Collider c)
    {
        var native = c.NativeBody;
        return native is null || !native.IsActive;
    }

    private static void DeliverTrigger(GameEngine engine, Collider a, Collider b, ContactPhase phase)
    {
        // Both sides hear of the event even if the first one switches something off.
        SendTrigger(engine, a, b, phase);
        SendTrigger(engine, b, a, phase);
    }

    /// <summary>To the object holding <paramref name="self"/> and, if different, the object holding its body.</summary>
    private static void SendTrigger(GameEngine engine, Collider self, Collider other, ContactPhase phase)
    {
        var own = self.Object;
        engine.DispatchTrigger(own, other, phase);
        var body = self.AttachedBody;
        if (body != null && body.Object != own && !body.IsDestroyed)
            engine.DispatchTrigger(body.Object, other, phase);
    }

    private void DeliverCollision(GameEngine engine, Pair pair, Collider a, Collider b, ContactPhase phase, Vector3 relBA)
    {
        Fill(toA, b, relBA, pair.Points, flip: true);
        Fill(toB, a, -relBA, pair.Points, flip: false);
        SendCollision(engine, a, toA, phase);
        SendCollision(engine, b, toB, phase);
    }

    private static void Fill(Collision c, Collider other, Vector3 rel, List<ContactPoint> points, bool flip)
    {
        c.Collider = other;
        c.RelativeVelocity = rel;
        var buf = c.ContactBuffer;
        buf.Clear();
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            // The normal handed to a side points from the other collider toward it.
            if (flip) p.Normal = -p.Normal;
            buf.Add(p);
        }
    }

    private static void SendCollision(GameEngine engine, Collider self, Collision collision, ContactPhase phase)
    {
        var own = self.Object;
        engine.DispatchCollision(own, collision, phase);
        var body = self.AttachedBody;
        if (body != null && body.Object != own && !body.IsDestroyed)
            engine.DispatchCollision(body.Object, collision, phase);
    }
}
