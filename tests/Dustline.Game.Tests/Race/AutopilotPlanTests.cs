using System.Numerics;
using Dustline.Game.Race;

namespace Dustline.Game.Tests.Race;

// The plan the autopilot drives by, on courses drawn by hand: where it brakes, how fast it takes
// a bend, a ramp and a wall, and how the speeds follow the world's gravity.
public class AutopilotPlanTests
{
    private const float Spacing = 2f;

    /// <summary>A car like the truck: 3.3 m between the axles, full grip 1, a steer helper of 0.6.</summary>
    private static readonly AutopilotCar Truck = new(Wheelbase: 3.3f, HalfWidth: 1.2f, SlowSteer: 32f, FastSteer: 7f, SteerSpeed: 40f,
        TopSpeed: 40f, SidewaysGrip: 1f, ForwardGrip: 1.05f, BrakeDeceleration: 7f, SteerHelper: 0.6f, DownforcePerMass: 0.015f);

    /// <summary>200 m north, a right-hand bend of <paramref name="radius"/> through 90°, then 300 m east; level, grip 0.9.</summary>
    private static AutopilotCourse Bend(float radius, params AutopilotFeature[] features)
    {
        var points = new List<Vector2>();
        for (float s = 0f; s < 200f; s += Spacing) points.Add(new Vector2(0f, s));
        float arc = radius * MathF.PI / 2f;
        for (float s = 0f; s < arc; s += Spacing)
        {
            float a = s / radius;
            points.Add(new Vector2(radius - radius * MathF.Cos(a), 200f + radius * MathF.Sin(a)));
        }
        for (float s = 0f; s <= 300f; s += Spacing) points.Add(new Vector2(radius + s, 200f + radius));
        return new AutopilotCourse(6, points.ToArray(), 0f, Spacing, halfWidth: 6f, checkpoints: new[] { 100f, 400f }, finish: 450f,
            features, bronze: 90f, silver: 70f, gold: 60f);
    }

    private static AutopilotPlan Plan(AutopilotCourse course, float gravity = 9.81f, AutopilotStyle? style = null)
    {
        var height = new float[course.Count];
        var friction = Enumerable.Repeat(0.9f, course.Count).ToArray();
        return AutopilotPlan.Build(course, Truck, height, friction, gravity, style ?? new AutopilotStyle());
    }

    [Fact]
    public void Bend_IsTakenAtTheSpeedItsGripHolds_AndBrakedForInTime()
    {
        var course = Bend(40f);
        var plan = Plan(course);
        float apex = 200f + 40f * MathF.PI / 4f;
        float inBend = plan.SpeedAt(apex);
        // The line widens the bend inside the road, so it is no tighter than the road's own radius.
        float roadLimit = MathF.Sqrt(0.9f * 9.81f * new AutopilotStyle().CornerGrip / (1f - 0.36f) * 40f);
        Assert.InRange(inBend, roadLimit * 0.95f, roadLimit * 1.6f);
        Assert.Equal(Truck.TopSpeed, plan.SpeedAt(20f));
        // Braking starts before the bend and the speed falls steadily into it.
        Assert.True(plan.SpeedAt(170f) < Truck.TopSpeed);
        Assert.True(plan.SpeedAt(170f) > plan.SpeedAt(195f) && plan.SpeedAt(195f) >= inBend - 0.01f);
        float brake = (plan.SpeedAt(150f) * plan.SpeedAt(150f) - plan.SpeedAt(190f) * plan.SpeedAt(190f)) / (2f * 40f);
        Assert.InRange(brake, 1f, Truck.BrakeDeceleration + 0.01f);
        // The line cuts the bend: it runs inside (right of) the centre at the apex, and stays on the road.
        Assert.True(course.Lerp(plan.Offset, apex) > 1f);
        Assert.All(plan.Offset, o => Assert.InRange(o, -6f + Truck.HalfWidth, 6f - Truck.HalfWidth));
    }

    [Theory]
    [InlineData(9.81f)]
    [InlineData(1.62f)]
    public void Speeds_FollowTheWorldsGravity(float gravity)
    {
        var earth = Plan(Bend(40f));
        var here = Plan(Bend(40f), gravity);
        float apex = 200f + 40f * MathF.PI / 4f;
        // Grip is weight: a bend holds speed with the square root of gravity.
        Assert.Equal(MathF.Sqrt(gravity / 9.81f), here.SpeedAt(apex) / earth.SpeedAt(apex), 2);
    }

