using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Storage;
using Dustline.Game.State;
using Dustline.Game.Vehicle;

namespace Dustline.Game.Tests.Vehicle;

// Air control: the car's AirTilt and the menu object's AirtiltToggle that feeds and switches it.
public class AirControlTests
{
    private const float Step = 0.02f;

    /// <summary>A car hanging in still air (gravity off) above optional ground, and the menu object with the settings.</summary>
    private sealed class AirScene
    {
        public GameEngine Engine = null!;
        public SceneObject Car = null!;
        public RigidBody Body = null!;
        public AirTilt Air = null!;
        public SceneObject Menu = null!;
        public AirtiltToggle Toggle = null!;
        public SceneObject[] Lights = new SceneObject[3];

        public static AirScene Create(PrefStore? prefs = null, float? groundBelow = null, float heading = 0f, float mass = 1500f, bool menu = true, bool car = true)
        {
            var s = new AirScene { Engine = new GameEngine(prefs ?? PrefStore.InMemory()) };
            var e = s.Engine;
            e.Physics.Gravity = Vector3.Zero;
            if (car)
            {
                s.Car = e.CreateObject("Car", active: false);
                s.Car.Tag = Tags.Player;
                s.Car.Transform.SetPositionAndRotation(new Vector3(0f, 10f, 0f), EulerMath.FromEuler(0f, heading, 0f));
                s.Body = s.Car.AddComponent(new RigidBody { Mass = mass, AngularDrag = 0f, Drag = 0f });
                s.Car.AddComponent(new BoxCollider { Size = new Vector3(1.4f, 0.6f, 3.4f) });
                var gca = e.CreateObject("GCa", s.Car.Transform);
                gca.Transform.LocalPosition = new Vector3(0f, -0.4f, 0f);
                s.Air = s.Car.AddComponent(new AirTilt { GCa = gca.Transform });
                s.Car.SetActive(true);
            }
            if (groundBelow is float drop)
            {
                // Top face exactly `drop` below the ray's origin.
                var ground = e.CreateObject("Ground");
                ground.Transform.Position = new Vector3(0f, 10f - 0.4f - drop - 0.5f, 0f);
                ground.AddComponent(new BoxCollider { Size = new Vector3(40f, 1f, 40f) });
            }
            if (menu)
            {
                s.Menu = e.CreateObject(ObjectNames.Menu);
                s.Menu.Tag = Tags.MainMenu;
                for (int i = 0; i < 3; i++) s.Lights[i] = e.CreateObject("onLight" + (i + 1), s.Menu.Transform);
                s.Toggle = s.Menu.AddComponent(new AirtiltToggle { onLight1 = s.Lights[0], onLight2 = s.Lights[1], onLight3 = s.Lights[2] });
            }
            return s;
        }

        public void SetInput(float vertical, float horizontal = 0f, float jump = 0f)
        {
            Engine.Input.SetAxis("Vertical", vertical);
            Engine.Input.SetAxis("Horizontal", horizontal);
            Engine.Input.SetAxis("Jump", jump);
        }

        /// <summary>Angular velocity in the car's own frame (x right, y up, z forward), rad/s.</summary>
        public Vector3 LocalSpin => Vector3.Transform(Body.AngularVelocity, Quaternion.Inverse(Car.Transform.Rotation));

        public bool[] LightStates => Lights.Select(l => l.ActiveSelf).ToArray();
    }

    private static PrefStore Stored(int? airTilt = null, int? airPref = null)
    {
        var prefs = PrefStore.InMemory();
        if (airTilt is int t) prefs.SetInt(PrefKeys.AirTilt, t);
        if (airPref is int p) prefs.SetInt(PrefKeys.AirPref, p);
        return prefs;
    }

    // One physics step of spin from rest, in the car's frame, per unit of rotatespeed (4).
    [Theory]
    // buttons: throttle pitches the nose down (+x), reverse up, steering right rolls right (−z)
    [InlineData(1, 1f, 0f, 0f, 0f, -1f, 1f, 0f, 0f)]
    [InlineData(1, -0.5f, 0f, 0f, 0f, -1f, -0.5f, 0f, 0f)]
    [InlineData(1, 0f, 1f, 0f, 0f, -1f, 0f, 0f, -1f)]
    // tilt, device flat on a table: the pitch term is the 0.75 g offset, no roll
    [InlineData(0, 1f, 1f, 0f, 0f, -1f, 0.75f, 0f, 0f)]
    // tilt, device held at the neutral angle and tipped right: roll only, the channels ignored
    [InlineData(0, 1f, 0f, 0.5f, -0.75f, -0.66f, 0f, 0f, -0.5f)]
    public void InTheAir_SpinsTheCarAtRotatespeedPerUnitOfInput(int airPref, float vertical, float horizontal, float ax, float ay, float az, float pitch, float yaw, float roll)
    {
        var s = AirScene.Create(Stored(airPref: airPref));
        s.Engine.Input.Acceleration = new Vector3(ax, ay, az);
        s.SetInput(vertical, horizontal);

        s.Engine.RunFrame(Step);

        var expected = new Vector3(pitch, yaw, roll) * s.Air.rotatespeed * Step;
        var spin = s.LocalSpin;
        Assert.Equal(airPref, s.Air.AirPref);
        Assert.Equal(expected.X, spin.X, 4);
        Assert.Equal(expected.Y, spin.Y, 4);
        Assert.Equal(expected.Z, spin.Z, 4);
    }

