using System.Numerics;
using Dustline.Content.Races;
using Dustline.Content.Tests.Races;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Engine.UI;
using Dustline.Game.Cameras;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Replay;

/// <summary>Keys held down, frame after frame, until let go, through the game's own mapping.</summary>
internal sealed class HeldKeys : IInputSource
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressed = new();
    private readonly InputMapper mapper = new() { EmulateTilt = false };

    public void Hold(Key key) => held.Add(key);
    public void Release(Key key) => held.Remove(key);
    public void Press(Key key) => pressed.Add(key);

    public void Sample(InputState input, Time time)
    {
        for (var k = Key.None + 1; k < Key.Count; k++) input.SetKey(k, held.Contains(k) || pressed.Contains(k));
        pressed.Clear();
        mapper.Apply(input, time.UnscaledDeltaTime);
    }
}

/// <summary>
/// Photo mode in a time trial on a real track: the camera flies where it is sent but never into
/// the ground, through a barrier or beyond its tether; the game stands still and its interface
/// goes while it is open; a photo is saved with a message naming the file, and one that cannot
/// be written is a message too, never the end of the game.
/// </summary>
public class PhotoModeTests
{
    private static readonly int MesaClimb = GameScenes.TrackIndex(Region.Desert, 4);

    private static (GameEngine Engine, RaceScene Scene, PhotoMode Photo, HeldKeys Keys) Race()
    {
        var (engine, _, scene) = RaceEngines.Load(MesaClimb);
        var keys = new HeldKeys();
        engine.InputSource = keys;
        engine.RunFrames(30, RaceEngines.Frame);
        scene.StartRun();
        engine.RunFrames(30, RaceEngines.Frame);
        return (engine, scene, engine.Objects.FindFirst<PhotoMode>()!, keys);
    }

    private static float GroundUnder(GameEngine engine, Vector3 p)
    {
        float y = engine.Objects.FindFirst<Terrain>()!.SampleHeight(p);
        engine.Physics.QueriesHitTriggers = false;
        if (engine.Physics.Raycast(p + Vector3.UnitY * 50f, -Vector3.UnitY, out var hit, 100f, PhysicsWorld.DefaultRaycastLayers,
                engine.Objects.FindWithTag(Tags.Player)!.GetComponent<RigidBody>()))
            y = MathF.Max(y, hit.Point.Y);
        engine.Physics.QueriesHitTriggers = true;
        return y;
    }

    // Each way of driving the camera where it must not go, flown for seconds; every frame it stays clear.
    [Theory]
    [InlineData("down into the ground", Key.Q, Key.None)]
    [InlineData("down and forward, fast", Key.Q, Key.W)]
    [InlineData("backward and down, the slope behind", Key.S, Key.Q)]
    public void ThePhotoCamera_NeverGoesIntoTheGround(string why, Key first, Key second)
    {
        var (engine, _, photo, keys) = Race();
        keys.Press(Key.P);
        engine.RunFrame(RaceEngines.Frame);
        Assert.True(photo.IsOpen);
        keys.Hold(first);
        if (second != Key.None) keys.Hold(second);
        keys.Hold(Key.LeftShift);
        float lowest = float.MaxValue;
        for (int f = 0; f < 60 * 5; f++)
        {
            engine.RunFrame(RaceEngines.Frame);
            var at = photo.CameraPosition;
            lowest = MathF.Min(lowest, at.Y - GroundUnder(engine, at));
        }
        Assert.True(lowest >= CameraClearance.DefaultClearance - 0.05f, $"{why}: the camera came within {lowest:0.00} m of the ground");
        engine.Dispose();
    }

    [Fact]
    public void ThePhotoCamera_StopsAtABarrier_AndStaysWithinItsTetherOfTheCar()
    {
        var (engine, scene, photo, keys) = Race();
        // The car stood before the first checkpoint's barrier, the camera behind the car looking at the barrier.
        var gate = scene.Course!.Checkpoints[0];
        var blocker = gate.Blocker.Transform;
        var car = scene.Vehicle!.GetComponent<RigidBody>()!;
        // Well short of the checkpoint's trigger, so its barrier stays up.
        car.Teleport(blocker.Position - blocker.Forward * 24f + Vector3.UnitY * 1.5f, blocker.Rotation);
        car.Velocity = Vector3.Zero;
        engine.RunFrames(20, RaceEngines.Frame);
        photo.Open();
        Assert.True(gate.Blocker.ActiveSelf);
        photo.PlaceCamera(blocker.Position - blocker.Forward * 5f + Vector3.UnitY * 1f, blocker.Rotation);

        keys.Hold(Key.W);
        engine.RunFrames(60 * 3, RaceEngines.Frame);
        float before = Vector3.Dot(photo.CameraPosition - blocker.Position, blocker.Forward);
        Assert.True(before < -0.2f, $"the camera went {before:0.00} m past the barrier's middle");

        // Back and up, as far as it goes: never further than the tether from the car.
        keys.Release(Key.W);
        keys.Hold(Key.S);
        keys.Hold(Key.E);
        keys.Hold(Key.LeftShift);
        engine.RunFrames(60 * 6, RaceEngines.Frame);
        float away = Vector3.Distance(photo.CameraPosition, scene.Vehicle!.Transform.Position);
        Assert.InRange(away, PhotoMode.Tether - 3f, PhotoMode.Tether + 1f);
        engine.Dispose();
    }