    [Fact]
    public void Ramp_IsRunUpStraightDownTheMiddle_AtASpeedThatLandsOnTheRoad_SlowerUnderLunarGravity()
    {
        var jump = new AutopilotFeature(AutopilotFeatureKind.Jump, From: 120f, Lip: 128.7f, Top: 138.7f, To: 156.5f, Angle: 14f, Rise: 2.2f);
        var earth = Plan(Bend(40f, jump));
        var moon = Plan(Bend(40f, jump), 1.62f);
        float onEarth = earth.SpeedAt(jump.Lip - 1f), onMoon = moon.SpeedAt(jump.Lip - 1f);
        Assert.InRange(onEarth, 12f, Truck.TopSpeed - 1f);
        Assert.True(onMoon < onEarth * 0.6f, $"{onMoon:F1} m/s on the Moon against {onEarth:F1} on Earth");
        for (float s = jump.From - AutopilotPlan.StraightApproach; s < jump.Lip; s += 2f)
        {
            Assert.True(earth.StraightAt(s), $"wheels not held straight at {s} m");
            Assert.InRange(earth.Course.Lerp(earth.Offset, s), -0.25f, 0.25f);
        }
        // Not lined up, it slows to roll over the top instead.
        Assert.True(earth.RollOverSpeedAt(jump.From) < onEarth);
    }

    [Theory]
    [InlineData(9.81f, false)]
    [InlineData(1.62f, true)]
    public void Wall_IsTakenWhereTheThrowCanBeStopped_AndDrivenRoundWhereItCannot(float gravity, bool passedBy)
    {
        var wall = new AutopilotFeature(AutopilotFeatureKind.WallKick, From: 80f, Lip: 80f, Top: 300f, To: 300f);
        var plan = Plan(Bend(40f, wall), gravity);
        Assert.Equal(passedBy, plan.PassedBy.Contains(wall));
        float offset = MathF.Abs(plan.Course.Lerp(plan.Offset, wall.From));
        if (passedBy) Assert.True(offset > 6f + 1f + Truck.HalfWidth, $"passes {offset:F1} m from the middle, into the wall");
        // A throw sets the speed: nothing beyond the wall asks for braking before it.
        else Assert.Equal(Truck.TopSpeed, plan.SpeedAt(wall.From - 5f));
    }

    [Fact]
    public void Replan_OnLessGrip_LowersEveryBendSpeed_AndNeverRaisesOne()
    {
        var plan = Plan(Bend(40f));
        var before = (float[])plan.Speed.Clone();
        plan.Replan(0.8f);
        for (int i = 0; i < before.Length; i++) Assert.True(plan.Speed[i] <= before[i] + 1e-4f);
        float apex = 200f + 40f * MathF.PI / 4f;
        Assert.Equal(MathF.Sqrt(0.8f), plan.SpeedAt(apex) / before[plan.Course.IndexAt(apex)], 1);
    }
}

public class AutopilotResultTests
{
    // A time equal to a target earns the next medal down, as the evaluators judge it.
    [Theory]
    [InlineData(59.99f, "gold")]
    [InlineData(60f, "silver")]
    [InlineData(69.5f, "silver")]
    [InlineData(70f, "bronze")]
    [InlineData(90f, "none")]
    public void Medal_IsJudgedStrictlyAgainstEachTarget(float time, string medal) =>
        Assert.Equal(medal, AutopilotResult.MedalFor(time, bronze: 90f, silver: 70f, gold: 60f));

    [Fact]
    public void Lines_ReadAsTheGameWritesTimes()
    {
        Assert.Equal("autopilot: track 13 finished in 01:05:43, medal silver", new AutopilotResult(13, true, 65.4321f, "silver", null).Line);
        Assert.Equal("autopilot: track 7 finished in 01:00:00, medal gold", new AutopilotResult(7, true, 59.999f, "gold", null).Line);
        Assert.Equal("autopilot: track 30: gave up, stuck", new AutopilotResult(30, false, 12f, "none", "gave up, stuck").Line);
        Assert.Equal("autopilot: scene 3: not a time-trial track", new AutopilotResult(3, false, 0f, "none", "not a time-trial track").Line);
        // A sandbox's index beyond the game's scenes is no track of the game.
        Assert.Equal("autopilot: scene 200: not a time-trial track", new AutopilotResult(200, false, 0f, "none", "not a time-trial track").Line);
    }
}