    // With no phone to tilt (the desktop, a headless run) the accelerometer reads the hand-held
    // rest; a jump in tilt mode must not pitch the nose down on its own.
    [Fact]
    public void TiltMode_WithNobodyTilting_LeavesTheCarAlone()
    {
        var s = AirScene.Create(Stored(airPref: 0));
        s.SetInput(0f, 0f);

        s.Engine.RunFrames(3, Step);

        Assert.Equal(0, s.Air.AirPref);
        Assert.Equal(0f, s.LocalSpin.Length(), 4);
    }

    // The torque is in the car's own frame, independent of its mass: a car facing east pitches
    // about the world's z axis, and a truck turns as fast as a buggy.
    [Theory]
    [InlineData(90f, 1500f)]
    [InlineData(90f, 4200f)]
    [InlineData(210f, 600f)]
    public void ButtonPitch_TurnsAboutTheCarsOwnLateralAxis_WhateverItsHeadingAndMass(float heading, float mass)
    {
        var s = AirScene.Create(Stored(airPref: 1), heading: heading, mass: mass);
        s.SetInput(1f);
        var noseBefore = s.Car.Transform.Forward.Y;

        s.Engine.RunFrames(10, Step);

        var right = s.Car.Transform.Right;
        var w = s.Body.AngularVelocity;
        Assert.Equal(10f * s.Air.rotatespeed * Step, w.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(w), right) > 0.999f);
        Assert.True(s.Car.Transform.Forward.Y < noseBefore - 0.01f, "the nose did not go down");
    }

    [Fact]
    public void SteeringRight_InButtonMode_RollsTheCarToTheRight()
    {
        var s = AirScene.Create(Stored(airPref: 1), heading: 40f);
        s.SetInput(0f, 1f);
        s.Engine.RunFrames(10, Step);
        Assert.True(s.Car.Transform.Right.Y < -0.01f, "the right side did not drop");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void HandbrakeHeld_InTheAir_GivesNoRotation(int airPref)
    {
        var s = AirScene.Create(Stored(airPref: airPref));
        s.SetInput(1f, 1f, 0.2f);
        s.Engine.RunFrames(5, Step);
        Assert.Equal(Vector3.Zero, s.Body.AngularVelocity);
    }

    // Air control ends once ground lies within ACheckH (3.5 m) below GCa.
    [Theory]
    [InlineData(3.4f, false)]
    [InlineData(3.6f, true)]
    public void GroundWithinTheCheckHeight_StopsAirControl(float groundBelow, bool spins)
    {
        var s = AirScene.Create(Stored(airPref: 1), groundBelow: groundBelow);
        s.SetInput(1f);
        s.Engine.RunFrame(Step);
        Assert.Equal(!spins, s.Air.isGrounded());
        Assert.Equal(spins, s.Body.AngularVelocity.Length() > 1e-4f);
    }

    [Fact]
    public void WithoutTheMenuObject_AppliesNoTorqueAndLogsTheError()
    {
        var s = AirScene.Create(menu: false);
        var log = new LogCapture(s.Engine.Log);
        s.SetInput(1f, 1f);
        s.Engine.RunFrames(3, Step);
        Assert.Equal(Vector3.Zero, s.Body.AngularVelocity);
        Assert.True(log.Count(LogLevel.Error) > 0);
    }

    /// <summary>Records what the settings read during the first frame's updates, before their first late update.</summary>
    private sealed class FirstFrameProbe : Behaviour
    {
        public AirtiltToggle? Toggle;
        public int? SeenPref;
        public bool[]? SeenLights;
        public SceneObject[] Lights = Array.Empty<SceneObject>();

        protected override void OnUpdate()
        {
            if (SeenPref != null || Toggle is null) return;
            SeenPref = Toggle.AirPref;
            SeenLights = Lights.Select(l => l.ActiveSelf).ToArray();
        }
    }

    // An absent "AirPref" reads as buttons before the first frame and as tilt ever after; the
    // car's first physics step therefore runs in button mode.
    [Theory]
    [InlineData(null, 1, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 0, 0)]
    public void AirPref_ReadsButtonsBeforeTheFirstFrame_AndTiltLaterWhenNothingIsStored(int? stored, int firstFrame, int later)
    {
        var s = AirScene.Create(Stored(airPref: stored));
        var probe = s.Engine.CreateObject("Probe").AddComponent(new FirstFrameProbe { Toggle = s.Toggle, Lights = s.Lights });
        s.SetInput(1f);
        // A phone lying flat, so tilt mode shows its pitch term.
        s.Engine.Input.Acceleration = new Vector3(0f, 0f, -1f);

        s.Engine.RunFrame(Step);
        float firstStepPitch = s.LocalSpin.X;
        s.Engine.RunFrames(2, Step);

        Assert.Equal(firstFrame, probe.SeenPref);
        Assert.Equal(new[] { false, firstFrame == 0, firstFrame == 1 }, probe.SeenLights);
        // The car's first step took the value read before the first frame.
        Assert.Equal((firstFrame == 1 ? 1f : 0.75f) * s.Air.rotatespeed * Step, firstStepPitch, 4);
        Assert.Equal(later, s.Toggle.AirPref);
        Assert.Equal(later, s.Air.AirPref);
        Assert.Equal(new[] { false, later == 0, later == 1 }, s.LightStates);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void StoredAirTilt_SwitchesTheCarsAirControlAndTheOffIndicator(int? stored, bool on)
    {
        var s = AirScene.Create(Stored(airTilt: stored, airPref: 1));
        s.SetInput(1f);
        s.Engine.RunFrames(2, Step);

        Assert.Equal(on, s.Air.Enabled);
        Assert.Equal(new[] { !on, false, on }, s.LightStates);
        Assert.Equal(on, s.Body.AngularVelocity.Length() > 0f);
    }

    [Fact]
    public void Buttons_StoreAndSaveTheirKeys_AndTheChangeHoldsOnTheNextFrames()
    {
        var s = AirScene.Create(Stored(airPref: 1));
        var prefs = s.Engine.Prefs;
        s.Engine.RunFrame(Step);

        s.Toggle.AirtiltOFF();
        Assert.Equal(0, prefs.GetInt(PrefKeys.AirTilt, -1));
        Assert.False(prefs.HasUnsavedChanges);
        Assert.False(s.Air.Enabled);
        Assert.True(s.Lights[0].ActiveSelf);
        s.Engine.RunFrames(2, Step);
        Assert.False(s.Air.Enabled);
        Assert.Equal(new[] { true, false, false }, s.LightStates);

        s.Toggle.AirtiltON();
        Assert.Equal(1, prefs.GetInt(PrefKeys.AirTilt, -1));
        Assert.False(prefs.HasUnsavedChanges);
        Assert.True(s.Air.Enabled);
        Assert.False(s.Lights[0].ActiveSelf);

        s.Toggle.AirPrefONE();
        Assert.Equal(0, prefs.GetInt(PrefKeys.AirPref, -1));
        Assert.False(prefs.HasUnsavedChanges);
        s.Engine.RunFrame(Step);
        Assert.Equal(0, s.Toggle.AirPref);
        Assert.Equal(new[] { false, true, false }, s.LightStates);
        // The car copies the setting in its physics step, which comes before the re-read.
        s.Engine.RunFrame(Step);
        Assert.Equal(0, s.Air.AirPref);

        s.Toggle.AirPrefTWO();
        Assert.Equal(1, prefs.GetInt(PrefKeys.AirPref, -1));
        Assert.False(prefs.HasUnsavedChanges);
        s.Engine.RunFrame(Step);
        Assert.Equal(new[] { false, false, true }, s.LightStates);
    }

    [Fact]
    public void AKeyWrittenElsewhere_TakesEffectOnTheNextFrame()
    {
        var s = AirScene.Create(Stored(airPref: 1));
        s.Engine.RunFrame(Step);
        s.Engine.Prefs.SetInt(PrefKeys.AirTilt, 0);
        s.Engine.RunFrame(Step);
        Assert.False(s.Air.Enabled);
    }

    // In the main menu there is no car: the buttons still store and save, but nothing is
    // switched and no light changes, neither by the buttons nor by the per-frame re-read.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutACar_TheButtonsOnlyStoreTheSetting(bool lightsOn)
    {
        var s = AirScene.Create(Stored(airTilt: 1, airPref: 1), car: false);
        foreach (var l in s.Lights) l.SetActive(lightsOn);
        bool[] authored = [lightsOn, lightsOn, lightsOn];
        s.Engine.RunFrame(Step);
        Assert.Equal(authored, s.LightStates);

        s.Toggle.AirtiltOFF();
        Assert.Equal(0, s.Engine.Prefs.GetInt(PrefKeys.AirTilt, -1));
        Assert.False(s.Engine.Prefs.HasUnsavedChanges);
        Assert.Equal(authored, s.LightStates);
        s.Engine.RunFrame(Step);
        Assert.Equal(authored, s.LightStates);

        s.Toggle.AirtiltON();
        Assert.Equal(1, s.Engine.Prefs.GetInt(PrefKeys.AirTilt, -1));
        Assert.False(s.Engine.Prefs.HasUnsavedChanges);
        s.Toggle.AirPrefONE();
        s.Engine.RunFrame(Step);
        Assert.Equal(authored, s.LightStates);
    }
}
