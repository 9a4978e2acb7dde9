using System.Numerics;

namespace Dustline.Game.Race;

/// <summary>How boldly the autopilot plans: how much of the grip it uses and how much road it keeps.</summary>
public sealed record AutopilotStyle
{
    /// <summary>Share of the tyres' grip it corners on, 0..1.</summary>
    public float CornerGrip { get; init; } = 0.75f;

    /// <summary>Share of the tyres' grip it brakes on, 0..1.</summary>
    public float BrakeGrip { get; init; } = 0.65f;

    /// <summary>Road it keeps between the car's side and the road's edge, metres.</summary>
    public float EdgeMargin { get; init; } = 0.7f;

    /// <summary>How far beyond the foot of a ramp's landing slope a take-off may carry the car, metres.</summary>
    public float JumpLandingReach { get; init; } = 8f;

    /// <summary>Longest run-out a throw may need to stop on, metres; a wall whose throw needs more is driven round.</summary>
    public float LongestThrowRunOut { get; init; } = 1000f;

    /// <summary>How much more than gravity a crest's bend may ask before the car goes light, as a multiple of gravity.</summary>
    public float CrestHold { get; init; } = 0.8f;
}

/// <summary>
/// The autopilot's plan for one car on one course: a racing line inside the road (smoothed to
/// the least bending the road allows, held on the centre and straight over ramps and at walls)
/// and the fastest speed at every point of it, from its bends, the grip of the ground under it
/// (probed beforehand), its crests, the ramps' safe take-off speeds, and braking early enough
/// for what comes next.
/// </summary>
public sealed class AutopilotPlan
{
    /// <summary>Length of road before a ramp or a wall over which the line runs straight down the middle, metres.</summary>
    public const float StraightApproach = 30f;

    /// <summary>Speed a wall throws a car at, m/s (the car controller's).</summary>
    public const float ThrowSpeed = 120f;

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>How much faster than its speed a car leaves a ramp's lip, with the spring of the suspension.</summary>
    private const float JumpKick = 1.1f;

    private readonly AutopilotCar car;
    private readonly float gravity;
    private readonly AutopilotStyle style;
    private readonly float[] take;
    private readonly float[] roll;
    private readonly bool[] flying;
    private readonly bool[] thrown;

    private AutopilotPlan(AutopilotCourse course, AutopilotCar car, float gravity, AutopilotStyle style, Vector2[] line, float[] offset, bool[] straight, float[] height, float[] grip, List<AutopilotFeature> passedBy)
    {
        PassedBy = passedBy;
        Course = course;
        this.car = car;
        this.gravity = gravity;
        this.style = style;
        Line = line;
        Offset = offset;
        Curvature = Curvatures(line);
        Straight = straight;
        Height = height;
        Grip = grip;
        int n = course.Count;
        Speed = new float[n];
        take = new float[n];
        roll = new float[n];
        flying = new bool[n];
        thrown = new bool[n];
        // In the air nothing slows the car; over a wall's throw the road below does not matter.
        Array.Fill(take, float.MaxValue);
        Array.Fill(roll, float.MaxValue);
        foreach (var f in course.Features)
        {
            if (f.Kind == AutopilotFeatureKind.Boost || passedBy.Contains(f)) continue;
            int lip = course.IndexAt(f.Lip);
            int to = Math.Min(course.IndexAt(f.To) + 1, n - 1);
            for (int i = lip; i <= to; i++) flying[i] = true;
            if (f.Kind == AutopilotFeatureKind.WallKick)
            {
                for (int i = Math.Max(course.IndexAt(f.From) - 1, 0); i < to; i++) thrown[i] = true;
            }
            else
            {
                float v = JumpSpeed(course, line, height, f, car, gravity, style);
                float slow = JumpSpeed(course, line, height, f, car, gravity, style, onTop: true);
                for (int i = course.IndexAt(f.From); i <= lip; i++)
                {
                    take[i] = MathF.Min(take[i], v);
                    roll[i] = MathF.Min(roll[i], slow);
                }
            }
        }
        Replan(1f);
    }

    public AutopilotCourse Course { get; }

    /// <summary>Walls it drives round instead of taking their throw.</summary>
    public IReadOnlyList<AutopilotFeature> PassedBy { get; }

