/*
 * Starts the vehicle sandboxes by name, as a user would, and checks what ends up in the scene.
 * Start registers them in a fresh scene table and boots an engine on the requested one; each test
 * then runs some frames so that the scene can build and settle before it looks objects up by tag.
 * The number after "#" in a sandbox name picks the vehicle, and the lineup without a number shows
 * all six.
 */
using Dustline.Content.Vehicles;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Game.State;
using Dustline.Sandbox.TestDrive;

namespace Dustline.Content.Tests.Vehicles;

// The sandboxes for looking at the vehicles: driving one on the test ground, and the lineup.
public class VehicleSandboxTests
{
    private static GameEngine Start(string sandbox)
    {
        var table = new SceneTable();
        TestDriveSandbox.Register(table);
        var engine = new GameEngine(scenes: table);
        // The start is asserted here, so a name that fails to load stops the test at once and not
        // later as a missing player.
        Assert.True(engine.Start(TestDriveSandbox.IndexOf(sandbox)));
        return engine;
    }

    [Theory]
    [InlineData("testdrive#3", "Monster")]
    [InlineData("testdrive-moon:ramp#5@0", "RockBuggy")]
    [InlineData("testdrive:rough#6", "SuperSand")]
    public void TestDrive_WithAVehicleNumber_PutsThatVehicleAtTheWheelOfTheChaseRig(string sandbox, string name)
    {
        var engine = Start(sandbox);
        engine.RunFrames(10);
        var player = engine.Objects.FindWithTag(Tags.Player)!;
        Assert.Equal(name, player.Name);
        // The chase camera must follow this very car, since a rig still aimed at another object
        // would show the wrong thing while the name check passed.
        Assert.Same(player.Transform, engine.Objects.FindWithTag(Tags.MainCamRig)!.GetComponent<Dustline.Game.Cameras.MyAutoCam>()!.Target);
        // Air control has its settings to read, so nothing complains every step.
        Assert.NotNull(engine.Objects.FindWithTag(Tags.MainMenu)!.GetComponent<Dustline.Game.Vehicle.AirtiltToggle>());
    }

    [Theory]
    [InlineData("lineup#1", "Truck")]
    [InlineData("lineup#6@0", "SuperSand")]
    public void LineupCloseUp_ShowsOnlyThatVehicle_InTheMiddleOfItsCamera(string sandbox, string name)
    {
        var engine = Start(sandbox);
        engine.RunFrames(30);
        var players = new List<SceneObject>();
        engine.Objects.FindAllWithTag(Tags.Player, players);
        // Wheels carry the Player tag as well as the car, so only tagged objects without a parent
        // count as vehicles.
        var car = Assert.Single(players, p => p.Transform.Parent is null);
        Assert.Equal(name, car.Name);
        var p = engine.Rendering.MainCamera!.WorldToScreenPoint(car.Transform.Position);
        // The car's origin must fall in the middle half of the width and, below, the middle three
        // fifths of the height.
        Assert.InRange(p.X, engine.Screen.Width * 0.25f, engine.Screen.Width * 0.75f);
        Assert.InRange(p.Y, engine.Screen.Height * 0.2f, engine.Screen.Height * 0.8f);
    }

    [Fact]
    public void Lineup_ParksAllSixInARow_FacingItsOwnCamera()
    {
        var engine = Start("lineup");
        engine.RunFrames(60);
        var players = new List<SceneObject>();
        engine.Objects.FindAllWithTag(Tags.Player, players);
        var roots = players.Where(p => p.Transform.Parent is null).ToList();
        // Sorting by X makes the comparison cover order as well as presence: the row must run in
        // catalogue order towards +X, with none missing or doubled.
        Assert.Equal(VehicleCatalog.All.Select(v => v.Name), roots.OrderBy(r => r.Transform.Position.X).Select(r => r.Name));
        var cam = engine.Rendering.MainCamera!;
        Assert.Equal(VehicleLineup.CameraName, cam.Object.Name);
        // A second camera, such as one left over from a chase rig, could draw over the lineup's
        // own.
        Assert.Single(engine.Rendering.Cameras);
        var screen = engine.Screen;
        foreach (var car in roots)
        {
            var p = cam.WorldToScreenPoint(car.Transform.Position);
            // The depth test matters because a point behind the camera can still project to
            // coordinates inside the screen.
            Assert.True(p.Z > 0f && p.X > 0f && p.X < screen.Width && p.Y > 0f && p.Y < screen.Height, $"{car.Name} is off the picture");
            Assert.True(car.Transform.Up.Y > 0.99f, $"{car.Name} is not standing level");
        }
    }
}
