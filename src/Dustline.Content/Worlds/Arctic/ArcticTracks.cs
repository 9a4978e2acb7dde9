/*
 * Holds the Arctic's courses as static data, built once when the class is first used. Routes are
 * lists of ground points in world x and z, with no heights. What is set along a route, such as
 * checkpoints and ice stretches, is placed by a fractional position counted in route points from
 * zero: 5.3 lies between points 5 and 6, and Frozen Lake's loose stretch from 0 to 9 covers its
 * whole nine-point loop. Inserting or removing a route point therefore shifts everything placed
 * after it.
 */
using System.Numerics;
using Dustline.Content.Worlds.Courses;
using Dustline.Game.State;

namespace Dustline.Content.Worlds.Arctic;

/// <summary>The Arctic's eight tracks, its fuel run and its free run.</summary>
public static class ArcticTracks
{
    /// <summary>
    /// The vector's Y holds world z, not height: P(90, -60) is the ground point x 90, z -60.
    /// </summary>
    private static Vector2 P(float x, float z) => new(x, z);

    /// <summary>
    /// Routes are tied to the terrain by their numbers alone. Cliff Climb runs through all seven
    /// points of the third line in ArcticWorld.RoadLines, whose ramp takes it up the cliff, so it
    /// lists no Climb; Ridge Run and Polar Tour reuse some of those points, and moving the road
    /// means moving all three. A Climb also serves for descents: in Glacier Drop, 4.9 to 7 runs
    /// from z 270 down to z 135, across the cliff foot near z 209. Within each entry the
    /// checkpoints rise and stay below the last route point, and the medal targets fall.
    /// </summary>
    public static readonly TrackDescription[] Tracks =
    {
        new()
        {
            // All on the lake's own ice: no packed track, just the posts and kerbs to steer by.
            Region = Region.Arctic, Number = 1, Name = "Frozen Lake", Loop = true, HalfWidth = 7f,
            Route = new[] { P(90, -60), P(190, -105), P(305, -95), P(365, -25), P(330, 45), P(230, 68), P(135, 45), P(175, -5), P(125, -25) },
            Checkpoints = new[] { 2f, 4f, 6f, 7.5f },
            Features = new TrackFeature[] { new LooseStretch(0f, 9f) },
            Targets = new MedalTargets(152f, 104f, 92f),
        },
        new()
        {
            Region = Region.Arctic, Number = 2, Name = "Lakeside Pines", Loop = true, HalfWidth = 5f,
            Route = new[] { P(-120, -140), P(-220, -135), P(-330, -165), P(-385, -250), P(-345, -345), P(-240, -375), P(-140, -335), P(-165, -255), P(-95, -215) },
            Checkpoints = new[] { 1.5f, 3f, 4.5f, 6f, 7.5f },
            Features = new TrackFeature[] { new IceStretch(5.3f, 5.7f) },
            Targets = new MedalTargets(66f, 45f, 39f),
        },
        new()
        {
            Region = Region.Arctic, Number = 3, Name = "Cliff Climb",
            Route = new[] { P(60, -250), P(10, -140), P(-40, -60), P(-110, 40), P(-190, 140), P(-170, 220), P(-100, 280), P(-20, 330), P(60, 360), P(150, 330), P(210, 300) },
            Checkpoints = new[] { 2f, 4f, 5.5f, 7f, 8.5f },
            Targets = new MedalTargets(48f, 31f, 27f),
        },
        new()
        {
            // Across the glacier, then down a cut in the cliff to the lake's north shore.
            Region = Region.Arctic, Number = 4, Name = "Glacier Drop",
            Route = new[] { P(20, 345), P(120, 385), P(220, 390), P(330, 360), P(420, 330), P(400, 270), P(360, 200), P(330, 135), P(250, 110), P(150, 120) },
            Checkpoints = new[] { 2f, 4f, 6f, 8f },
            Features = new TrackFeature[] { new LooseStretch(1.6f, 3.7f), new Climb(4.9f, 7f) },
            Targets = new MedalTargets(60f, 41f, 36f),
        },
        new()
        {
            Region = Region.Arctic, Number = 5, Name = "Ice Jumps", Loop = true,
            Route = new[] { P(-40, -150), P(120, -165), P(170, -230), P(130, -320), P(-30, -320), P(-80, -240) },
            Checkpoints = new[] { 1.5f, 3f, 4.5f },
            Features = new TrackFeature[] { new Jump(0.5f), new IceStretch(2.1f, 2.8f), new Jump(3.5f) },
            Targets = new MedalTargets(56f, 39f, 35f),
        },
        new()
        {
            Region = Region.Arctic, Number = 6, Name = "Snow Catapult",
            Route = new[] { P(-330, -110), P(-200, -125), P(-60, -140), P(60, -155), P(180, -170), P(300, -165), P(420, -140), P(470, -50), P(440, 60) },
            Checkpoints = new[] { 1.5f, 5f, 6f, 7f },
            Features = new TrackFeature[] { new Boost(1.3f), new WallKick(2.5f, 4.6f) },
            Targets = new MedalTargets(45f, 27f, 23f),
        },
        new()
        {
            Region = Region.Arctic, Number = 7, Name = "Ridge Run", Loop = true,
            Route = new[] { P(-40, -90), P(-110, 40), P(-190, 140), P(-170, 220), P(-100, 280), P(-20, 330), P(-150, 370), P(-280, 340), P(-330, 250), P(-320, 120), P(-230, 10), P(-150, -70) },
            Checkpoints = new[] { 2f, 4f, 6f, 8f, 10f },
            Features = new TrackFeature[] { new Climb(7.6f, 8.9f), new Jump(10.1f) },
            Targets = new MedalTargets(83f, 56f, 50f),
        },
        new()
        {
            Region = Region.Arctic, Number = 8, Name = "Polar Tour",
            HalfWidth = 5.5f,
            Route = new[]
            {
                P(-60, -400), P(-130, -300), P(-110, -200), P(-40, -90), P(60, -120), P(180, -150), P(330, -110), P(420, -20), P(380, 80), P(300, 120),
                P(340, 190), P(370, 260), P(400, 330), P(300, 375), P(180, 390), P(60, 360), P(-20, 330), P(-100, 280), P(-170, 220), P(-200, 130), P(-300, 60),
            },
            Checkpoints = new[] { 2f, 4f, 6f, 8f, 10f, 12f, 14f, 16f, 18f },
            Features = new TrackFeature[] { new IceStretch(5.4f, 5.9f), new Climb(9.6f, 11.6f), new LooseStretch(12.4f, 14.4f), new Boost(15.3f) },
            Targets = new MedalTargets(135f, 91f, 81f),
        },
    };

