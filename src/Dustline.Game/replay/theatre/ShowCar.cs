using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Game.Vehicle;
using Dustline.Game.Vehicle.Effects;

namespace Dustline.Game.Replay.Theatre;

/// <summary>
/// The watched car: a vehicle's look with no body and no drive model, put each frame where the
/// run had it. What the drive model would have shown is worked out from the moment alone: the
/// wheels from the recorded travel, steer and spin, the dust from the speed and a ray down to the
/// ground under each rear wheel, the engine note from the speed through the vehicle's gears.
/// </summary>
public sealed class ShowCar : Behaviour
{
    /// <summary>Surfaces with less grip than this (ice) raise no dust, as on the car itself.</summary>
    public const float DustlessFriction = 0.3f;

    /// <summary>The visible tyres in wheel order (0 FL, 1 FR, 2 RL, 3 RR).</summary>
    public Transform?[] tyres = new Transform?[4];

    /// <summary>Each tyre's mount on the root: where it sits with no suspension travel.</summary>
    public Vector3[] mounts = new Vector3[4];

    /// <summary>Each wheel's radius, metres.</summary>
    public float[] radii = { 0.4f, 0.4f, 0.4f, 0.4f };

    /// <summary>The dust behind the left and the right rear wheel.</summary>
    public DustControlScript?[] dust = new DustControlScript?[2];

    /// <summary>The engine note, driven from here rather than from a drive model.</summary>
    public MyCarAudio? engineNote;

    /// <summary>The vehicle's top speed, m/s: full revs in the top gear.</summary>
    public float topSpeed = 40f;

    /// <summary>Forward gears.</summary>
    public int gears = 5;

    /// <summary>Where in the rev range a gear change drops the revs to.</summary>
    public float revRangeBoundary = 0.8f;

    private readonly ParticleEmitter?[] emitters = new ParticleEmitter?[2];
    private bool soundOn;

    /// <summary>The speed each rear wheel's dust was given last, m/s.</summary>
    public float DustSpeed(int side) => (uint)side < 2 && dust[side] is { } d ? d.Speed : 0f;

    /// <summary>The revs the engine note was given last, 0 … 1.</summary>
    public float Revs { get; private set; }

    protected override void OnStart()
    {
        for (int i = 0; i < 2; i++) emitters[i] = dust[i]?.GetComponent<ParticleEmitter>();
    }

    /// <summary>Puts the car at <paramref name="moment"/>; <paramref name="moving"/> is false while the replay stands still, which quiets it.</summary>
    public void Show(in RunMoment moment, bool moving)
    {
        var pose = moment.Pose;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        TyrePlacement.Apply(tyres, mounts, pose);

        bool hitTriggers = Physics.QueriesHitTriggers;
        Physics.QueriesHitTriggers = false;
        try
        {
            for (int side = 0; side < 2; side++)
                if (dust[side] is { } d) d.Speed = moving ? Churn(2 + side, moment.Speed) : 0f;
        }
        finally
        {
            Physics.QueriesHitTriggers = hitTriggers;
        }

        Revs = RevsAt(moment.Speed);
        Sound(moving, MathF.Max(0f, moment.Input.Vertical));
    }

    /// <summary>Drops the dust in the air, after a jump along the timeline.</summary>
    public void ClearDust()
    {
        foreach (var e in emitters) e?.Clear();
    }

    /// <summary>The revs of a car at <paramref name="speed"/> through evenly spread gears: up through each gear, back down to the boundary at the change.</summary>
    public float RevsAt(float speed)
    {
        int n = Math.Max(1, gears);
        float f = topSpeed > 0f ? Math.Clamp(speed / topSpeed, 0f, 1f) : 0f;
        float along = f * n;
        int gear = Math.Min(n - 1, (int)along);
        float inGear = Math.Clamp(along - gear, 0f, 1f);
        float gearFactor = gear / (float)n;
        float curve = 1f - (1f - gearFactor) * (1f - gearFactor);
        float low = revRangeBoundary * curve;
        float high = revRangeBoundary + (1f - revRangeBoundary) * gearFactor;
        return low + (high - low) * inGear;
    }

    // A wheel churns the ground when the ground is under it (a tyre's width below its lowest point) and gives grip enough to raise dust.
    private float Churn(int wheel, float groundSpeed)
    {
        if (tyres[wheel] is not { } tyre) return 0f;
        float radius = wheel < radii.Length ? radii[wheel] : 0.4f;
        var centre = tyre.Position;
        if (!Physics.Raycast(centre, -Transform.Up, out var hit, radius + 0.25f)) return 0f;
        if (hit.Collider is { } c && c.EffectiveMaterial.StaticFriction < DustlessFriction) return 0f;
        return groundSpeed;
    }

    private void Sound(bool moving, float throttle)
    {
        if (engineNote is null) return;
        if (!soundOn)
        {
            engineNote.StartSound();
            soundOn = true;
        }
        engineNote.UpdateSound(Revs, throttle);
        if (moving) return;
        // A still frame is a silent one.
        Quiet(engineNote.LowAccel);
        Quiet(engineNote.LowDecel);
        Quiet(engineNote.HighAccel);
        Quiet(engineNote.HighDecel);
    }

    private static void Quiet(Engine.Audio.AudioSource? source)
    {
        if (source != null) source.Volume = 0f;
    }
}
