using System.Numerics;
using Dustline.Content.Races;
using Dustline.Content.Scenes;
using Dustline.Content.Tests.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Scenes;
using Dustline.Engine.Storage;
using Dustline.Game.Menus;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Races;

/// <summary>
/// Headless engines whose table holds the real race scenes over the tests' shared world library
/// (each world is generated once per test run), and the game's own menu object with its panels:
/// both start panels, both end panels (the time-trial one holding all 24 evaluators) and pause.
/// </summary>
internal static class RaceEngines
{
    public const float Frame = 1f / 60f;

    public static GameEngine Create(PrefStore? prefs = null, bool menu = true)
    {
        var table = new SceneTable();
        for (int i = 0; i < GameScenes.Count; i++) table.Add(i, GameScenes.NameOf(i), static _ => { });
        RaceScenes.Register(table, WorldScenes.Library);
        var log = new EngineLog { MinimumLevel = LogLevel.Info };
        var engine = new GameEngine(prefs ?? PrefStore.InMemory(), table, log);
        // As the game starts: the HUD layout fixes act on every load.
        Dustline.Game.Publisher.Fixes.FontFix.Fix(engine);
        // As a player arrives from the main menu: past it, so the cancel button pauses.
        if (menu) Dustline.Content.Menus.MenuObject.Build(engine).Start.inMainMenu = false;
        return engine;
    }

    /// <summary>An engine with the scene at <paramref name="buildIndex"/> loaded, its log captured from before the load.</summary>
    public static (GameEngine Engine, LogCapture Log, RaceScene Scene) Load(int buildIndex, PrefStore? prefs = null, int vehicle = 1, bool menu = true, (int Width, int Height)? screen = null)
    {
        var engine = Create(prefs, menu);
        if (screen is { } size) engine.Screen.ReportSize(size.Width, size.Height);
        engine.Prefs.SetInt(PrefKeys.ActiveCar, vehicle);
        var log = new LogCapture(engine.Log);
        Assert.True(engine.Scenes.LoadNow(buildIndex));
        var scene = RaceScene.Find(engine);
        Assert.NotNull(scene);
        return (engine, log, scene!);
    }

    public static string Problems(LogCapture log) => WorldScenes.Problems(log);
}

/// <summary>Plain ways to move a car in a test: put it somewhere, or through a trigger.</summary>
internal static class Moves
{
    /// <summary>Teleports the car into a trigger's box (a little above its floor) and steps until the physics has seen it.</summary>
    public static void Into(GameEngine engine, SceneObject car, SceneObject trigger, int frames = 3)
    {
        var body = car.GetComponent<RigidBody>()!;
        var t = trigger.Transform;
        body.Teleport(t.Position, t.Rotation);
        body.Velocity = t.Forward * 5f;
        engine.RunFrames(frames, RaceEngines.Frame);
    }
}
