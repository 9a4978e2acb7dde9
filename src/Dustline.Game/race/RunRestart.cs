using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Game.Garage;
using Dustline.Game.Menus;
using Dustline.Game.Replay;
using Dustline.Game.State;

namespace Dustline.Game.Race;

/// <summary>
/// R (or the gamepad's top face button, or the pause panel's Restart) starts the run in this
/// scene over, at any moment: the scene loads afresh. A time trial or fuel run comes back without
/// its start panel, the car at the start at rest and the clock at zero, and starts with the
/// driver's first throttle, brake or steering (<see cref="RaceStartPlacer"/>); a free run puts the
/// car back where it last stood level; a practice practises again. A finish panel left open is
/// hidden first, because the next finish is judged only when that panel opens again.
/// </summary>
public sealed class RunRestart : Behaviour
{
    private static readonly PerEngine<Marker?> Pending = new();

    protected override void OnUpdate()
    {
        if (Input.GetButtonDown(InputMapper.Restart)) Restart();
    }

    /// <summary>Hides the finish panels, lifts a pause and loads the current scene again.</summary>
    public void Restart()
    {
        // One load, however many presses reach it before it happens.
        if (Engine.Scenes.LoadPending) return;
        var menu = Engine.Objects.Find(ObjectNames.Menu);
        var panels = menu?.GetComponent<ShowPanelsExt>();
        if (panels != null)
        {
            if (panels.TTendpanel is { IsDestroyed: false, ActiveSelf: true }) panels.HideTTendpanel();
            if (panels.FRendpanel is { IsDestroyed: false, ActiveSelf: true }) panels.HideFRendpanel();
            // Nor does a restart wait on a start panel: the new run starts with the first input.
            if (panels.TTstartpanel is { IsDestroyed: false, ActiveSelf: true }) panels.HideTTstartpanel();
            if (panels.FRstartpanel is { IsDestroyed: false, ActiveSelf: true }) panels.HideFRstartpanel();
        }
        // Restarting from the pause panel ends the pause, or the next cancel would "resume" the
        // new run before its first input; the scene's own start placement freezes it again.
        var pause = menu?.GetComponent<Pause2>();
        if (pause is { IsPaused: true }) pause.UnPause();
        else if (panels?.pausePanel is { IsDestroyed: false, ActiveSelf: true }) panels.HidePausePanel();
        Engine.Audio.Paused = false;
        Time.TimeScale = 1f;
        int scene = Engine.Scenes.ActiveIndex;
        Log.Info($"restart: scene {scene}");
        // A practice restarts as a practice, which starts by itself.
        bool race = Engine.Objects.FindFirst<RaceStartPlacer>() != null && PracticeRequest.For(Engine, scene) is null;
        if (race) Marker.Arm(Engine, scene);
        if (!Engine.Scenes.Load(scene) && race) Marker.Clear(Engine);
    }

    /// <summary>
    /// True when the scene <paramref name="buildIndex"/> is loading because the player restarted
    /// it; the start placement asks while the load is under way. Any load ends the mark.
    /// </summary>
    public static bool IsRestarting(GameEngine engine, int buildIndex) =>
        Pending.For(engine) is { } m && m.BuildIndex == buildIndex;

    /// <summary>The restarted scene's index, kept across its own load and no longer.</summary>
    private sealed class Marker
    {
        private readonly GameEngine engine;

        private Marker(GameEngine engine, int buildIndex)
        {
            this.engine = engine;
            BuildIndex = buildIndex;
        }

        public int BuildIndex { get; }

        public static void Arm(GameEngine engine, int buildIndex)
        {
            Clear(engine);
            var marker = new Marker(engine, buildIndex);
            Pending.Set(engine, marker);
            engine.Scenes.Loaded += marker.OnLoaded;
        }

        public static void Clear(GameEngine engine)
        {
            if (Pending.For(engine) is not { } old) return;
            engine.Scenes.Loaded -= old.OnLoaded;
            Pending.Set(engine, null);
        }

        // Raised after the scene's own load callbacks have asked: whatever loaded, the mark is spent.
        private void OnLoaded(int buildIndex) => Clear(engine);
    }
}