    /// <summary>The racing line, one point per centre-line point.</summary>
    public Vector2[] Line { get; }

    /// <summary>How far right of the centre line the racing line runs, metres.</summary>
    public float[] Offset { get; }

    /// <summary>Signed bending of the line, 1/m, positive turning right.</summary>
    public float[] Curvature { get; }

    /// <summary>The planned speed at each point, m/s.</summary>
    public float[] Speed { get; }

    /// <summary>Points where the wheels are held straight: ramps and walls and their run-ups.</summary>
    public bool[] Straight { get; }

    /// <summary>Road height and tyre grip (the ground's friction times the tyres') at each point, as probed.</summary>
    public float[] Height { get; }
    public float[] Grip { get; }

    /// <summary>The share of the style's cornering grip the speeds are planned on (lowered as the car is found to slide wide).</summary>
    public float GripScale { get; private set; } = 1f;

    public float SpeedAt(float s) => Course.Lerp(Speed, s);

    /// <summary>Where a ramp is coming: the speed to leave it at that only reaches its flat top; otherwise no limit.</summary>
    public float RollOverSpeedAt(float s) => roll[Course.IndexAt(s)];
    public Vector2 LineAt(float s) => Course.Lerp(Line, s);
    public bool StraightAt(float s) => Straight[Course.IndexAt(s) + (s - Course.DistanceOf(Course.IndexAt(s)) > Course.Spacing / 2f ? 1 : 0)];

    /// <summary>
    /// Plans a course for a car: <paramref name="height"/> and <paramref name="friction"/> are the
    /// road's height and the ground's static friction at each centre-line point; <paramref name="gravity"/> is the world's pull, m/s².
    /// </summary>
    public static AutopilotPlan Build(AutopilotCourse course, AutopilotCar car, float[] height, float[] friction, float gravity, AutopilotStyle style)
    {
        int n = course.Count;
        if (height.Length != n || friction.Length != n) throw new ArgumentException("One height and one friction per centre-line point are needed.");
        gravity = MathF.Max(gravity, 0.1f);
        var grip = new float[n];
        for (int i = 0; i < n; i++) grip[i] = MathF.Max(friction[i], 0.02f) * MathF.Min(car.SidewaysGrip, car.ForwardGrip);

        // A throw that lands faster than the ground there can stop the car in a kilometre (on the
        // Moon) carries it off the course: drive round that wall on the verge instead.
        var passedBy = new List<AutopilotFeature>();
        foreach (var f in course.Features)
        {
            if (f.Kind != AutopilotFeatureKind.WallKick) continue;
            float landing = ThrowSpeed * 0.75f;
            float stop = landing * landing / (2f * grip[course.IndexAt(f.To)] * gravity);
            if (stop > style.LongestThrowRunOut) passedBy.Add(f);
        }

        var straight = new bool[n];
        var room = new float[n];
        float width = MathF.Max(0f, course.HalfWidth - car.HalfWidth - style.EdgeMargin);
        for (int i = 0; i < n; i++)
        {
            float s = course.DistanceOf(i);
            // The car starts on the middle of the road; let the line open out from there.
            room[i] = width * Math.Clamp((s - 12f) / 25f, 0f, 1f);
            foreach (var f in course.Features)
            {
                if (f.Kind == AutopilotFeatureKind.Boost || passedBy.Contains(f)) continue;
                float end = f.Kind == AutopilotFeatureKind.Jump ? f.To + 6f : f.From + 2f;
                if (s >= f.From - StraightApproach && s <= end)
                {
                    // On a ramp's table and landing as well: the structure is no wider than the road.
                    straight[i] = s <= (f.Kind == AutopilotFeatureKind.Jump ? f.To : f.Lip + 1f);
                    room[i] = MathF.Min(room[i], 0.2f);
                }
                else if (s >= f.From - StraightApproach - 20f && s < f.From - StraightApproach)
                {
                    // Ease onto the middle before the straight run-up.
                    room[i] = MathF.Min(room[i], width * (f.From - StraightApproach - s) / 20f);
                }
            }
        }

        var offset = SmoothLine(course, room);
        foreach (var f in passedBy)
        {
            // Past the wall's end, which stands a metre beyond the road's edge, on the side the line leans to.
            int at = course.IndexAt(f.From);
            float side = offset[at] < 0f ? -1f : 1f;
            float clear = course.HalfWidth + 1f + car.HalfWidth + style.EdgeMargin + 0.8f;
            for (int i = 0; i < n; i++)
            {
                float d = course.DistanceOf(i) - f.From;
                float w = d < -8f ? SmoothStep(-45f, -8f, d) : d > 8f ? 1f - SmoothStep(8f, 40f, d) : 1f;
                if (w <= 0f) continue;
                offset[i] = offset[i] + (side * clear - offset[i]) * w;
                straight[i] = false;
            }
        }
        var line = new Vector2[n];
        for (int i = 0; i < n; i++) line[i] = course.Centre[i] + AutopilotCourse.Right(course.Tangents[i]) * offset[i];
        return new AutopilotPlan(course, car, gravity, style, line, offset, straight, height, grip, passedBy);
    }

