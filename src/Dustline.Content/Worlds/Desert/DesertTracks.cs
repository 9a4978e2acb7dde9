/*
 * Holds the Desert's course layouts as fixed data, which TrackCatalog hands out by region and by
 * build index. Checkpoints, features, can rows and start places are waypoint parameters counted
 * from 0 along the same course's Route, so inserting or removing a waypoint shifts everything
 * placed after it and those numbers must be moved too. Canyon Sprint splices
 * DesertWorld.CanyonLine into its route while this class initialises, so that line must already be
 * filled by then, and a change in its number of points moves that track's later checkpoints and
 * its boost.
 */
using System.Numerics;
using Dustline.Content.Worlds.Courses;
using Dustline.Game.State;

namespace Dustline.Content.Worlds.Desert;

/// <summary>The Desert's eight tracks, its fuel run and its free run.</summary>
public static class DesertTracks
{
    /// <summary>
    /// Ground point in metres, x east and z north; z lands in the vector's Y.
    /// </summary>
    private static Vector2 P(float x, float z) => new(x, z);

    /// <summary>
    /// Order matters: TrackCatalog.TrackAt picks entry track number minus one, while BuildIndex is
    /// worked out from Number, so each Number must be its array position plus one. Entries that
    /// leave out Loop run point to point, and those without HalfWidth or Shoulder get 6 m and 8 m.
    /// On Catapult the wall kick at 3 lands the car at 5.3, and the checkpoints go from 2 straight
    /// to 6 so that the flight passes over none.
    /// </summary>
    public static readonly TrackDescription[] Tracks =
    {
        new()
        {
            // Thirteen waypoints, 0 to 12, so parameter 13 is waypoint 0 again. The jump at 3.7
            // starts about 39 m before waypoint 4, as waypoints 3 and 4 lie some 131 m apart; with
            // the default shape it takes 8.7 + 10 + 17.9, about 36.6 m, and so ends just short of
            // that waypoint.
            Region = Region.Desert, Number = 1, Name = "Dune Run", Loop = true,
            Route = new[] { P(100, 140), P(140, 260), P(110, 370), P(190, 470), P(320, 490), P(450, 460), P(490, 360), P(430, 300), P(480, 220), P(440, 140), P(340, 150), P(260, 200), P(190, 150) },
            Checkpoints = new[] { 1.5f, 3f, 5f, 7f, 9f },
            Features = new TrackFeature[] { new LooseStretch(2.9f, 3.5f), new Jump(3.7f) },
            Targets = new MedalTargets(91f, 61f, 55f),
        },
        new()
        {
            Region = Region.Desert, Number = 2, Name = "Canyon Sprint",
            Route = new[] { P(-505, -245) }.Concat(DesertWorld.CanyonLine).Concat(new[] { P(240, -440), P(300, -380) }).ToArray(),
            HalfWidth = 5.5f, Shoulder = 5f,
            Checkpoints = new[] { 2f, 4f, 6f, 7.6f },
            Features = new TrackFeature[] { new Boost(7.2f) },
            Targets = new MedalTargets(65f, 44f, 39f),
        },
        new()
        {
            Region = Region.Desert, Number = 3, Name = "Salt Flat Mile", Loop = true,
            Route = new[] { P(130, -190), P(200, -320), P(300, -400), P(430, -380), P(490, -280), P(480, -160), P(400, -100), P(310, -160), P(230, -130), P(160, -100) },
            Checkpoints = new[] { 1.5f, 3f, 4.5f, 6f },
            Features = new TrackFeature[] { new Boost(1.2f), new Boost(5.4f) },
            Targets = new MedalTargets(61f, 41f, 35f),
        },
        new()
        {
            Region = Region.Desert, Number = 4, Name = "Mesa Climb",
            Route = new[] { P(120, -160), P(45, -60), P(-40, 40), P(-100, 160), P(-150, 245), P(-205, 280), P(-275, 292), P(-340, 300), P(-380, 340), P(-400, 300), P(-375, 255), P(-325, 265) },
            Checkpoints = new[] { 2f, 4f, 6f, 8f, 9.6f },
            Targets = new MedalTargets(52f, 34f, 29f),
        },
        new()
        {
            Region = Region.Desert, Number = 5, Name = "Outcrop Slalom", Loop = true,
            HalfWidth = 5f,
            Route = new[] { P(-60, -20), P(-110, -70), P(-80, -120), P(-140, -150), P(-210, -130), P(-190, -80), P(-260, -60), P(-300, -10), P(-250, 40), P(-190, 20), P(-150, 60), P(-100, 40) },
            Checkpoints = new[] { 2f, 4f, 6f, 8f, 9.5f },
            Targets = new MedalTargets(70f, 47f, 41f),
        },
        new()
        {
            Region = Region.Desert, Number = 6, Name = "Catapult",
            Route = new[] { P(-360, -110), P(-250, -100), P(-130, -105), P(0, -110), P(120, -125), P(240, -150), P(360, -190), P(450, -230), P(430, -300), P(330, -320) },
            Checkpoints = new[] { 2f, 6f, 7f, 8f },
            Features = new TrackFeature[] { new Boost(1.5f), new WallKick(3f, 5.3f) },
            Targets = new MedalTargets(43f, 30f, 25f),
        },
        new()
        {
            Region = Region.Desert, Number = 7, Name = "Bomber Circuit", Loop = true,
            Route = new[] { P(0, -150), P(160, -90), P(220, 40), P(180, 170), P(80, 260), P(-40, 280), P(-120, 200), P(-200, 100), P(-250, -20), P(-190, -110), P(-90, -170) },
            Checkpoints = new[] { 1.5f, 3f, 4.5f, 6f, 7.5f, 9f },
            Features = new TrackFeature[] { new Jump(1.5f), new Boost(4.4f), new Jump(6.6f) },
            Targets = new MedalTargets(74f, 50f, 45f),
        },
        new()
        {
            Region = Region.Desert, Number = 8, Name = "Grand Tour",
            Route = new[]
            {
                P(300, -380), P(240, -440), P(170, -465), P(110, -420), P(60, -335), P(-5, -265), P(-85, -205), P(-170, -265), P(-250, -220), P(-330, -290), P(-400, -235), P(-470, -250), P(-485, -185), P(-410, -120),
                P(-360, -40), P(-300, 80), P(-200, 160), P(-140, 260), P(-100, 350), P(-40, 440), P(60, 470), P(180, 420), P(270, 380), P(380, 350),
            },
            HalfWidth = 5.5f, Shoulder = 6f,
            Checkpoints = new[] { 3f, 5f, 7f, 9f, 11f, 13f, 15f, 17f, 19f, 21f },
            Features = new TrackFeature[] { new Jump(13.8f), new Boost(20.5f) },
            Targets = new MedalTargets(129f, 88f, 78f),
        },
    };

