/*
 * Checks the car's visual and sound effects by building a small scene in a fresh engine, driving
 * it and reading the resulting component state. NewEngine supplies a world without gravity and,
 * where a car is needed, SpawnPlayer adds the body tagged as the player; a test then hangs the
 * components under test on it or beside it. Time-driven effects advance through RunFrame, while
 * hits are handed straight to the car with InjectCollision, so no real contact has to be
 * simulated. Tests share no state, and the order of steps inside one matters, because several
 * effects depend on what an earlier frame or press left behind.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Audio;
using Dustline.Engine.Physics;
using Dustline.Engine.Testing;
using Dustline.Engine.Rendering;
using Dustline.Game.State;
using Dustline.Game.Vehicle.Effects;

namespace Dustline.Game.Tests.VehicleEffects;

public class VehicleEffectsTests
{
    /// <summary>
    /// Frames as long as the engine's default fixed step keep drawing and physics in step with each
    /// other.
    /// </summary>
    private const float Step = Dustline.Engine.Time.DefaultFixedStep;

    /// <summary>
    /// Gravity is off so that a body keeps the velocity or position a test gives it, and the
    /// expected numbers need no allowance for falling.
    /// </summary>
    private static GameEngine NewEngine()
    {
        var engine = new GameEngine();
        engine.Physics.Gravity = Vector3.Zero;
        return engine;
    }

    /// <summary>
    /// The tag marks this object as the player's car; without an object so tagged, the lights
    /// button has nothing to act on. The velocity is set once and nothing here drives the car
    /// afterwards.
    /// </summary>
    private static SceneObject SpawnPlayer(GameEngine engine, Vector3 velocity)
    {
        var car = engine.CreateObject("Car");
        car.Tag = Tags.Player;
        car.AddComponent(new RigidBody { UseGravity = false, Velocity = velocity });
        return car;
    }

    /// <summary>
    /// The view widens from 60 by speed / 5, so 30 m/s gives 66. Blur grows by 0.014 per m/s: 45
    /// gives 0.63, while 50 would give 0.70 and is held at 0.64. The last two rows therefore sit on
    /// either side of the cap.
    /// </summary>
    [Theory]
    [InlineData(0f, 60f, 0f)]
    [InlineData(30f, 66f, 0.42f)]
    [InlineData(45f, 69f, 0.63f)]
    [InlineData(50f, 70f, 0.64f)]
    public void SpeedEffects_WidenTheViewADegreePer5MetresPerSecond_AndCapTheBlur(float speed, float fov, float blur)
    {
        var engine = NewEngine();
        // Diagonal travel: the full speed counts.
        SpawnPlayer(engine, Vector3.Normalize(new Vector3(1f, 0.5f, -1f)) * speed);
        var camObj = engine.CreateObject("MainCam");
        camObj.Tag = Dustline.Engine.Rendering.Camera.MainCameraTag;
        var camera = camObj.AddComponent(new Dustline.Engine.Rendering.Camera());
        var edge = camObj.AddComponent(new ScreenEdgeEffect());
        var effects = camObj.AddComponent(new SpeedEffects { Camera = camera, originalFov = 60f });
        // Carries the blur computed by SpeedEffects over to the ScreenEdgeEffect on the same
        // object, which is why both values are compared below.
        camObj.AddComponent<EdgeBlurFromSpeed>();

        engine.RunFrames(2, Step);

        Assert.Equal(fov, camera.FieldOfView, 3);
        Assert.Equal(blur, effects.blur, 4);
        Assert.Equal(blur, edge.Blur, 4);
        Assert.Equal(speed, effects.PlayerSpeed, 3);
    }

    /// <summary>
    /// A press applies the stored choice and then flips it. The stored choice starts as off, so the
    /// first press leaves the lights dark and the second one lights them.
    /// </summary>
    [Fact]
    public void LightsToggle_EachPressAppliesThePreviousPressesChoice()
    {
        var engine = NewEngine();
        var car = SpawnPlayer(engine, Vector3.Zero);
        var body = engine.CreateObject("Body", car.Transform);
        // The lights hang under Body rather than directly under the car, so the toggle has to find
        // them deeper in the hierarchy.
        var lights = engine.CreateObject(ObjectNames.LightsProj, body.Transform);
        var toggle = engine.CreateObject("HudLights").AddComponent<LightsToggle>();
        Assert.False(lights.ActiveSelf);

        var states = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            toggle.ToggleLights();
            states.Add(lights.ActiveSelf);
        }

        Assert.Equal(new[] { false, true, false, true }, states);
    }

    [Fact]
    public void LightsToggle_WithoutAPlayer_DoesNotAdvanceItsChoice()
    {
        var engine = NewEngine();
        var toggle = engine.CreateObject("HudLights").AddComponent<LightsToggle>();
        // This press finds no car and must leave the stored choice at off. The two later presses
        // then give off and on; had this one counted, they would give on and off and the final
        // check would fail.
        toggle.ToggleLights();

        var car = SpawnPlayer(engine, Vector3.Zero);
        var lights = engine.CreateObject(ObjectNames.LightsProj, car.Transform);
        toggle.ToggleLights();
        toggle.ToggleLights();

        Assert.True(lights.ActiveSelf);
    }

    /// <summary>
    /// The limits differ by phase and include their own value: a first touch plays from 5 m/s, a
    /// continuing one from 3.5. Leaving contact is silent even at 20.
    /// </summary>
    [Theory]
    [InlineData(ContactPhase.Enter, 5f, 1)]
    [InlineData(ContactPhase.Enter, 4.9f, 0)]
    [InlineData(ContactPhase.Stay, 3.5f, 1)]
    [InlineData(ContactPhase.Stay, 3.4f, 0)]
    [InlineData(ContactPhase.Exit, 20f, 0)]
    public void ImpactEffect_PlaysOnAHardHit_AndOnAFastScrape(ContactPhase phase, float relativeSpeed, int plays)
    {
        var engine = NewEngine();
        var car = SpawnPlayer(engine, Vector3.Zero);
        var source = car.AddComponent(new AudioSource());
        var clip = new AudioClip("thud", new float[64]);
        car.AddComponent(new ImpactEffect { impact = clip });
        var rock = engine.CreateObject("Rock").AddComponent(new BoxCollider());

        var collision = new Collision { Collider = rock, RelativeVelocity = new Vector3(0f, -relativeSpeed, 0f) };
        engine.InjectCollision(car, collision, phase);

        Assert.Equal(plays, source.OneShotCount);
        if (plays > 0) Assert.Same(clip, source.LastOneShot);
    }

    /// <summary>
    /// One Enter and three Stay contacts at 6 m/s give four one-shots. The looping engine clip on
    /// the same source must survive them, since one-shots are layered over it and do not replace
    /// it.
    /// </summary>
    [Fact]
    public void ImpactEffect_AScrapeRepeatsEveryStep_OverWhatIsAlreadyPlaying()
    {
        var engine = NewEngine();
        var car = SpawnPlayer(engine, Vector3.Zero);
        var source = car.AddComponent(new AudioSource { Clip = new AudioClip("engine", new float[64]), Loop = true });
        source.Play();
        car.AddComponent(new ImpactEffect { impact = new AudioClip("thud", new float[64]) });
        var rock = engine.CreateObject("Rock").AddComponent(new BoxCollider());
        var collision = new Collision { Collider = rock, RelativeVelocity = new Vector3(6f, 0f, 0f) };

        engine.InjectCollision(car, collision, ContactPhase.Enter);
        for (int i = 0; i < 3; i++) engine.InjectCollision(car, collision, ContactPhase.Stay);

        Assert.Equal(4, source.OneShotCount);
        Assert.True(source.IsPlaying);
    }

    // A scrape repeats the hit every physics step over the ones still ringing. Sixty a second
    // of them must add up to about one loud hit, not to several times full scale; a lone hit
    // once they have died away still comes at full level.
    [Fact]
    public void ImpactEffect_AScrapesRepeats_ShareOneHitsLevel_AndALoneHitLaterIsFull()
    {
        var engine = NewEngine();
        Audio.AudioFixtures.AddCamera(engine, Vector3.Zero);
        var car = SpawnPlayer(engine, Vector3.Zero);
        var source = car.AddComponent(new AudioSource());
        // A hit that rings out as the clip does: its level is exactly what reaches the output.
        const float hit = 0.2f;
        var samples = new float[24000];
        // The level falls by a factor e every 0.12 s, and the clip lasts 0.5 s. Repeated at 60 a
        // second without a limit, the overlapping hits would add up to about 7.6 times one hit.
        for (int i = 0; i < samples.Length; i++) samples[i] = hit * MathF.Exp(-i / 48000f / 0.12f);
        var effect = car.AddComponent(new ImpactEffect { impact = new AudioClip("ring", samples, 48000) });
        var rock = engine.CreateObject("Rock").AddComponent(new BoxCollider());
        var scrape = new Collision { Collider = rock, RelativeVelocity = new Vector3(9f, 0f, 0f) };
        const int perStep = 800; // 1/60 s of sound

        float loudest = 0f;
        // Injects the hit before rendering, so its sound falls within the 800 samples measured in
        // the same call. The peak accumulates in loudest across calls until it is reset; a null
        // phase just lets time and sound pass.
        void Step(ContactPhase? phase)
        {
            engine.RunFrame(1f / 60f);
            if (phase is { } p) engine.InjectCollision(car, scrape, p);
            foreach (var v in Audio.AudioFixtures.Render(engine, perStep)) loudest = MathF.Max(loudest, MathF.Abs(v));
        }
        Step(ContactPhase.Enter);
        Assert.InRange(loudest, hit * 0.99f, hit * 1.01f);
        // 45 repeats last 0.75 s, longer than the clip, so the overlap has reached its full extent
        // by the end. With the Enter hit that makes 46 one-shots.
        for (int i = 0; i < 45; i++) Step(ContactPhase.Stay);
        Assert.Equal(46, source.OneShotCount);
        Assert.True(loudest <= hit * effect.pileUpLimit * 1.02f, $"the scrape peaked at {loudest / hit:F2} hits");
        // The lower bound matters as well: dropping or muting the repeats would satisfy the upper
        // limit but make a scrape too quiet.
        Assert.True(loudest >= hit * effect.pileUpLimit * 0.9f, $"the scrape is no louder than {loudest / hit:F2} hits");

        // 1.5 s without contact outlasts the 0.5 s clip, so no earlier hit is still ringing when
        // the last one is measured.
        for (int i = 0; i < 90; i++) Step(null);
        // Without this reset the scrape's peak would still be held and the lone hit could not be
        // measured.
        loudest = 0f;
        Step(ContactPhase.Enter);
        Assert.InRange(loudest, hit * 0.97f, hit * 1.01f);
    }

    // The engine sound removes every source on the car when the camera leaves hearing range; the
    // car must not go quiet for hits once it is back.
    [Fact]
    public void ImpactEffect_SourceRemovedByTheEngineSound_HitsStillSound()
    {
        var engine = NewEngine();
        var car = SpawnPlayer(engine, Vector3.Zero);
        car.AddComponent(new AudioSource { SpatialBlend = 1f, MinDistance = 5f, MaxDistance = 500f });
        car.AddComponent(new ImpactEffect { impact = new AudioClip("thud", new float[64]) });
        // Lets the effect run with its source present before that source is taken away.
        engine.RunFrames(2);
        var sources = new List<AudioSource>();
        car.GetComponents(sources);
        foreach (var old in sources) engine.Destroy(old);
        engine.RunFrames(1);
        var rock = engine.CreateObject("Rock").AddComponent(new BoxCollider());

        engine.InjectCollision(car, new Collision { Collider = rock, RelativeVelocity = new Vector3(0f, -8f, 0f) }, ContactPhase.Enter);

        sources.Clear();
        car.GetComponents(sources);
        // Exactly one source must exist after the hit: none would mean silence, and more would
        // mean that replacements pile up.
        var fresh = Assert.Single(sources);
        Assert.Equal(1, fresh.OneShotCount);
        // The replacement has the hearing range of the source that was destroyed.
        Assert.Equal(500f, fresh.MaxDistance);
    }

    [Fact]
    public void Suspension_HubFollowsTheWheelsTravel_AxleTiltsToTheOtherWheel_ArmPointsAtItsHub()
    {
        var engine = NewEngine();
        var car = SpawnPlayer(engine, Vector3.Zero);
        var left = engine.CreateObject("WheelRL", car.Transform);
        left.Transform.LocalPosition = new Vector3(-1f, 0f, -1.5f);
        var right = engine.CreateObject("WheelRR", car.Transform);
        right.Transform.LocalPosition = new Vector3(1f, 0f, -1.5f);
        var hub = engine.CreateObject("HubRR", car.Transform);
        hub.Transform.LocalPosition = new Vector3(0.8f, 0.1f, -1.5f);
        hub.AddComponent(new SusRearHub { wheel = right.Transform });
        var axle = engine.CreateObject("Axle", car.Transform);
        axle.Transform.LocalPosition = new Vector3(-1f, 0f, -1.5f);
        axle.AddComponent(new AxleSus { wheel = left.Transform, OtherWheel = right.Transform });
        var arm = engine.CreateObject("ArmFR", car.Transform);
        arm.Transform.LocalPosition = new Vector3(0.3f, 0.2f, 1.5f);
        var frontHub = engine.CreateObject("HubFR", car.Transform);
        frontHub.Transform.LocalPosition = new Vector3(1f, 0f, 1.5f);
        arm.AddComponent(new Sus1 { target = frontHub.Transform });
        // Runs once with the wheels at rest, so the movement that follows is measured from the
        // resting layout.
        engine.RunFrame(Step);

        // The right wheel rises 0.2 on its spring, the left one drops 0.2.
        right.Transform.LocalPosition += new Vector3(0f, 0.2f, 0f);
        left.Transform.LocalPosition -= new Vector3(0f, 0.2f, 0f);
        engine.RunFrame(Step);

        // The hub keeps its own offset and adds the wheel's travel: 0.1 + 0.2 = 0.3.
        Assert.Equal(new Vector3(0.8f, 0.3f, -1.5f), hub.Transform.LocalPosition);
        Assert.Equal(new Vector3(-1f, -0.2f, -1.5f), axle.Transform.LocalPosition);
        // The axle sits at its own wheel's height, -0.2, and aims at the other at 0.2: a rise of
        // 0.4 over 2 across, about 11 degrees.
        var toRight = Vector3.Normalize(right.Transform.Position - axle.Transform.Position);
        Assert.True(Vector3.Distance(toRight, axle.Transform.Forward) < 1e-4f);
        var toHub = Vector3.Normalize(frontHub.Transform.Position - arm.Transform.Position);
        Assert.True(Vector3.Distance(toHub, arm.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void ShadowParent_SwitchesItselfOffOnWaking_AndOnceOnKeepsItsWorldRotation()
    {
        var engine = NewEngine();
        var car = SpawnPlayer(engine, Vector3.Zero);
        var shadow = engine.CreateObject("Shadow", car.Transform);
        shadow.AddComponent<ShadowParent>();
        // Adding the component is enough to switch the object off, so it has to be activated
        // explicitly before its rotation can be tested.
        Assert.False(shadow.ActiveSelf);

        shadow.SetActive(true);
        car.Transform.Rotation = EulerMath.FromEuler(0f, 90f, 10f);
        engine.RunFrame(Step);

        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // shadow that turned with the car would give about 0.70 here.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Identity, shadow.Transform.Rotation));
        Assert.True(dot > 0.999999f, $"the shadow turned: {shadow.Transform.Rotation}");
    }

    [Fact]
    public void DustControlScript_EmitsAtRateTimesSpeed()
    {
        var engine = NewEngine();
        var dust = engine.CreateObject("Dust");
        var emitter = dust.AddComponent(new ParticleEmitter());
        dust.AddComponent(new DustControlScript { Speed = 4f, exhaustRate = 2.5f });

        engine.RunFrame(Step);

        // 4 × 2.5 = 10, written to the emitter on the same object during the frame.
        Assert.Equal(10f, emitter.EmissionRate);
    }
}
