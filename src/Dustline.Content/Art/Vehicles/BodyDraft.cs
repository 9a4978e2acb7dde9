using System.Numerics;
using Dustline.Engine;

namespace Dustline.Content.Art.Vehicles;

/// <summary>A body while it is being drawn: its builders and the anchor points it records.</summary>
internal sealed class BodyDraft
{
    public BodyDraft(BodyPlan plan)
    {
        Plan = plan;
        for (int i = 0; i < 4; i++) ArmMounts[i] = Hub(i) - new Vector3(Sign(i) * 0.5f, 0f, 0f);
    }

    public BodyPlan Plan { get; }
    public BodyMeshes M { get; } = new();
    public Livery L => Plan.Livery;
    public WheelSpot F => Plan.Front;
    public WheelSpot R => Plan.Rear;
    public float Ground => Plan.GroundY;

    public List<Vector3> Headlamps { get; } = new();
    public float HeadlampRadius { get; set; } = 0.1f;
    public Vector3[] ArmMounts { get; } = new Vector3[4];
    public Vector3?[] ShockMounts { get; } = new Vector3?[4];
    public Vector3 Seat { get; set; }
    public Vector3 HoodCamera { get; set; }
    public bool FrontBeam { get; set; }
    public bool RearBeam { get; set; }

    /// <summary>−1 for the left wheels (0, 2), +1 for the right.</summary>
    public static float Sign(int wheel) => wheel % 2 == 0 ? -1f : 1f;

    public WheelSpot Spot(int wheel) => wheel < 2 ? F : R;

    /// <summary>A wheel's hub at rest.</summary>
    public Vector3 Hub(int wheel)
    {
        var w = Spot(wheel);
        return new Vector3(Sign(wheel) * w.HalfTrack, w.HubY, w.Z);
    }

    /// <summary>Mounts both arms (or links) of an axle at <paramref name="mount"/> (right side; mirrored for the left).</summary>
    public void Arms(bool front, Vector3 mount)
    {
        int i = front ? 0 : 2;
        ArmMounts[i] = mount with { X = -mount.X };
        ArmMounts[i + 1] = mount;
    }

    public void Shocks(bool front, Vector3 mount)
    {
        int i = front ? 0 : 2;
        ShockMounts[i] = mount with { X = -mount.X };
        ShockMounts[i + 1] = mount;
    }

    /// <summary>
    /// Adds outline points along a sill at height <paramref name="sillY"/> from <paramref name="fromZ"/>
    /// to <paramref name="toZ"/> (either direction), cut round every wheel it passes by an arch
    /// <paramref name="gap"/> clear of the tyre.
    /// </summary>
    public void SillWithArches(List<Vector2> outline, float fromZ, float toZ, float sillY, float gap, int steps = 9)
    {
        float dir = MathF.Sign(toZ - fromZ);
        var wheels = new[] { F, R }.Where(w => (w.Z - fromZ) * dir > 0f && (toZ - w.Z) * dir > 0f).OrderBy(w => w.Z * dir);
        outline.Add(new Vector2(fromZ, sillY));
        foreach (var w in wheels)
        {
            float ra = w.Radius + gap;
            float dy = sillY - w.HubY;
            if (MathF.Abs(dy) >= ra) continue;
            float alpha = MathF.Asin(dy / ra);
            float dz = MathF.Sqrt(ra * ra - dy * dy);
            // Over the top of the wheel, from the near edge to the far one.
            float a0 = dir > 0f ? MathF.PI - alpha : alpha;
            float a1 = dir > 0f ? alpha : MathF.PI - alpha;
            outline.Add(new Vector2(w.Z - dir * dz, sillY));
            for (int s = 1; s < steps; s++)
            {
                float a = a0 + (a1 - a0) * s / steps;
                outline.Add(new Vector2(w.Z + ra * MathF.Cos(a), w.HubY + ra * MathF.Sin(a)));
            }
            outline.Add(new Vector2(w.Z + dir * dz, sillY));
        }
        outline.Add(new Vector2(toZ, sillY));
    }

    /// <summary>Both sides of something drawn for the right (+x) side.</summary>
    public static void Mirrored(Action<float> draw)
    {
        draw(-1f);
        draw(1f);
    }

    public BodyModel Finish(string name)
    {
        var dust = new List<Vector3>();
        for (int k = 0; k < 2; k++)
            dust.Add(new Vector3((k == 0 ? -1f : 1f) * R.HalfTrack, Ground + 0.4f, R.Z - R.Radius));
        return new BodyModel
        {
            Parts = M.BuildParts(name),
            Seat = Seat,
            HoodCamera = HoodCamera,
            Headlamps = Headlamps.ToArray(),
            HeadlampRadius = HeadlampRadius,
            LitLenses = M.BuildLitLenses(name),
            ArmMounts = ArmMounts.ToArray(),
            ShockMounts = ShockMounts.ToArray(),
            FrontBeamAxle = FrontBeam,
            RearBeamAxle = RearBeam,
            DustPoints = dust,
        };
    }
}
