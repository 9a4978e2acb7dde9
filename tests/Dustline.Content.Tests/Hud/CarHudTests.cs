/*
 * Drives the test-drive scene headless and checks the car's HUD: which controls show, whether
 * touch and tilt move the car, and how the speed read-out and compass follow it. DriveGround
 * builds a new engine for each case and hands back the HUD and car; input then reaches the engine
 * through one of two small sources, one for queued touches and one for a steady tilt. The read-out
 * layout test instead writes the text itself and measures it in the dial texture's pixels, so its
 * helpers convert from screen space first.
 */
using System.Numerics;
using Dustline.Content.Hud;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Scenes;
using Dustline.Engine.Storage;
using Dustline.Engine.UI;
using Dustline.Game.Hud;
using Dustline.Game.State;
using Dustline.Sandbox.TestDrive;

namespace Dustline.Content.Tests.Hud;

public class CarHudTests
{
    /// <summary>
    /// Seconds per frame, so 240 frames are 4 s of driving and 90 are 1.5 s.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Holds changes until the engine next samples its input, then applies each once in the order
    /// queued. Clearing the list keeps a touch-down from being sent again on later frames.
    /// </summary>
    private sealed class NextFrame : IInputSource
    {
        private readonly List<Action<InputState>> pending = new();
        public void Do(Action<InputState> change) => pending.Add(change);
        public void Sample(InputState input, Time time)
        {
            foreach (var c in pending) c(input);
            pending.Clear();
        }
    }

    /// <summary>
    /// A null scheme leaves the preference unset, which is how the default is tested. Screen size
    /// and input source are set before the scene starts, and three frames run before the HUD and
    /// car are looked up.
    /// </summary>
    private static (GameEngine, NextFrame, SceneObject Hud, SceneObject Car) DriveGround(int? scheme, int width = 1280, int height = 720)
    {
        var prefs = PrefStore.InMemory();
        if (scheme is int s) prefs.SetInt(PrefKeys.TurnControls, s);
        var table = new SceneTable();
        table.Add(0, TestDriveScene.SceneName, e => TestDriveScene.Build(e, new TestDriveOptions()));
        var engine = new GameEngine(prefs, table);
        engine.Screen.ReportSize(width, height);
        var input = new NextFrame();
        engine.InputSource = input;
        engine.Start(0);
        engine.RunFrames(3, Frame);
        var hud = engine.Objects.Find(ObjectNames.CarHud) ?? throw new InvalidOperationException("no HUD");
        var car = engine.Objects.FindWithTag(Tags.Player)!;
        return (engine, input, hud, car);
    }

