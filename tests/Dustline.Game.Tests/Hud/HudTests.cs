/*
 * Checks the HUD's speed read-out, its needle dial and two kinds of compass. Static helpers such
 * as Round, NeedleAngle and Pivot are tested with plain numbers; the other tests build a small
 * scene, run a frame or more and read back the text, a transform or the GUI's vertices. Bodies are
 * made with gravity off, and moving ones without drag, so the speed a test sets is the speed the
 * instrument reads. An instrument gets its source from a tag, from a reference it is given or from
 * the first body, and two tests cover a missing source.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Engine.UI;
using Dustline.Game.Hud;
using Dustline.Game.State;

namespace Dustline.Game.Tests.Hud;

public class SpeedometerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Rounding halves up would show 57 in the first case.
    /// </summary>
    [Theory]
    [InlineData(56.5f, 56f)]
    [InlineData(57.5f, 58f)]
    [InlineData(55.925f, 56f)]
    [InlineData(0.4f, 0f)]
    [InlineData(0f, 0f)]
    public void DigiSpeedo_RoundsHalvesToTheEvenNeighbour(float mph, float shown) => Assert.Equal(shown, DigiSpeedo.Round(mph));

    /// <summary>
    /// The speed is multiplied by 2.237 and rounded, not cut: 25.48 gives 56.999 and shows 57.
    /// </summary>
    [Theory]
    [InlineData(25f, "56 MPH")] // 55.925 mph
    [InlineData(0f, "0 MPH")]
    [InlineData(25.48f, "57 MPH")]
    public void DigiSpeedo_ReadsWholeMilesPerHour(float metresPerSecond, string text) => Assert.Equal(text, DigiSpeedo.Format(metresPerSecond));

    /// <summary>A HUD text with the read-out, and a body moving at a set speed.</summary>
    private static (GameEngine, Text, RigidBody) ReadoutScene(Vector3 velocity)
    {
        var engine = new GameEngine();
        engine.Physics.Gravity = Vector3.Zero;
        // This car has no Player tag, so the read-out falls back on the first body there is.
        var car = engine.CreateObject("Car");
        var body = car.AddComponent(new RigidBody { UseGravity = false, Velocity = velocity, Drag = 0f });
        var canvas = engine.CreateObject("Hud").AddComponent<Canvas>();
        var readout = engine.CreateObject(ObjectNames.DigiSpeedo, canvas.Transform);
        var text = readout.AddComponent<Text>();
        readout.AddComponent<DigiSpeedo>();
        return (engine, text, body);
    }

    [Fact]
    public void DigiSpeedo_ShowsTheFirstBodysSpeedOnTheTextBesideIt()
    {
        var (engine, text, body) = ReadoutScene(new Vector3(0f, 0f, 25f));
        engine.RunFrames(2, Frame);
        Assert.Equal("56 MPH", text.Content);

        body.Velocity = Vector3.Zero;
        engine.RunFrames(2, Frame);
        Assert.Equal("0 MPH", text.Content);
    }

    // A world's crates are bodies made before the car; the read-out must show the car.
    [Fact]
    public void DigiSpeedo_ShowsThePlayersBody_WhenOtherBodiesCameFirst()
    {
        var engine = new GameEngine();
        engine.Physics.Gravity = Vector3.Zero;
        // The crate comes first and is at rest, so picking it would show 0 MPH; the Player tag has
        // to win over the order of creation.
        engine.CreateObject("Crate").AddComponent(new RigidBody { UseGravity = false });
        var car = engine.CreateObject("Car");
        car.Tag = Tags.Player;
        car.AddComponent(new RigidBody { UseGravity = false, Velocity = new Vector3(0f, 0f, 25f), Drag = 0f });
        var readout = engine.CreateObject(ObjectNames.DigiSpeedo, engine.CreateObject("Hud").AddComponent<Canvas>().Transform);
        var text = readout.AddComponent<Text>();
        readout.AddComponent<DigiSpeedo>();
        engine.RunFrames(2, Frame);
        Assert.Equal("56 MPH", text.Content);
    }

    [Fact]
    public void DigiSpeedo_WithoutABody_ShowsNothingNewAndSaysSo()
    {
        var engine = new GameEngine();
        var log = new LogCapture(engine.Log);
        var readout = engine.CreateObject(ObjectNames.DigiSpeedo);
        // The starting text shows that nothing was written, not even a zero speed.
        var text = readout.AddComponent(new Text { Content = "--" });
        readout.AddComponent<DigiSpeedo>();
        engine.RunFrames(3, Frame);

        Assert.Equal("--", text.Content);
        Assert.True(log.Contains("DigiSpeedo"));
    }

    /// <summary>
    /// The angle grows in proportion to speed: 135 + (405 - 135) * 60 / 120 = 270. Speeds outside 0
    /// to 120 are held to the ends, so 500 gives 405 and -10 gives 135.
    /// </summary>
    [Theory]
    [InlineData(0f, 135f)]
    [InlineData(60f, 270f)]
    [InlineData(120f, 405f)]
    [InlineData(500f, 405f)]
    [InlineData(-10f, 135f)]
    public void Needle_RunsFromTheStopAngleToTheTopSpeedAngle_AndStopsThere(float mph, float angle) =>
        Assert.Equal(angle, Speedo.NeedleAngle(135f, 405f, mph, 120f), 3);

    [Fact]
    public void Needle_WithNoTopSpeed_StaysAtTheStopAngleAtRest()
    {
        // With a top speed of 0 the plain ratio at rest would be 0 / 0, which is NaN; the needle
        // must stay at 20 instead. Any movement, here 5, puts it at the far end, 200.
        Assert.Equal(20f, Speedo.NeedleAngle(20f, 200f, 0f, 0f));
        Assert.Equal(200f, Speedo.NeedleAngle(20f, 200f, 5f, 0f));
    }

    [Fact]
    public void Dial_Of257Pixels_TurnsTheNeedle128PixelsRightOfItsCorner()
    {
        // Half of 257 is taken as the whole number 128, so the pivot falls on (138, 148) and not
        // on a half pixel.
        Assert.Equal(new Vector2(10f + 128f, 20f + 128f), Speedo.Pivot(new Vector2(10f, 20f), 257, 257));

        // Drawn: the dial at its corner, the needle's left edge on the pivot and its middle row through it.
        var engine = new GameEngine();
        // With the body at rest and a stop angle of 0 the needle is drawn unturned, so its corners
        // can be compared directly.
        var body = engine.CreateObject("Car").AddComponent(new RigidBody { UseGravity = false });
        engine.CreateObject("Speedo").AddComponent(new Speedo
        {
            dialTex = new Texture("dial", 257, 257),
            needleTex = new Texture("needle", 100, 11),
            dialPos = new Vector2(10f, 20f),
            topSpeed = 100f,
            stopAngle = 0f,
            topSpeedAngle = 180f,
            rb = body,
        });
        engine.RunFrame(Frame);

        // The dial's quad takes the first six vertices, so the needle starts at index 6; its top
        // edge runs from the pivot's x, 138, to 138 + 100.
        var v = engine.UI.Gui.DrawList.Vertices;
        Assert.Equal(new Vector2(10f, 20f), v[0].Position);
        Assert.Equal(new Vector2(138f, 148f - 5f), v[6].Position); // 11 div 2 = 5 above the pivot
        Assert.Equal(new Vector2(238f, 148f - 5f), v[7].Position);
    }

    [Fact]
    public void Dial_PlacedOnAHudRectangle_FollowsItsScale_AndStepsAsideUnderAMenu()
    {
        var engine = new GameEngine();
        engine.Screen.ReportSize(1920, 1080);
        var hud = engine.CreateObject("Hud").AddComponent<Canvas>();
        var rect = engine.CreateObject("Cluster", hud.Transform).AddComponent<RectTransform>();
        // Anchors and pivot at the top left make the position an offset from that corner. Here y
        // points up, so -20 means 20 units down, while the vertices below count y downwards.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(200f, 200f);
        rect.AnchoredPosition = new Vector2(20f, -20f);
        engine.CreateObject("Speedo").AddComponent(new Speedo { dialTex = new Texture("dial", 400, 400), topSpeed = 100f, placement = rect });
        engine.RunFrame(Frame);

        // At 1.5 pixels a unit the 200-unit rectangle is 300 pixels, 30 from the top-left corner.
        var v = engine.UI.Gui.DrawList.Vertices;
        Assert.Equal(new Vector2(30f, 30f), v[0].Position, new Tolerance());
        Assert.Equal(new Vector2(330f, 330f), v[2].Position, new Tolerance());

        // The panel covers its whole canvas, since the anchors span 0 to 1 and a zero size delta
        // adds nothing. It is only half opaque, yet the dial then draws no vertices at all.
        var menu = engine.CreateObject("Menu").AddComponent(new Canvas { SortOrder = 1 });
        var panel = engine.CreateObject("Panel", menu.Transform).AddComponent<RectTransform>();
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = Vector2.Zero;
        panel.Object.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.5f) });
        engine.RunFrames(2, Frame);
        Assert.Equal(0, engine.UI.Gui.DrawList.VertexCount);
    }

    private sealed class Tolerance : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that differ slightly count as equal and so must share a hash code; a constant
        /// keeps that rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void Speedo_MeasuresTheBodyInMilesPerHour()
    {
        var engine = new GameEngine();
        engine.Physics.Gravity = Vector3.Zero;
        // The speed is the length of the whole vector, sqrt(9 + 16) = 5 m/s, which makes 11.185
        // mph.
        var body = engine.CreateObject("Car").AddComponent(new RigidBody { UseGravity = false, Velocity = new Vector3(3f, 0f, 4f), Drag = 0f });
        var speedo = engine.CreateObject("Speedo").AddComponent(new Speedo { rb = body });
        engine.RunFrame(Frame);
        Assert.Equal(5f * 2.237f, speedo.speed, 3);
    }
}

public class CompassTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Pointer_FacesTheZAxisLevelWithTheNorthMarker_UsingTheCamerasRotationAsCoordinates()
    {
        var engine = new GameEngine();
        var north = engine.CreateObject("North");
        north.Tag = Tags.North;
        north.Transform.Position = new Vector3(300f, 50f, 1000f);
        var cam = engine.CreateObject("Cam");
        cam.Transform.Rotation = EulerMath.FromEuler(0f, 40f, 0f);
        var pointerObj = engine.CreateObject("Arrow");
        pointerObj.Transform.Position = new Vector3(-100f, 0f, 0f);
        pointerObj.AddComponent(new CompassPointer { Cam = cam.Transform });
        engine.RunFrame(Frame);

        // The target takes x and y from the camera's quaternion and only z from the marker. A yaw
        // of 40 degrees gives y = sin 20 = 0.342, so the direction from the arrow is (100, 0.342,
        // 1000) before scaling; the marker's own 300 and 50 play no part.
        var q = cam.Transform.Rotation;
        var expected = Vector3.Normalize(new Vector3(q.X, q.Y, 1000f) - pointerObj.Transform.Position);
        Assert.Equal(expected.X, pointerObj.Transform.Forward.X, 4);
        Assert.Equal(expected.Z, pointerObj.Transform.Forward.Z, 4);
    }

    [Fact]
    public void Pointer_WithoutANorthMarker_StaysAsItIsAndSaysSo()
    {
        var engine = new GameEngine();
        var log = new LogCapture(engine.Log);
        var cam = engine.CreateObject("Cam");
        var arrow = engine.CreateObject("Arrow");
        // A starting angle other than zero shows that the arrow was left alone and not reset.
        arrow.Transform.Rotation = EulerMath.FromEuler(0f, 77f, 0f);
        arrow.AddComponent(new CompassPointer { Cam = cam.Transform });
        engine.RunFrames(2, Frame);

        Assert.Equal(77f, arrow.Transform.EulerAngles.Y, 3);
        Assert.True(log.Contains("North"));
    }

    /// <summary>
    /// Euler angles read back from 0 up to 360, so a heading of -45 appears as 315.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(-45f, 315f)]
    public void Rose_TurnsWithTheCarsHeading(float heading, float roseTurn)
    {
        var engine = new GameEngine();
        var canvas = engine.CreateObject("Hud").AddComponent<Canvas>();
        var rose = engine.CreateObject("Rose", canvas.Transform).AddComponent<RectTransform>();
        var car = engine.CreateObject("Car");
        // The compass is given no Player below, so this tag is what leads it to the car.
        car.Tag = Tags.Player;
        car.Transform.Rotation = EulerMath.FromEuler(0f, heading, 0f);
        var compass = engine.CreateObject("Compass", canvas.Transform).AddComponent(new UIcompass { Compass = rose });
        engine.RunFrame(Frame);

        Assert.Same(car, compass.Player);
        // Counter-clockwise by the heading: facing east, the north mark is on the left.
        Assert.Equal(roseTurn, rose.Transform.LocalEulerAngles.Z, 2);
    }
}
