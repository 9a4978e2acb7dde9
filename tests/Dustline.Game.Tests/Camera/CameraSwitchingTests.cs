/*
 * Tests the components that switch, place or configure cameras. Two of them cycle through a list
 * of objects, two flip a pair of cameras, and the rest follow a tagged anchor, look at a tagged
 * point or set clip planes. Scenes are built by hand on a gravity-free engine, and a single frame
 * usually lets start-up code run before the first check. Input goes through NextFrameInput, which
 * applies a queued change inside the next frame and then forgets it, so a press and its release
 * are queued around separate frames.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Engine.UI;
using Dustline.Game.Cameras;
using Dustline.Game.State;
using static Dustline.Game.Tests.Cameras.CameraFixtures;

namespace Dustline.Game.Tests.Cameras;

public class CameraSwitchingTests
{
    private static Text NewLabel(GameEngine engine, string text = "") =>
        engine.CreateObject("Label").AddComponent(new Text { Content = text });

    /// <summary>
    /// The index in the name lets the label tests tell which entry is meant, and starting active
    /// makes it visible when a component switches one off.
    /// </summary>
    private static SceneObject[] Views(GameEngine engine, int count, bool active = true)
    {
        var views = new SceneObject[count];
        for (int i = 0; i < count; i++) views[i] = engine.CreateObject("View" + i, active);
        return views;
    }

    /// <summary>
    /// Returns indices in ascending order, so a result can be compared with a literal array; an
    /// entry left on by mistake appears as an extra number.
    /// </summary>
    private static int[] ActiveIndices(SceneObject[] views) =>
        Enumerable.Range(0, views.Length).Where(i => views[i].ActiveSelf).ToArray();

    [Fact]
    public void ListCycler_AtStartSetsOnlyTheFirstFourEntries_ThenCyclesThroughAllAndWraps()
    {
        var engine = NewEngine();
        // Five entries, one more than the four that start-up sets, so that the difference shows.
        var views = Views(engine, 5);
        var cycler = engine.CreateObject("Switch").AddComponent(new CameraSwitch { objects = views });
        engine.RunFrame(Step);

        // The fifth entry keeps the state the scene gave it.
        Assert.Equal(new[] { 0, 4 }, ActiveIndices(views));

        var seen = new List<int[]>();
        // Five steps from index 0 visit 1, 2, 3, 4 and then wrap to 0. The first step also
        // switches off entry 4, which start-up had left on, so a step sets the complete list and
        // not just the old and new entries.
        for (int i = 0; i < 5; i++)
        {
            cycler.NextCamera();
            seen.Add(ActiveIndices(views));
        }
        Assert.Equal(new[] { new[] { 1 }, new[] { 2 }, new[] { 3 }, new[] { 4 }, new[] { 0 } }, seen);
        Assert.Equal(0, cycler.CurrentActiveObject);
    }

    [Fact]
    public void ListCycler_WithAnEmptyList_OnlyResetsItsIndex()
    {
        var engine = NewEngine();
        var cycler = engine.CreateObject("Switch").AddComponent(new CameraSwitch());
        engine.RunFrame(Step);

        // Called twice with nothing to select: neither call may throw or let the index creep
        // upward.
        cycler.NextCamera();
        cycler.NextCamera();

        Assert.Equal(0, cycler.CurrentActiveObject);
    }

    [Fact]
    public void Toggletest_NamesTheActiveEntry_AndReenablingResetsIndexAndLabelButNotTheObjects()
    {
        var engine = NewEngine();
        var views = Views(engine, 3);
        var label = NewLabel(engine);
        var toggle = engine.CreateObject("Toggle").AddComponent(new toggletest { objects = views, camSwitchButton = label });
        // No frame has run yet, so the label is written as soon as the component is added and
        // enabled.
        Assert.Equal("View0", label.Content);

        toggle.NextCamera();
        toggle.NextCamera();
        Assert.Equal("View2", label.Content);
        Assert.Equal(new[] { 2 }, ActiveIndices(views));

        // Enabling again resets index and label to the first entry but leaves View2 as the active
        // object, so label and view disagree until the next step.
        toggle.Enabled = false;
        toggle.Enabled = true;

        Assert.Equal(0, toggle.CurrentActiveObject);
        Assert.Equal("View0", label.Content);
        Assert.Equal(new[] { 2 }, ActiveIndices(views));
        // The step counts from the reset index, 0 to 1. Counting from View2 would have wrapped to
        // View0.
        toggle.NextCamera();
        Assert.Equal("View1", label.Content);
    }

    [Fact]
    public void Toggletest_WithAnEmptyList_LeavesTheLabel()
    {
        var engine = NewEngine();
        var label = NewLabel(engine, "unchanged");
        var toggle = engine.CreateObject("Toggle").AddComponent(new toggletest { camSwitchButton = label });

        // With no entry to name, the label keeps its text rather than being blanked.
        toggle.NextCamera();

        Assert.Equal("unchanged", label.Content);
        Assert.Equal(0, toggle.CurrentActiveObject);
    }

    [Fact]
    public void CamSwitch2_PressingTwiceRestoresThePair_AndAnEqualPairStaysEqual()
    {
        var engine = NewEngine();
        var main = AddCamera(engine.CreateObject("Main"));
        var top = AddCamera(engine.CreateObject("Top"));
        var sw = engine.CreateObject("Switch").AddComponent(new CamSwitch2 { camer_main = main, camer_top = top });
        var input = NextFrameInput.On(engine);
        engine.RunFrame(Step);
        Assert.Equal((true, false), (main.Enabled, top.Enabled));

        // A tap inside the button: GUI y 40…190 from the top is 530…680 from the bottom of 720.
        input.Do(i => i.TouchDown(0, new Vector2(200f, 600f)));
        // The second frame shows that holding the finger down does not act either.
        engine.RunFrames(2, Step);
        Assert.Equal((true, false), (main.Enabled, top.Enabled)); // a press acts when the finger lifts
        input.Do(i => i.TouchUp(0));
        engine.RunFrames(2, Step);
        Assert.Equal((false, true), (main.Enabled, top.Enabled));

        // Calls the same action directly, without a touch; a second flip brings back the starting
        // pair.
        sw.Press();
        Assert.Equal((true, false), (main.Enabled, top.Enabled));

        // Both cameras are now on, and a press turns both off. The flags are inverted one by one,
        // not exchanged, so a pair that has become equal stays equal.
        top.Enabled = true;
        sw.Press();
        Assert.Equal((false, false), (main.Enabled, top.Enabled));
    }

    [Fact]
    public void CamSwitch2_AClickOutsideTheButton_ChangesNothing()
    {
        var engine = NewEngine();
        var main = AddCamera(engine.CreateObject("Main"));
        var top = AddCamera(engine.CreateObject("Top"));
        engine.CreateObject("Switch").AddComponent(new CamSwitch2 { camer_main = main, camer_top = top });
        var input = NextFrameInput.On(engine);
        engine.RunFrame(Step);

        // Inside the rectangle if y were measured from the bottom, outside from the top.
        input.Do(i => i.TouchDown(0, new Vector2(200f, 100f)));
        engine.RunFrame(Step);
        // The release is needed for a fair test: a press acts on release, so without it nothing
        // would change even inside the button.
        input.Do(i => i.TouchUp(0));
        engine.RunFrames(2, Step);

        Assert.Equal((true, false), (main.Enabled, top.Enabled));
    }

    [Fact]
    public void TwoCameraToggle_FlipsBothCamerasOnlyInTheFrameTheButtonGoesDown()
    {
        var engine = NewEngine();
        var rear = AddCamera(engine.CreateObject("Rear"));
        var driver = AddCamera(engine.CreateObject("Driver"));
        // Written with its full name because the list cycler tested above is also called
        // CameraSwitch.
        engine.CreateObject("Switch").AddComponent(new Dustline.Game.Vehicle.CameraSwitch { rearCamera = rear, driverCamera = driver });
        var input = NextFrameInput.On(engine);
        engine.RunFrame(Step);
        Assert.Equal((true, false), (rear.Enabled, driver.Enabled));

        // Held for three frames: one flip.
        input.Do(i => i.SetButton("OnMouseDown", true));
        engine.RunFrames(3, Step);
        Assert.Equal((false, true), (rear.Enabled, driver.Enabled));

        // The button has to be seen up for a frame before it can go down again; without the
        // release the second press would not count as a new one.
        input.Do(i => i.SetButton("OnMouseDown", false));
        engine.RunFrame(Step);
        input.Do(i => i.SetButton("OnMouseDown", true));
        engine.RunFrame(Step);
        Assert.Equal((true, false), (rear.Enabled, driver.Enabled));
    }

    [Fact]
    public void HoodCam_ActivatorSwitchesTheAnchorOffAndOnAgain_PointerSitsOnItAfterTheUpdates()
    {
        var engine = NewEngine();
        var (car, _) = SpawnCar(engine, Vector3.Zero, Vector3.Zero);
        // The anchor is a child of the car, so its world position and rotation change whenever the
        // car moves.
        var anchor = engine.CreateObject("HoodAnchor", car.Transform);
        anchor.Tag = Tags.HoodCam;
        anchor.Transform.LocalPosition = new Vector3(0f, 1.5f, 1f);
        var hoodCam = engine.CreateObject("HoodCamera");
        hoodCam.AddComponent<HoodCamPointer>();
        // Added while the anchor is active, which is when a lookup by tag can find it and the
        // activator can keep the reference.
        var activator = engine.CreateObject("HoodMode").AddComponent<HoodCamActivator>();

        // Moving and turning the car after everything is set up means a pose copied only once at
        // the start would be out of date.
        car.Transform.SetPositionAndRotation(new Vector3(5f, 0f, 5f), EulerMath.FromEuler(0f, 90f, 0f));
        engine.RunFrame(Step);
        AssertNear(anchor.Transform.Position, hoodCam.Transform.Position);
        // Rotation is compared as an angle because a quaternion and its negative describe the same
        // orientation.
        Assert.True(CameraFixtures.AngleBetween(anchor.Transform.Rotation, hoodCam.Transform.Rotation) < 0.01f);

        activator.Enabled = false;
        Assert.False(anchor.ActiveSelf);
        // The tag lookup cannot see an inactive anchor; the activator remembers it.
        activator.Enabled = true;
        Assert.True(anchor.ActiveSelf);
    }

    [Fact]
    public void SmplCamLook_TurnsTowardTheAltCamPointEveryFrame()
    {
        var engine = NewEngine();
        var point = engine.CreateObject("AltPoint");
        point.Tag = Tags.AltCam;
        point.Transform.Position = new Vector3(10f, 0f, 0f);
        // The looker stays at the origin, so the direction it should face is simply the point's
        // position made unit length.
        var looker = engine.CreateObject("Looker").AddComponent<SmplCamLook>();

        engine.RunFrame(Step);
        AssertNear(Vector3.UnitX, looker.Transform.Forward);

        // The second position would go unnoticed by code that turns only once; here the forward
        // axis has to follow from +X to −Z.
        point.Transform.Position = new Vector3(0f, 0f, -10f);
        engine.RunFrame(Step);
        AssertNear(-Vector3.UnitZ, looker.Transform.Forward);
        // The target was never assigned by the test, so it must have been found through the tag.
        Assert.Same(point.Transform, looker.target);
    }

    [Fact]
    public void CamClippingSetter_SetsTheMainCamerasClipPlanesAndHdr()
    {
        var engine = NewEngine();
        // Created first and left untagged, so a setter that took the first camera it met would
        // change the wrong one.
        var other = AddCamera(engine.CreateObject("Other"));
        var main = AddCamera(engine.CreateObject("Main"), Dustline.Engine.Rendering.Camera.MainCameraTag);
        engine.CreateObject("Setter").AddComponent<CamClippingSetter>();

        engine.RunFrame(Step);

        Assert.Equal((0.4f, 7000f, true), (main.NearClip, main.FarClip, main.AllowHdr));
        // The second camera keeps the values it was created with, which shows that the change is
        // limited to the main one.
        Assert.Equal((0.3f, 1000f, false), (other.NearClip, other.FarClip, other.AllowHdr));
    }
}
