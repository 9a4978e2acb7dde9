/*
 * Checks the geometry under a course: RoutePath samples a line through waypoints, PathField holds
 * how far grid samples lie from it, and Road carves terrain heights along it. The tests compare
 * these with one another or with numbers worked out by hand, for instance the field's stored
 * distances with path.Nearest. Distances along the line are in metres, but DistanceAt on a path
 * takes a waypoint number, while IndexAt takes metres and gives a sample index.
 */
using System.Numerics;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;

namespace Dustline.Content.Tests.Worlds;

// The route line, its distance map and the road bed it carves.
public class RouteTests
{
    private static readonly Vector2[] Zigzag = { new(0, 0), new(100, 40), new(160, 150), new(60, 230), new(-80, 180) };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Route_PassesThroughItsWaypoints_WithDistancesThatOnlyGrow(bool loop)
    {
        var path = new RoutePath(Zigzag, loop);
        // The samples need not fall exactly on a waypoint, so a gap of up to 1.1 m passes.
        for (int w = 0; w < Zigzag.Length; w++)
            Assert.True(Vector2.Distance(path.PointAt(path.DistanceAt(w)), Zigzag[w]) < 1.1f, $"waypoint {w}");
        for (int n = 1; n < path.Count; n++)
        {
            Assert.True(path.Distances[n] > path.Distances[n - 1]);
            Assert.InRange(Vector2.Distance(path.Points[n], path.Points[n - 1]), path.Spacing * 0.9f, path.Spacing * 1.1f);
        }
        if (loop)
        {
            Assert.Equal(path.Points[0], path.Points[^1]);
            // On a loop, one past the last waypoint index, here 5, means back at the first, so its
            // distance is the whole length.
            Assert.Equal(path.Length, path.DistanceAt(Zigzag.Length), 2);
            // Round the join the direction turns no faster than anywhere else on the line.
            Assert.True(Vector2.Dot(path.Tangents[1], path.Tangents[^2]) > 0.9f);
        }
    }

    [Fact]
    public void Route_RefusesWaypointsOnTopOfEachOther() =>
        Assert.Throws<ArgumentException>(() => new RoutePath(new[] { new Vector2(0, 0), new Vector2(0.1f, 0), new Vector2(50, 0) }, loop: false));

    // It holds the band along the route, not the world's grid: every point the route reaches, no other.
    [Fact]
    public void PathField_KeepsOnlyTheBandAlongTheRoute()
    {
        var path = new RoutePath(Zigzag, loop: false);
        var field = new PathField(path, WorldGrid.Heights, 30f);
        var grid = field.Grid;
        var reached = field.Reached.ToHashSet();
        // Two views of the band must agree: a sample is listed in Reached exactly when its
        // distance is not infinite.
        for (int k = 0; k < grid.Length; k++) Assert.Equal(!float.IsPositiveInfinity(field.DistanceAt(k)), reached.Contains(k));
        Assert.True(reached.Count > 100);
        Assert.True(field.CellsKept < grid.Length / 10, $"{field.CellsKept} values kept for a grid of {grid.Length}");
    }

    [Fact]
    public void PathField_GivesTheTrueDistanceFromTheLine()
    {
        var path = new RoutePath(Zigzag, loop: false);
        var field = new PathField(path, WorldGrid.Heights, 30f);
        var grid = field.Grid;
        int inside = 0;
        // One sample in 37 is compared. Samples are numbered row by row, so k % CountX is the
        // column and k / CountX the row.
        for (int k = 0; k < grid.Length; k += 37)
        {
            var p = new Vector2(grid.X(k % grid.CountX), grid.Z(k / grid.CountX));
            var (along, away) = path.Nearest(p);
            // Beyond the 30 m band the field answers infinity, so its value must be tested before
            // it is used as metres.
            if (away > 30f) { Assert.True(float.IsPositiveInfinity(field.DistanceAt(k))); continue; }
            Assert.Equal(away, field.DistanceAt(k), 2);
            Assert.Equal(along, field.AlongAt(k), 0.5);
            inside++;
        }
        Assert.True(inside > 100);
    }

    [Fact]
    public void Road_CarvesItsWidthToItsProfile_AndLeavesTheLandBeyondItsShoulder()
    {
        var path = new RoutePath(new[] { new Vector2(-100, 10), new Vector2(100, 10) }, loop: false);
        // The road climbs 5 cm a metre, from 5 m to 15 m over the 200 m line, above flat land at
        // -3 m.
        var profile = path.Distances.Select(s => 5f + s * 0.05f).ToArray();
        var road = new Road(path, profile, halfWidth: 5f, shoulder: 8f);
        var heights = new float[WorldGrid.Samples * WorldGrid.Samples];
        Array.Fill(heights, -3f);
        road.Carve(heights);
        var field = WorldGrid.CreateField(heights);
        for (float s = 10f; s < path.Length - 10f; s += 9f)
        {
            var p = path.PointAt(s);
            var t = path.TangentAt(s);
            var right = new Vector2(t.Y, -t.X);
            // These offsets lie within the half width of 5 m, so the bed must be level across at
            // the profile's height.
            foreach (float off in new[] { -4f, 0f, 4f })
            {
                var q = p + right * off;
                Assert.True(MathF.Abs(road.HeightAt(s) - field.SampleHeight(q.X, q.Y)) < 0.05f, $"{s} m, {off} m across");
            }
            // Half width and shoulder together end 13 m from the line, so 16 m out the land must
            // still be at -3 m.
            var beyond = p + right * 16f;
            Assert.Equal(-3f, field.SampleHeight(beyond.X, beyond.Y), 3);
        }
    }

    [Fact]
    public void Ramp_HoldsOneGradeBetweenItsEnds()
    {
        var path = new RoutePath(new[] { new Vector2(0, 0), new Vector2(0, 400) }, loop: false);
        var profile = path.Distances.Select(s => 3f * MathF.Sin(s * 0.05f)).ToArray();
        // Ramp changes the wavy profile in place, so the grade below is taken from the heights it
        // leaves at the ends.
        Profiles.Ramp(path, profile, 100f, 300f);
        float grade = (profile[path.IndexAt(300f)] - profile[path.IndexAt(100f)]) / 200f;
        // Staying 10 m inside the ends keeps both samples of a pair, n and n + 1, on the ramp.
        for (float s = 110f; s < 290f; s += 10f)
        {
            int n = path.IndexAt(s);
            Assert.Equal(grade, (profile[n + 1] - profile[n]) / path.Spacing, 3);
        }
    }
}
