using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dustline.Content.Hud;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Physics;
using Dustline.Sandbox;

namespace Dustline.Benchmarks;

/// <summary>
/// One frame of the UI: the full driving HUD and a forty-button menu laid out, fed pointer input
/// and turned into draw lists, against the same frame without them (the baseline). The
/// difference is the UI's time per frame; the allocation column must read 0 B.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmark
{
    private GameEngine withUi = null!;
    private GameEngine withoutUi = null!;

    [GlobalSetup]
    public void Setup()
    {
        withUi = Scene(ui: true);
        withoutUi = Scene(ui: false);
    }

    private static GameEngine Scene(bool ui)
    {
        var engine = new GameEngine();
        engine.Physics.Gravity = Vector3.Zero;
        var car = engine.CreateObject("Car");
        car.Tag = Dustline.Game.State.Tags.Player;
        var body = car.AddComponent(new RigidBody { UseGravity = false });
        car.AddComponent(new Cruise { Body = body });
        var north = engine.CreateObject("North");
        north.Tag = Dustline.Game.State.Tags.North;
        north.Transform.Position = new Vector3(0f, 0f, 2000f);
        var view = engine.CreateObject("View");
        view.Tag = Dustline.Engine.Rendering.Camera.MainCameraTag;
        view.AddComponent<Dustline.Engine.Rendering.Camera>();
        if (ui)
        {
            var hud = CarHud.Build(engine, car, view.Transform);
            // Both schemes' controls, as a worst case.
            hud.Transform.Find(CarHud.TouchControlsName)!.Object.SetActive(true);
            hud.Transform.Find(CarHud.TiltControlsName)!.Object.SetActive(true);
            UiSandbox.BuildMenu(engine, 40);
        }
        engine.InputSource = new Hand();
        // Past every first-time cost: glyphs measured, buffers grown, hover and focus paths taken.
        engine.RunFrames(600);
        return engine;
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutUi() => withoutUi.RunFrame(1f / 60f);

    [Benchmark]
    public void FrameWithHudAndMenu() => withUi.RunFrame(1f / 60f);

    /// <summary>Speeds up and slows down, so the speedometers move and their text changes.</summary>
    private sealed class Cruise : Behaviour
    {
        public RigidBody? Body;

        protected override void OnFixedUpdate()
        {
            if (Body != null) Body.Velocity = new Vector3(0f, 0f, 20f + 15f * MathF.Sin((float)Time.GameTime));
        }
    }

    /// <summary>The mouse sweeping over the menu, a finger holding the gas pedal now and then, Down pressed once a second.</summary>
    private sealed class Hand : IInputSource
    {
        private long frame;

        public void Sample(InputState input, Time time)
        {
            frame++;
            float t = frame % 240 / 240f;
            input.SetMousePosition(new Vector2(100f + 1000f * t, 150f + 400f * t));
            long f = frame % 120;
            if (f == 0) input.TouchDown(1, new Vector2(1190f, 120f));
            else if (f == 60) input.TouchUp(1);
            input.SetKey(Key.Down, frame % 60 == 0);
        }
    }
}
