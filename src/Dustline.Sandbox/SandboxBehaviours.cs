/*
 * Moves the sandbox buggy along a computed curve and makes cameras follow it. SandboxDriver
 * advances a distance in its update and derives the whole pose from that distance and the terrain
 * heights, without physics. The camera behaviours work in the late update, reading the pose or
 * speed the driver holds. Each behaviour does nothing while its reference is null.
 */
using System.Numerics;
using Dustline.Content.Art;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Sandbox.Art;

namespace Dustline.Sandbox;

/// <summary>Drives the sandbox buggy along a winding line over the terrain, without physics.</summary>
public sealed class SandboxDriver : Behaviour
{
    public Terrain? Ground;
    public VehicleParts? Parts;
    public VehicleShape Shape = new();
    public float Speed = 20f;
    public float StartZ = 300f;
    public float RideHeight = 0.62f;
    public float DustPerMetre = 3f;

    /// <summary>
    /// Distance advanced along the z axis, not along the curve; the pose is recomputed from it each
    /// frame, so position errors do not build up in the transform.
    /// </summary>
    private float travelled;
    private float spin;

    /// <summary>The valley's centre line at a distance z, as the terrain was generated.</summary>
    public static float LineX(float z, float size) => (0.5f + 0.12f * MathF.Sin(z / size * MathF.Tau * 1.3f)) * size;

    /// <summary>
    /// Puts the buggy on the ground at its start; a zero time step leaves the wheels unturned.
    /// </summary>
    protected override void OnStart() => Place(0f);

    protected override void OnUpdate()
    {
        travelled += Speed * Time.DeltaTime;
        Place(Time.DeltaTime);
    }

    private void Place(float dt)
    {
        if (Ground?.Data is not { } field) return;
        float size = field.SizeX;
        float z = StartZ + travelled;
        var origin = field.Origin;
        // LineX gives an offset from the field's origin, between 0.38 and 0.62 of its size, so the
        // origin must be added.
        var p = new Vector3(origin.X + LineX(z, size), 0f, origin.Z + z);
        // A second point 2 further on gives the heading; both have y 0, so fwd stays level.
        var ahead = new Vector3(origin.X + LineX(z + 2f, size), 0f, origin.Z + z + 2f);
        var fwd = Vector3.Normalize(ahead - p);
        var right = Vector3.Normalize(new Vector3(fwd.Z, 0f, -fwd.X));
        float hf = Ground.SampleHeight(p + fwd * Shape.HalfWheelbase), hb = Ground.SampleHeight(p - fwd * Shape.HalfWheelbase);
        float hr = Ground.SampleHeight(p + right * Shape.HalfTrack), hl = Ground.SampleHeight(p - right * Shape.HalfTrack);
        // Averages the ground under front, back, right and left, smoothing small bumps.
        p.Y = (hf + hb + hr + hl) * 0.25f + RideHeight;
        var forward = Vector3.Normalize(fwd * (2f * Shape.HalfWheelbase) + new Vector3(0f, hf - hb, 0f));
        // Forward cross right points up in these axes (Z × X = Y); swapping the operands would
        // turn the buggy over.
        var up = Vector3.Normalize(Vector3.Cross(forward, Vector3.Normalize(right * (2f * Shape.HalfTrack) + new Vector3(0f, hr - hl, 0f))));
        Transform.SetPositionAndRotation(p, EulerMath.LookRotation(forward, up));

        if (Parts is null) return;
        // Distance over radius is an angle in radians: 0.48 travelled on a 0.4 radius is 1.2, or
        // about 69 degrees. The remainder keeps the float small.
        spin = (spin + Speed * dt / Shape.WheelRadius * EulerMath.Rad2Deg) % 360f;
        // Second difference of the line: zero where straight, positive where it bends towards +x.
        // With a size of 1024 the steer peaks near 2.3 degrees, well inside the clamp.
        float curve = LineX(z + 6f, size) - 2f * LineX(z, size) + LineX(z - 6f, size);
        float steer = Math.Clamp(curve * 8f, -25f, 25f);
        for (int i = 0; i < 4; i++)
            Parts.Wheels[i].Transform.LocalRotation = EulerMath.FromEuler(spin, i < 2 ? steer : 0f, 0f);
        foreach (var d in Parts.Dust) d.EmissionRate = Speed * DustPerMetre;
    }
}

/// <summary>Keeps a camera behind and above a target, looking at it.</summary>
public sealed class SandboxChaseCamera : Behaviour
{
    public Transform? Target;
    public float Distance = 7.5f;
    public float Height = 2.6f;
    public float Side;

    protected override void OnLateUpdate()
    {
        if (Target is null) return;
        var fwd = Target.Forward;
        fwd.Y = 0f;
        // A target pointing almost straight up or down has no usable level heading, and
        // normalizing it could yield NaN.
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var look = Target.Position + new Vector3(0f, 1.1f, 0f);
        // Height counts from the look point, so the default camera is 1.1 + 2.6 = 3.7 above the
        // target.
        Transform.Position = look - fwd * Distance + Vector3.UnitY * Height + right * Side;
        Transform.LookAt(look);
    }
}

/// <summary>Puts its object exactly on an anchor every frame (a hood camera).</summary>
public sealed class SandboxFollowAnchor : Behaviour
{
    public Transform? Anchor;

    protected override void OnLateUpdate()
    {
        if (Anchor is null) return;
        Transform.SetPositionAndRotation(Anchor.Position, Anchor.Rotation);
    }
}

/// <summary>Turns the blur and field of view up with the car's speed.</summary>
public sealed class SandboxSpeedLook : Behaviour
{
    public SandboxDriver? Driver;
    public float BaseFieldOfView = 60f;

    protected override void OnLateUpdate()
    {
        if (Driver is null) return;
        float speed = Driver.Speed;
        if (GetComponent<Camera>() is { } cam) cam.FieldOfView = BaseFieldOfView + speed / 5f;
        // Speed 24 gives a blur of 0.336; the cap takes over just below 46.
        if (GetComponent<ScreenEdgeEffect>() is { } fx) fx.Blur = MathF.Min(speed * 0.014f, 0.64f);
    }
}