    private static Vector2 ScreenCenter(SceneObject obj)
    {
        // Corners 0 and 2 are diagonally opposite, so their mean is the centre. The result is
        // passed on as a touch position, which relies on the HUD's world units being screen
        // pixels.
        Span<Vector3> c = stackalloc Vector3[4];
        obj.GetComponent<RectTransform>()!.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    /// <summary>
    /// With nothing stored the HUD must show the same controls as for scheme 0, and one set must be
    /// hidden whenever the other shows.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheStoredScheme_ChoosesWhichControlsShow(int? scheme, bool touch)
    {
        var (_, _, hud, _) = DriveGround(scheme);
        Assert.Equal(touch, hud.Transform.Find(CarHud.TouchControlsName)!.Object.ActiveSelf);
        Assert.Equal(!touch, hud.Transform.Find(CarHud.TiltControlsName)!.Object.ActiveSelf);
        // What the layout fixes look for by name is there.
        Assert.NotNull(hud.Transform.FindDeep(ObjectNames.DigiSpeedo)?.Object.GetComponent<Text>());
    }

    [Fact]
    public void HoldingTheGasPedal_DrivesTheCar_AndTheSpeedometersShowIt()
    {
        var (engine, input, hud, car) = DriveGround(0);
        var start = car.Transform.Position;
        var gas = hud.Transform.FindDeep("Gas")!.Object;
        // No release is ever queued, so this one touch holds the pedal through all 240 frames.
        input.Do(i => i.TouchDown(0, ScreenCenter(gas)));
        engine.RunFrames(240, Frame);

        Assert.True(Vector3.Distance(start, car.Transform.Position) > 20f);
        var text = hud.Transform.FindDeep(ObjectNames.DigiSpeedo)!.Object.GetComponent<Text>()!;
        float mph = car.GetComponent<Dustline.Engine.Physics.RigidBody>()!.Velocity.Length() * Speedo.MphPerMetrePerSecond;
        Assert.Equal(DigiSpeedo.Round(mph) + " MPH", text.Content);
        Assert.True(mph > 15f);
    }

    [Fact]
    public void TiltingTheEmulatedPhone_SteersInTheTiltScheme()
    {
        var (engine, input, hud, car) = DriveGround(1);
        float heading = car.Transform.EulerAngles.Y;
        // A hand holds the emulated phone tipped forward and to the right; the keys stay up.
        var hand = new TiltedHand(new Vector3(0.45f, 0.45f, -0.8f));
        engine.InputSource = hand;
        engine.RunFrames(90, Frame);

        var tilt = hud.Transform.FindDeep(CarHud.TiltControlsName)!.Object.GetComponent<Dustline.Game.Controls.TiltInput>()!;
        Assert.True(tilt.Steer > 0.9f && tilt.Throttle > 0.9f);
        Assert.True(engine.Input.GetAxis(InputMapper.Horizontal) > 0.9f);
        float turned = car.Transform.EulerAngles.Y - heading;
        // Angles wrap at 360: from 350 to 20 gives -330, which becomes 30. A left turn of 10
        // becomes 350 and so falls outside the accepted range.
        if (turned < 0f) turned += 360f;
        // Right, and moving.
        Assert.InRange(turned, 5f, 120f);
        Assert.True(car.GetComponent<Dustline.Engine.Physics.RigidBody>()!.Velocity.Length() > 3f);
        _ = input;
    }

    private sealed class TiltedHand : IInputSource
    {
        private readonly Vector3 acceleration;
        /// <summary>
        /// Only the direction of the given vector counts: (0.45, 0.45, -0.8) has length of about
        /// 1.02 and is scaled to 1.
        /// </summary>
        public TiltedHand(Vector3 acceleration) => this.acceleration = Vector3.Normalize(acceleration);
        public void Sample(InputState input, Time time) => input.Acceleration = acceleration;
    }

    [Fact]
    public void TheCompassRose_KeepsNorthOnTheNorthMarker_AsTheCarTurns()
    {
        var (engine, _, hud, car) = DriveGround(0);
        // The car's yaw is set directly, and one frame lets the rose follow. A yaw of 90 must
        // appear as 90 about the rose's Z axis, compared to one decimal place.
        car.Transform.Rotation = EulerMath.FromEuler(0f, 90f, 0f);
        engine.RunFrame(Frame);
        var rose = hud.Transform.FindDeep("Rose")!;
        Assert.Equal(90f, rose.LocalEulerAngles.Z, 1);
    }

    [Theory]
    [InlineData(false, 1280, 720)]
    [InlineData(true, 1280, 720)]
    [InlineData(true, 800, 600)]
    [InlineData(true, 1920, 1080)]
    [InlineData(false, 800, 600)]
    public void TheDigitalSpeed_StaysInsideTheDialsRim_AndClearOfItsNumbers(bool chinese, int width, int height)
    {
        var (engine, _, hud, _) = DriveGround(0, width, height);
        // As the game has it after a load: the layout fix's read-out size.
        Dustline.Game.Publisher.Fixes.FontFix.Apply(Dustline.Game.Publisher.Fixes.FontFix.SceneRoots(engine));
        string format = chinese ? ChineseOf(engine, DigiSpeedo.display) : DigiSpeedo.display;
        var readout = hud.Transform.FindDeep(ObjectNames.DigiSpeedo)!.Object;
        // Switched off so that the read-out keeps the text this test writes rather than the car's
        // own speed.
        readout.GetComponent<DigiSpeedo>()!.Enabled = false;
        var text = readout.GetComponent<Text>()!;
        var cluster = hud.Transform.FindDeep(CarHud.SpeedClusterName)!.Object.GetComponent<RectTransform>()!;
        var problems = new List<string>();
        // One, two and three digits, so the block is measured at different widths.
        foreach (int mph in new[] { 0, 8, 88, 199 })
        {
            text.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, mph);
            engine.RunFrame(Frame);
            var block = InDialPixels(TextBlock(text), cluster);
            var centre = new Vector2(HudArt.DialSize / 2f);
            // The rim is a circle, so if all four corners lie within it the whole block does.
            foreach (var corner in new[] { new Vector2(block.X, block.Y), new Vector2(block.XMax, block.Y), new Vector2(block.X, block.YMax), new Vector2(block.XMax, block.YMax) })
                if (Vector2.Distance(corner, centre) > HudArt.InsideRim)
                    problems.Add($"'{text.Content}' reaches the rim at {corner} ({Vector2.Distance(corner, centre):F0} px from the centre)");
            foreach (float n in HudArt.Numbers())
                if (Overlap(block, HudArt.NumberBox(n)))
                    problems.Add($"'{text.Content}' covers the dial's {n}");
            if (text.DrawnFontSize < 16) problems.Add($"'{text.Content}' is drawn at {text.DrawnFontSize}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Where a centred text's lines are, in screen pixels (y up).</summary>
    private static Rect TextBlock(Text text)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        text.Object.GetComponent<RectTransform>()!.GetWorldCorners(c);
        var box = Rect.FromMinMax(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
        // Screen pixels per layout unit: a rectangle 50 units high that covers 100 pixels gives 2,
        // and the text's size is scaled by the same factor.
        float scale = box.Height / text.Object.GetComponent<RectTransform>()!.Rect.Height;
        var size = text.TextSize * scale;
        return new Rect(box.Center.X - size.X / 2f, box.Center.Y - size.Y / 2f, size.X, size.Y);
    }

    /// <summary>A screen rectangle in the dial texture's pixels (y down), the dial covering the cluster.</summary>
    private static Rect InDialPixels(Rect screen, RectTransform cluster)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        cluster.GetWorldCorners(c);
        // Texture pixels per screen pixel, taken from the cluster's height and used for both axes,
        // so the cluster must be square. Drawn at half the dial's size, it gives 2. Y is measured
        // down from the cluster's top, which is why the block's upper edge, YMax, becomes its Y.
        float k = HudArt.DialSize / (c[2].Y - c[0].Y);
        return new Rect((screen.X - c[0].X) * k, (c[2].Y - screen.YMax) * k, screen.Width * k, screen.Height * k);
    }

    /// <summary>
    /// Strict comparisons, so boxes that only share an edge do not overlap: spans 0 to 10 and 10 to
    /// 20 are clear of each other.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static string ChineseOf(GameEngine e, string english)
    {
        // The packaged resources are registered before the table is loaded from them. The English
        // format string is the lookup key, and First throws if the table has no entry for it.
        Dustline.Content.Resources.PackagedResources.Register(e.Resources);
        var table = e.Resources.LoadText(Dustline.Game.Publisher.Translation.TranslatorManager.FilePath)!;
        return Dustline.Game.Publisher.Translation.TranslatorEntry.Deserialize(table).First(t => t.key == english).value;
    }
}