    /// <summary>
    /// The jump at 6.9 begins about 10 m before the loop closes and is 36.6 m long, so it ends
    /// roughly 27 m past waypoint 0, while StartAt 0.35 lies about 44 m past it. Moving the jump or
    /// either of those waypoints means checking this gap again. The wall kick at 2.5 throws the car
    /// across the infield to 5.5, skipping waypoints 3 to 5 and the can rows between them.
    /// </summary>
    public static readonly FuelRunDescription FuelRun = new()
    {
        // The start stands clear of the jump's landing, which reaches past waypoint 0.
        Region = Region.Desert, Loop = true, StartAt = 0.35f,
        Route = new[] { P(-60, -40), P(0, -150), P(130, -170), P(200, -60), P(170, 60), P(60, 100), P(-60, 60) },
        CanLines = new[] { new CanLine(0.3f, 0.8f, 3), new CanLine(1.3f, 1.8f, 3, 2f), new CanLine(2.3f, 2.9f, 4, -2f), new CanLine(3.4f, 3.9f, 3), new CanLine(4.3f, 4.8f, 3, 2f), new CanLine(5.3f, 6.6f, 5) },
        LooseCans = new[] { P(70, -40), P(100, -10), P(40, 30), P(110, -100), P(60, -110), P(-10, -60) },
        Features = new TrackFeature[] { new Boost(1.5f), new WallKick(2.5f, 5.5f), new Jump(6.9f) },
    };

    /// <summary>
    /// Spawns 30 m east and 75 m south of the world's origin, facing north; the point carries no
    /// height.
    /// </summary>
    public static readonly FreeRunDescription FreeRun = new(Region.Desert, P(30f, -75f), 0f);
}