    /// <summary>
    /// Works the speeds out again on <paramref name="gripScale"/> of the style's cornering grip:
    /// each bend's limit, the crests', the ramps', then braking back from each limit in time.
    /// </summary>
    public void Replan(float gripScale)
    {
        GripScale = gripScale;
        int n = Course.Count;
        var speed = Speed;
        // The steer helper turns the car's way of travel with its heading while every wheel is
        // down, so a bend takes less from the tyres than its radius asks.
        float helped = 1f / (1f - 0.6f * car.SteerHelper);
        for (int i = 0; i < n; i++)
        {
            float bend = 0f;
            for (int k = -2; k <= 2; k++) bend = MathF.Max(bend, MathF.Abs(Curvature[Math.Clamp(i + k, 0, n - 1)]));
            float lateral = Grip[i] * gravity * style.CornerGrip * gripScale * helped;
            float v = bend > 1e-5f ? MathF.Sqrt(lateral / bend) : float.MaxValue;
            speed[i] = MathF.Min(MathF.Min(v, car.TopSpeed), take[i]);
        }
        LimitCrests(speed);
        for (int i = 0; i < n; i++)
            if (thrown[i]) speed[i] = float.MaxValue;

        // Brake early enough for every limit ahead. What lies beyond a wall does not reach back
        // over it: the throw sets the speed.
        for (int i = n - 2; i >= 0; i--)
        {
            if (thrown[i]) continue;
            float decel = flying[i] ? 0f : MathF.Min(Grip[i] * gravity * style.BrakeGrip, car.BrakeDeceleration);
            float reach = MathF.Sqrt(speed[i + 1] * speed[i + 1] + 2f * decel * Course.Spacing);
            speed[i] = MathF.Min(speed[i], reach);
        }
    }

    /// <summary>
    /// The offsets of the line that bends least inside the room each point allows: repeated
    /// passes move each point toward where its neighbours' bending would vanish, first over long
    /// stretches, then shorter ones.
    /// </summary>
    private static float[] SmoothLine(AutopilotCourse course, float[] room)
    {
        int n = course.Count;
        var o = new float[n];
        var normal = new Vector2[n];
        for (int i = 0; i < n; i++) normal[i] = AutopilotCourse.Right(course.Tangents[i]);
        Vector2 P(int i) => course.Centre[i] + normal[i] * o[i];
        foreach (int k in new[] { 16, 8, 4, 2, 1 })
        {
            for (int pass = 0; pass < 60; pass++)
            {
                for (int i = 2 * k; i < n - 2 * k; i++)
                {
                    // Where a point would sit if the line's second difference were smooth there.
                    var target = (4f * (P(i - k) + P(i + k)) - (P(i - 2 * k) + P(i + 2 * k))) / 6f;
                    o[i] = Math.Clamp(Vector2.Dot(target - course.Centre[i], normal[i]), -room[i], room[i]);
                }
            }
        }
        return o;
    }