    [Fact]
    public void PhotoMode_StopsTheGame_HidesTheInterface_AndPutsBothBackOnClosing()
    {
        var (engine, scene, photo, keys) = Race();
        var timer = scene.Vehicle!.GetComponent<Game.Race.TTender>()!;
        var hud = engine.Objects.Find(ObjectNames.TimeTrialHud)!.GetComponent<Canvas>()!;
        var arrow = engine.Objects.Find(DirectionArrow.MountName)!;
        var view = engine.Rendering.MainCamera!;

        keys.Press(Key.P);
        engine.RunFrames(2, RaceEngines.Frame);
        float stopped = timer.Ttimer;
        engine.RunFrames(60, RaceEngines.Frame);
        Assert.Equal(stopped, timer.Ttimer);
        Assert.Equal(0f, engine.Time.TimeScale);
        Assert.False(hud.Enabled);
        Assert.False(arrow.ActiveSelf);
        Assert.True(engine.UI.GuiHidden);
        Assert.NotSame(view, engine.Rendering.MainCamera);
        // Flying about the car makes no garbage.
        keys.Hold(Key.A);
        engine.RunFrames(30, RaceEngines.Frame);
        Assert.Equal(0, Allocations.Steady(() => engine.RunFrames(60, RaceEngines.Frame)));
        keys.Release(Key.A);

        // Escape closes it; the pause panel does not open on the same press.
        keys.Press(Key.Escape);
        engine.RunFrames(2, RaceEngines.Frame);
        Assert.False(photo.IsOpen);
        Assert.False(engine.Objects.FindFirst<Game.Menus.Pause2>()!.IsPaused);
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.True(hud.Enabled);
        Assert.True(arrow.ActiveSelf);
        Assert.False(engine.UI.GuiHidden);
        Assert.Same(view, engine.Rendering.MainCamera);
        engine.RunFrames(30, RaceEngines.Frame);
        Assert.True(timer.Ttimer > stopped);
        engine.Dispose();
    }

    // What the window does with a picture: saved, or refused with a reason; either way a message, and the game goes on.
    [Theory]
    [InlineData(null, "Photo saved: ")]
    [InlineData("the disk is full", "The photo could not be saved: the disk is full")]
    public void APhoto_IsSavedInThePicturesFolder_WithAMessageNamingTheFile_OrSaysWhyNot(string? failure, string message)
    {
        string folder = Path.Combine(Path.GetTempPath(), "dustline-photos-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (engine, _, photo, _) = Race();
            photo.folder = folder;
            photo.Open();
            engine.RunFrame(RaceEngines.Frame);
            photo.TakePhoto();
            engine.RunFrame(RaceEngines.Frame);
            // The backend takes the request after drawing the frame, the photo panel not in it.
            Assert.False(photo.panel!.ActiveSelf);
            string path = engine.Screen.TakePlayerScreenshotRequest()!;
            Assert.StartsWith(Path.Combine(folder, PhotoMode.FilePrefix + "-"), path);
            Assert.EndsWith(".png", path);
            engine.Screen.ReportPlayerScreenshot(path, failure);
            engine.RunFrames(2, RaceEngines.Frame);

            Assert.Null(engine.Screen.ScreenshotFailure);
            Assert.StartsWith(message, photo.LastMessage);
            if (failure is null) Assert.Contains(path, photo.LastMessage);
            Assert.True(photo.messageBox!.ActiveSelf);
            Assert.True(photo.panel.ActiveSelf);
            Assert.True(photo.IsOpen);
            engine.Dispose();
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void APicturesFolderThatCannotBeMade_IsAMessage_AndNoPictureIsAskedFor()
    {
        string file = Path.GetTempFileName();
        try
        {
            var (engine, _, photo, _) = Race();
            photo.folder = Path.Combine(file, "Dustline");
            photo.Open();
            photo.TakePhoto();
            engine.RunFrame(RaceEngines.Frame);
            Assert.Null(engine.Screen.TakePlayerScreenshotRequest());
            Assert.StartsWith("The photo could not be saved: ", photo.LastMessage);
            Assert.True(photo.IsOpen);
            engine.Dispose();
        }
        finally
        {
            File.Delete(file);
        }
    }
}
