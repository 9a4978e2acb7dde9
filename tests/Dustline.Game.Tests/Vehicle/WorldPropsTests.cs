/*
 * Checks small world-prop components: scene gravity setters, constant-rate spinners, a component
 * that switches detail levels off, and a character that shoves loose bodies. Each test builds its
 * own GameEngine, attaches the component under test and compares the resulting engine or object
 * state with fixed numbers. Time passes only through RunFrames, so rates can be checked exactly.
 * The push tests first call the contact handler directly, then repeat the check through a real
 * CharacterController move.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Scenes;
using Dustline.Game.Vehicle;

namespace Dustline.Game.Tests.Vehicle;

public class WorldPropsTests
{
    /// <summary>
    /// Samples gravity from inside a fixed step, because reading it after the frame would not show
    /// whether the first step already had the new value.
    /// </summary>
    private sealed class GravityProbe : Behaviour
    {
        /// <summary>
        /// Null until a fixed step has run, so a scene that never stepped fails the comparison
        /// instead of passing as zero gravity.
        /// </summary>
        public Vector3? FirstStepGravity;

        /// <summary>
        /// The ??= keeps the first sample; later steps cannot overwrite it.
        /// </summary>
        protected override void OnFixedUpdate() => FirstStepGravity ??= Physics.Gravity;
    }

    [Fact]
    public void Gravity_SwitchesBeforeTheFirstStepOfTheNextScene_AndOutlivesScenesWithout()
    {
        GravityProbe? moonProbe = null, plainProbe = null;
        var table = new SceneTable();
        table.Add(0, "Desert", e => e.CreateObject("World").AddComponent<EarthGrav>());
        table.Add(1, "Moon", e =>
        {
            var w = e.CreateObject("World");
            w.AddComponent<MoonGrav>();
            moonProbe = w.AddComponent<GravityProbe>();
        });
        table.Add(2, "Plain", e => plainProbe = e.CreateObject("Probe").AddComponent<GravityProbe>());
        var engine = new GameEngine(scenes: table);
        // Starts from zero so the -9.81 asserted below has to come from the Desert scene's
        // component and not from an engine default.
        engine.Physics.Gravity = Vector3.Zero;

        engine.Start(0);
        engine.RunFrames(2, 0.02f);
        Assert.Equal(new Vector3(0f, -9.81f, 0f), engine.Physics.Gravity);

        // Only one 0.02 s frame follows the load, which leaves no earlier step in which the old
        // gravity could go unnoticed.
        engine.Scenes.LoadNow(1);
        engine.RunFrames(1, 0.02f);
        Assert.Equal(new Vector3(0f, -1.62f, 0f), moonProbe!.FirstStepGravity);

        engine.Scenes.LoadNow(2);
        engine.RunFrames(1, 0.02f);
        // The Plain scene holds only a probe, so -1.62 here is the Moon's value carried across the
        // load.
        Assert.Equal(new Vector3(0f, -1.62f, 0f), plainProbe!.FirstStepGravity);
    }

    /// <summary>
    /// The names select a case in the switch of the test below. CProtate is reached through the
    /// default branch, so a new row without its own case would silently test CProtate.
    /// </summary>
    public static TheoryData<string, Vector3, float> Spinners => new()
    {
        // component, local axis, degrees per second
        { nameof(BomberFlight), Vector3.UnitY, -3f },
        { nameof(TankSpinner), Vector3.UnitY, 100f },
        { nameof(CProtate), Vector3.UnitZ, 20f },
    };

    [Theory]
    [MemberData(nameof(Spinners))]
    public void Spinner_TurnsAboutItsOwnAxis_AtItsRate(string component, Vector3 localAxis, float degreesPerSecond)
    {
        var engine = new GameEngine();
        var prop = engine.CreateObject("Prop");
        // Tilted, so turning about a world axis instead of the prop's own would show.
        var start = EulerMath.FromEuler(30f, 40f, 10f);
        prop.Transform.Rotation = start;
        switch (component)
        {
            case nameof(BomberFlight): prop.AddComponent<BomberFlight>(); break;
            case nameof(TankSpinner): prop.AddComponent<TankSpinner>(); break;
            default: prop.AddComponent<CProtate>(); break;
        }

        // 50 frames of 0.02 s make one second, so the angle turned equals the rate: 100 degrees
        // for TankSpinner.
        engine.RunFrames(50, 0.02f);

        // With System.Numerics the right-hand factor is applied first, so start * spin turns about
        // the prop's own axis; the reverse order would turn about the world axis.
        var expected = start * Quaternion.CreateFromAxisAngle(localAxis, degreesPerSecond * EulerMath.Deg2Rad);
        // A quaternion and its negation are the same rotation, hence the absolute value. The dot
        // is the cosine of half the angle between them, so the 0.99999 limit allows about 0.5
        // degrees, while a BomberFlight that never turned its 3 degrees would give 0.99966 and
        // fail.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), prop.Transform.Rotation));
        // Rounding can lift the dot just above 1, where Acos returns NaN; Min keeps the message
        // readable.
        Assert.True(dot > 0.99999f, $"{component}: rotation off by {2f * MathF.Acos(MathF.Min(dot, 1f)) * EulerMath.Rad2Deg}°");
    }

    [Fact]
    public void BomberFlight_UsesItsRotationSpeedField()
    {
        var engine = new GameEngine();
        var bomber = engine.CreateObject("Bomber");
        // 45 differs from the -3 that the default component turns at, so the result can only match
        // if the field is read.
        bomber.AddComponent(new BomberFlight { rotationspeed = 45f });
        engine.RunFrames(50, 0.02f);
        Assert.Equal(45f, bomber.Transform.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void TankDestroyer_DeactivatesBothDetailLevels_WhenDisabled()
    {
        var engine = new GameEngine();
        var low = engine.CreateObject("Low");
        var high = engine.CreateObject("High");
        var tank = engine.CreateObject("Tank");
        var destroyer = tank.AddComponent(new TankDestroyer { lowdetLOD = low, highdetLOD = high });
        engine.RunFrames(1);
        // Shows that both objects are still on while the component is enabled, so the later change
        // comes from disabling it.
        Assert.True(low.ActiveSelf && high.ActiveSelf);

        destroyer.Enabled = false;

        Assert.False(low.ActiveSelf);
        Assert.False(high.ActiveSelf);
    }

    /// <summary>
    /// The expected velocity is the horizontal move direction times 2, the power in effect when
    /// pushPower is left alone: 0.6 and 0.74 become 1.2 and 1.48. The vertical limit lies at -0.3,
    /// which still pushes, while -0.31 does not.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, false, 2f, 0f, 0f)]          // along the ground: pushed
    [InlineData(0.6f, -0.3f, 0.74f, false, 1.2f, 0f, 1.48f)] // exactly at the limit: still pushed, vertical dropped
    [InlineData(0f, -1f, 0f, false, 0f, 0f, 0f)]         // straight down onto it: not pushed
    [InlineData(0.5f, -0.31f, 0.8f, false, 0f, 0f, 0f)]  // a little steeper than the limit
    [InlineData(1f, 0f, 0f, true, 0f, 0f, 0f)]           // kinematic bodies stay put
    public void ObjectPhysics_PushesLooseBodies_OnlyWhenNotMovingSteeplyDown(float dx, float dy, float dz, bool kinematic, float vx, float vy, float vz)
    {
        var engine = new GameEngine();
        var walker = engine.CreateObject("Walker");
        walker.AddComponent<CharacterController>();
        var pusher = walker.AddComponent<ObjectPhysics>();
        var box = engine.CreateObject("Box");
        var body = box.AddComponent(new RigidBody { IsKinematic = kinematic });
        var collider = box.AddComponent<BoxCollider>();

        // Calling the handler without running a frame leaves no physics step to alter the
        // velocity, so exact equality is possible.
        pusher.OnControllerColliderHit(new ControllerColliderHit { Collider = collider, MoveDirection = new Vector3(dx, dy, dz) });

        Assert.Equal(new Vector3(vx, vy, vz), body.Velocity);
    }

    [Fact]
    public void ObjectPhysics_IgnoresCollidersWithoutABody()
    {
        var engine = new GameEngine();
        var walker = engine.CreateObject("Walker");
        walker.AddComponent<CharacterController>();
        var pusher = walker.AddComponent(new ObjectPhysics { pushPower = 5f });
        var wall = engine.CreateObject("Wall").AddComponent<BoxCollider>();

        // The wall has a collider but no RigidBody, so there is nothing to read back; the test
        // passes when the handler returns without throwing.
        var error = Record.Exception(() => pusher.OnControllerColliderHit(new ControllerColliderHit { Collider = wall, MoveDirection = Vector3.UnitX }));

        Assert.Null(error);
    }

    [Theory]
    [InlineData(1f, 0f, true)]    // walking into the crate shoves it
    [InlineData(0f, -1f, false)]  // dropping onto it does not
    public void ObjectPhysics_ThroughARealMove_PushesTheCrateItWalksInto(float along, float down, bool pushed)
    {
        var engine = new GameEngine();
        engine.Physics.Gravity = Vector3.Zero;
        var walker = engine.CreateObject("Walker");
        walker.Transform.Position = new Vector3(0f, 1f, 0f);
        var controller = walker.AddComponent(new CharacterController { Radius = 0.4f, Height = 1.8f });
        walker.AddComponent(new ObjectPhysics { pushPower = 3f });
        var crate = engine.CreateObject("Crate");
        // The crate is 1 wide, so at x 1.2 its near face is at 0.7, a gap of 0.3 from a 0.4 radius
        // centred on the walker; the move of 1 reaches it. In the other case its top lies at y
        // -0.1, below the walker.
        crate.Transform.Position = along > 0f ? new Vector3(1.2f, 1f, 0f) : new Vector3(0f, -0.6f, 0f);
        var body = crate.AddComponent(new RigidBody { Mass = 20f });
        crate.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
        engine.RunFrames(1, 0.02f);
        // Clears whatever the settling frame gave the crate, so the asserts see only what Move
        // causes.
        body.Velocity = Vector3.Zero;

        controller.Move(new Vector3(along, down, 0f));

        // pushPower 3 along +X gives exactly 3; the crate's mass of 20 does not scale it, since
        // the push sets a velocity.
        if (pushed) Assert.Equal(new Vector3(3f, 0f, 0f), body.Velocity);
        else Assert.Equal(Vector3.Zero, body.Velocity);
    }
}