    /// <summary>Signed curvature from the circle through each point and its neighbours two spacings away.</summary>
    private static float[] Curvatures(Vector2[] line)
    {
        int n = line.Length;
        var k = new float[n];
        const int m = 2;
        for (int i = 0; i < n; i++)
        {
            var a = line[Math.Max(i - m, 0)];
            var b = line[i];
            var c = line[Math.Min(i + m, n - 1)];
            var ab = b - a;
            var bc = c - b;
            float cross = ab.X * bc.Y - ab.Y * bc.X;
            float den = ab.Length() * bc.Length() * (c - a).Length();
            // Turning right (clockwise from above) makes the cross product negative.
            k[i] = den > 1e-6f ? -2f * cross / den : 0f;
        }
        return k;
    }

    /// <summary>
    /// Over a crest the road falls away; faster than its bend lets gravity hold the car down, the
    /// car goes light or leaves the road. Crests are taken no faster than gravity holds the car
    /// (with some room) where the road bends within the next stretch, and at no more than twice
    /// that where it runs on straight (a short hop there does no harm).
    /// </summary>
    private void LimitCrests(float[] speed)
    {
        int n = Course.Count;
        const int m = 4;
        float h2 = (m * Course.Spacing) * (m * Course.Spacing);
        int ahead = (int)(60f / Course.Spacing);
        for (int i = m; i < n - m; i++)
        {
            float bend = -(Height[i - m] - 2f * Height[i] + Height[i + m]) / h2;
            if (bend < 1e-4f) continue;
            bool curveAhead = false;
            for (int j = i; j < Math.Min(n, i + ahead) && !curveAhead; j++)
                curveAhead = MathF.Abs(Curvature[j]) > 1f / 250f;
            float hold = style.CrestHold * (curveAhead ? 1f : 2f);
            speed[i] = MathF.Min(speed[i], MathF.Sqrt(gravity * hold / bend));
        }
    }

    /// <summary>
    /// The fastest take-off from a ramp that still comes down where the road runs on straight
    /// enough from the take-off heading, within reach of the landing slope's foot; or, with
    /// <paramref name="onTop"/>, that comes down on the ramp's flat top (a car not lined up rolls over it).
    /// </summary>
    private static float JumpSpeed(AutopilotCourse course, Vector2[] line, float[] height, AutopilotFeature jump, AutopilotCar car, float gravity, AutopilotStyle style, bool onTop = false)
    {
        int lip = course.IndexAt(jump.Lip);
        var origin = line[lip];
        var heading = course.Tangents[lip];
        float width = MathF.Max(1f, course.HalfWidth - car.HalfWidth - 0.5f);
        // The road must stay within reach of a straight flight until here.
        float safe = onTop ? MathF.Max(1f, jump.Top - jump.Lip - 2f) : jump.To - jump.Lip + style.JumpLandingReach;
        for (int i = lip; i < course.Count && !onTop; i++)
        {
            float along = course.DistanceOf(i) - jump.Lip;
            if (along > safe) break;
            var d = line[i] - origin;
            float across = MathF.Abs(d.X * heading.Y - d.Y * heading.X);
            if (across > width)
            {
                safe = along - 10f;
                break;
            }
        }
        float lipHeight = height[lip] + jump.Rise;
        float Ground(float along)
        {
            float s = jump.Lip + along;
            float road = course.Lerp(height, s);
            // The table stands level from the lip; the landing slope runs down to its foot.
            if (s <= jump.Top) return MathF.Max(road, lipHeight);
            if (s < jump.To) return MathF.Max(road, lipHeight + (road - lipHeight) * (s - jump.Top) / MathF.Max(jump.To - jump.Top, 0.1f));
            return road;
        }
        float angle = jump.Angle * MathF.PI / 180f;
        float best = 4f;
        for (float v = 4f; v <= car.TopSpeed; v += 0.5f)
        {
            float x = 0f, y = lipHeight, vx = v * MathF.Cos(angle), vy = v * MathF.Sin(angle);
            const float dt = 0.01f;
            float reach = float.MaxValue;
            for (int k = 0; k < 4000; k++)
            {
                float sp = MathF.Sqrt(vx * vx + vy * vy);
                vy -= (gravity + car.DownforcePerMass * sp) * dt;
                x += vx * dt;
                y += vy * dt;
                if (x > 0.5f && y <= Ground(x)) { reach = x; break; }
            }
            if (reach > safe) break;
            best = v;
        }
        // The suspension kicks back off the ramp's face, so it flies further than the sum says.
        return best / JumpKick;
    }
}