    /// <summary>
    /// Can lines take route positions, in rising order without overlap, from 0.3 to 7.6 on this
    /// eight-point loop. Loose cans are world points instead, so they stay put when the route is
    /// moved. The ice stretch from 3.6 to 4.3 falls around point 4, which lies inside BigLake, and
    /// within the fourth can line.
    /// </summary>
    public static readonly FuelRunDescription FuelRun = new()
    {
        Region = Region.Arctic, Loop = true,
        Route = new[] { P(-60, -120), P(40, -150), P(170, -150), P(240, -90), P(160, -60), P(60, -30), P(-30, -20), P(-110, -60) },
        CanLines = new[] { new CanLine(0.3f, 0.9f, 3), new CanLine(1.3f, 1.9f, 4, 2f), new CanLine(2.4f, 3.2f, 3, -2f), new CanLine(3.5f, 4.5f, 4), new CanLine(5.2f, 5.9f, 3, -2f), new CanLine(6.3f, 7.6f, 5) },
        LooseCans = new[] { P(80, -90), P(120, -100), P(30, -80), P(200, -40), P(250, -30), P(-10, -100) },
        Features = new TrackFeature[] { new Boost(1.5f), new IceStretch(3.6f, 4.3f), new WallKick(2.2f, 6.4f) },
    };

    /// <summary>
    /// The point lies about 36 m south-west of Station and some 18 m from the centre of its loose
    /// crates, so check the two against each other before moving either.
    /// </summary>
    public static readonly FreeRunDescription FreeRun = new(Region.Arctic, P(-60f, -90f), 40f);
}
