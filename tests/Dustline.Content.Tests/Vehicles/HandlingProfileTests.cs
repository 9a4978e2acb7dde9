using Dustline.Content.Vehicles;
using Xunit.Abstractions;

namespace Dustline.Content.Tests.Vehicles;

// Each vehicle's measured handling, pinned to ranges, and the differences the names promise.
public class HandlingProfileTests(ITestOutputHelper output)
{
    /// <summary>One row of the table: the range each measured figure must fall in.</summary>
    public sealed record Expected(
        int Vehicle,
        (float, float) ZeroTo100,
        (float, float) TopSpeedKmh,
        (float, float) Braking,
        (float, float) TurningCircle,
        (float, float) DriftAngle,
        (float, float) HangTime,
        (float, float) PlantedPercent);

    private static readonly Expected[] Table =
    {
        //                        0–100 s      top km/h     brake m      circle m     slip °      hang s        planted %
        new(1 /* truck */,       (6.0f, 7.2f), (138, 150), (32, 42),   (12.5f, 14.5f), (0, 6),  (1.2f, 1.6f),  (38, 52)),
        new(2 /* rail */,        (3.2f, 4.0f), (180, 195), (32, 42),   (12f, 14.5f),   (4, 12), (1.2f, 1.5f),  (30, 46)),
        new(3 /* monster */,     (7.2f, 8.8f), (124, 136), (38, 48),   (13.8f, 16f),   (0, 6),  (1.55f, 1.9f), (36, 52)),
        new(4 /* baja car */,    (4.3f, 5.2f), (162, 176), (32, 42),   (12f, 14f),     (0, 6),  (1.2f, 1.5f),  (50, 64)),
        new(5 /* rock buggy */,  (5.0f, 6.2f), (100, 112), (24, 31),   (7f, 9f),       (0, 6),  (1.1f, 1.4f),  (35, 50)),
        new(6 /* super sand */,  (3.6f, 4.5f), (208, 222), (34, 44),   (12f, 14.5f),   (11, 25), (1.2f, 1.5f), (36, 52)),
    };

    private static readonly Lazy<HandlingProfile[]> Profiles = new(() =>
    {
        var profiles = new HandlingProfile[VehicleCatalog.Count];
        Parallel.For(0, profiles.Length, i => profiles[i] = HandlingProfile.Measure(VehicleCatalog.All[i]));
        return profiles;
    });

    private static HandlingProfile Of(int vehicle) => Profiles.Value[vehicle - 1];

    public static TheoryData<int> Numbers => new() { 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Profile_FallsInItsRanges(int vehicle)
    {
        var p = Of(vehicle);
        var e = Table[vehicle - 1];
        output.WriteLine(HandlingProfile.Header);
        output.WriteLine(p.Row);
        output.WriteLine($"straight-line wander {p.StraightWander:F2}°, upright after the jump {p.UprightAfterJump:F3}");

        void In(string what, float value, (float Lo, float Hi) range) =>
            Assert.True(value >= range.Lo && value <= range.Hi, $"{what} {value:F2} outside {range.Lo}…{range.Hi}");
        In("0–100 km/h (s)", p.ZeroTo100, e.ZeroTo100);
        In("top speed (km/h)", p.TopSpeed * 3.6f, e.TopSpeedKmh);
        In("braking distance (m)", p.Braking, e.Braking);
        In("turning circle (m)", p.TurningCircle, e.TurningCircle);
        In("turn-in slip (°)", p.DriftAngle, e.DriftAngle);
        In("hang time (s)", p.HangTime, e.HangTime);
        In("rough country wheels down (%)", p.Planted * 100f, e.PlantedPercent);

        // Whatever their character, every one of them gathers itself up after the turn-in, runs
        // straight with hands off and lands the kicker on its wheels.
        Assert.True(p.DriftAfter < 5f, $"still sliding {p.DriftAfter:F1}° three seconds after letting go");
        Assert.True(p.StraightWander < 3f, $"wandered {p.StraightWander:F2}° off a straight line at full throttle");
        Assert.True(p.UprightAfterJump > 0.9f, $"up {p.UprightAfterJump:F2} after the jump");
    }

    [Fact]
    public void Profiles_DifferTheWayTheNamesSay()
    {
        var all = Enumerable.Range(1, 6).Select(Of).ToArray();
        output.WriteLine(HandlingProfile.Header);
        foreach (var p in all) output.WriteLine(p.Row);
        int Best(Func<HandlingProfile, float> key, bool lowest) =>
            (lowest ? all.OrderBy(key) : all.OrderByDescending(key)).First().Vehicle;

        Assert.Equal(2, Best(p => p.ZeroTo100, lowest: true));        // the rail is light and quick off the line
        Assert.Equal(6, Best(p => p.TopSpeed, lowest: false));        // the super sand is the fastest
        Assert.Equal(6, Best(p => p.DriftAngle, lowest: false));      // ... with the loosest tail
        Assert.Equal(5, Best(p => p.TopSpeed, lowest: true));         // the rock buggy is slow
        Assert.Equal(5, Best(p => p.TurningCircle, lowest: true));    // ... but agile
        Assert.Equal(5, Best(p => p.Braking, lowest: true));          // ... and grippy
        Assert.Equal(3, Best(p => p.HangTime, lowest: false));        // the monster flies furthest
        Assert.Equal(3, Best(p => p.ZeroTo100, lowest: false));       // ... and is the heaviest to get going
        Assert.Equal(4, Best(p => p.Planted, lowest: false));         // the baja car stays planted over rough ground
        // The truck is heavy and steady: no tail slide, no wander.
        Assert.True(Of(1).DriftAngle < Of(2).DriftAngle && Of(1).DriftAngle < Of(6).DriftAngle);
        Assert.True(Of(1).StraightWander < 0.5f);
    }
}
