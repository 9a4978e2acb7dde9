/*
 * Holds the Moon's courses as fixed data, built once when the class is first used. Each route is a
 * list of x and z points, and checkpoints, features and can lines give their place as a point
 * index with a fraction, so 4.5 is midway between points 4 and 5. Inserting or removing a route
 * point therefore shifts the meaning of every later position in that course. On a loop, positions
 * may pass the last point: 6.8 on the seven-point fuel run lies on the leg back to the start.
 */
using System.Numerics;
using Dustline.Content.Worlds.Courses;
using Dustline.Game.State;

namespace Dustline.Content.Worlds.Moon;

/// <summary>The Moon's eight tracks, its fuel run and its free run.</summary>
public static class MoonTracks
{
    /// <summary>
    /// Keeps the route tables short. The second number is z, although Vector2 stores it as Y.
    /// </summary>
    private static Vector2 P(float x, float z) => new(x, z);

    /// <summary>Points round a circle, clockwise seen from above (north, east, south, west …), starting at <paramref name="fromHeading"/>.</summary>
    private static Vector2[] Ring(Vector2 centre, float radius, int points, float fromHeading = 0f)
    {
        var result = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            // The multiplication by 360f comes before the division, so the step is a float and
            // counts that do not divide 360 still space evenly. Ten points from heading 160 stand
            // 36 degrees apart: 160, 196, 232 and on to 484, which is 124.
            float h = (fromHeading + i * 360f / points) * MathF.PI / 180f;
            // Sine goes to x and cosine to z, so heading 0 points along +z and 90 along +x;
            // swapping them would reverse the direction of travel.
            result[i] = centre + new Vector2(MathF.Sin(h), MathF.Cos(h)) * radius;
        }
        // The first point is not repeated at the end, so a route made here needs Loop set to
        // close.
        return result;
    }

    /// <summary>
    /// Entries stand in order of Number, from 1 to 8. Checkpoints rise along the route and lie
    /// inside it, and the three medal targets fall from first to last; keep both when editing.
    /// Where a feature skips road, keep checkpoints off that stretch: Lunar Catapult's wall kick
    /// spans 2.3 to 7, so its checkpoints go from 1.5 straight to 7.5.
    /// </summary>
    public static readonly TrackDescription[] Tracks =
    {
        new()
        {
            // The centre is read from MoonWorld, so the track follows the crater if that moves. It
            // also means MoonWorld's static fields are needed while this table is being built, so
            // they must not read Tracks in turn.
            Region = Region.Moon, Number = 1, Name = "Crater Rim", Loop = true,
            Route = Ring(MoonWorld.BigCraters[0].Centre, 150f, 10, 160f),
            Checkpoints = new[] { 2f, 4f, 6f, 8f },
            Features = new TrackFeature[] { new Boost(4.5f) },
            Targets = new MedalTargets(100f, 67f, 58f),
        },
        new()
        {
            Region = Region.Moon, Number = 2, Name = "Mare Sprint",
            Route = new[] { P(-20, 40), P(80, 80), P(200, 120), P(330, 140), P(450, 110), P(470, 10), P(400, -70), P(280, -100), P(200, -90) },
            Checkpoints = new[] { 2f, 4f, 5.5f, 7f },
            Features = new TrackFeature[] { new Jump(1.5f, 12f), new Boost(2.5f), new Jump(7.8f, 12f) },
            Targets = new MedalTargets(110f, 70f, 62f),
        },
        new()
        {
            Region = Region.Moon, Number = 3, Name = "Boulder Field", Loop = true, HalfWidth = 5f,
            Route = new[] { P(-100, -200), P(-190, -180), P(-260, -140), P(-380, -170), P(-420, -260), P(-350, -330), P(-240, -310), P(-170, -360), P(-80, -300) },
            Checkpoints = new[] { 1.5f, 3f, 4.5f, 6f, 7.5f },
            Targets = new MedalTargets(123f, 83f, 73f),
        },
        new()
        {
            Region = Region.Moon, Number = 4, Name = "Crater Hop",
            Route = new[] { P(450, 430), P(350, 420), P(250, 380), P(150, 330), P(60, 260), P(20, 160), P(60, 60), P(160, 20), P(250, 30), P(360, 0) },
            Checkpoints = new[] { 2f, 4f, 6f, 8f },
            Features = new TrackFeature[] { new Jump(0.6f, 13f), new Jump(1.8f, 13f), new Jump(2.9f, 13f), new Jump(8.6f, 13f) },
            Targets = new MedalTargets(127f, 81f, 72f),
        },
        new()
        {
            Region = Region.Moon, Number = 5, Name = "Highland Climb",
            Route = new[] { P(30, -200), P(-20, -270), P(10, -350), P(100, -400), P(200, -380), P(260, -420), P(350, -440), P(430, -390) },
            Checkpoints = new[] { 2f, 4f, 5.5f, 6.5f },
            Targets = new MedalTargets(81f, 54f, 47f),
        },
        new()
        {
            Region = Region.Moon, Number = 6, Name = "Lunar Catapult",
            // The wall throws the car over the crater; the road goes round it.
            Route = new[] { P(-200, -40), P(-100, -40), P(0, -40), P(60, -60), P(110, -100), P(180, -100), P(240, -65), P(320, -50), P(400, -60), P(460, 30), P(440, 130) },
            Checkpoints = new[] { 1.5f, 7.5f, 8.5f, 9.5f },
            Features = new TrackFeature[] { new Boost(1.3f), new WallKick(2.3f, 7f) },
            Targets = new MedalTargets(111f, 74f, 65f),
        },
        new()
        {
            Region = Region.Moon, Number = 7, Name = "Lander Loop", Loop = true,
            Route = new[] { P(-60, -215), P(130, -228), P(180, -160), P(160, -90), P(70, -60), P(-20, -80), P(-75, -145) },
            Checkpoints = new[] { 1.5f, 3f, 4.5f, 6f },
            Features = new TrackFeature[] { new Jump(0.45f, 12f) },
            Targets = new MedalTargets(94f, 62f, 54f),
        },
        new()
        {
            // Over the great crater's rim, across its floor and out the far side, then round the east.
            Region = Region.Moon, Number = 8, Name = "Lunar Tour",
            HalfWidth = 5.5f,
            Route = new[]
            {
                P(30, -150), P(-40, -60), P(-100, 20), P(-150, 80), P(-190, 150), P(-200, 230), P(-180, 300), P(-130, 370), P(-40, 440),
                P(80, 440), P(180, 380), P(300, 360), P(380, 300), P(400, 200), P(350, 120), P(250, 80), P(150, 60), P(60, 20),
            },
            Checkpoints = new[] { 2f, 4f, 6f, 8f, 10f, 12f, 14f, 16f },
            Features = new TrackFeature[] { new Jump(6.5f, 12f), new Boost(10.4f), new Jump(15.5f, 12f) },
            Targets = new MedalTargets(189f, 124f, 111f),
        },
    };

    /// <summary>Round the open mare east of the base: the wall throws the car across the loop onto its far side.</summary>
    public static readonly FuelRunDescription FuelRun = new()
    {
        Region = Region.Moon, Loop = true,
        Route = new[] { P(170, -120), P(330, -135), P(440, -60), P(450, 60), P(340, 130), P(200, 120), P(155, 20) },
        CanLines = new[] { new CanLine(0.2f, 0.9f, 4), new CanLine(1.4f, 2.0f, 3, 2f), new CanLine(2.3f, 2.9f, 3, -2f), new CanLine(3.3f, 4.0f, 4), new CanLine(4.4f, 5.0f, 3, 2f), new CanLine(5.4f, 6.8f, 5) },
        LooseCans = new[] { P(300, 0), P(260, 30), P(330, -30), P(280, 70), P(360, 40), P(230, -40) },
        Features = new TrackFeature[] { new Boost(0.5f), new WallKick(1.3f, 4.7f), new Jump(3.8f, 12f) },
    };

    /// <summary>
    /// Has no route, so its point is a world position and not an index along a road.
    /// </summary>
    public static readonly FreeRunDescription FreeRun = new(Region.Moon, P(20f, -190f), 10f);
}
