using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Storage;
using Dustline.Engine.UI;
using Dustline.Game.Garage;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Game.Tests.Race;

/// <summary>
/// A time-trial track scene with everything a run touches: start placement, start controls,
/// level data, the race clock, a finish line 20 m ahead, and the menu object whose end panel
/// holds the track's evaluator (targets gold 60, silver 75, bronze 90) and its four result images.
/// </summary>
internal sealed class TrackFixture
{
    public const float FinishZ = 20f;

    private TrackFixture(GameEngine engine, MenuFixture menu, Region region, int track)
    {
        Engine = engine;
        Menu = menu;
        Region = region;
        Track = track;
    }

    public GameEngine Engine { get; }
    public MenuFixture Menu { get; }
    public Region Region { get; }
    public int Track { get; }
    public int SceneIndex => GameScenes.TrackIndex(Region, Track);
    public TrackResultEvaluator Evaluator { get; private set; } = null!;
    public SceneObject Gold { get; private set; } = null!;
    public SceneObject Silver { get; private set; } = null!;
    public SceneObject Bronze { get; private set; } = null!;
    public SceneObject Slower { get; private set; } = null!;

    // Rebuilt with each load of the track scene.
    public FuelTimeStarter Starter { get; private set; } = null!;
    public Text Clock { get; private set; } = null!;
    public TTposSetter Placer { get; private set; } = null!;

    public SceneObject Car => Engine.Objects.FindWithTag(Tags.Player)!;
    public TTender Timer => Car.GetComponent<TTender>()!;

    public static TrackFixture Create(PrefStore? prefs = null, Region region = Region.Desert, int track = 1)
    {
        TrackFixture? fixture = null;
        var engine = GameEngines.Create(prefs, (GameScenes.TrackIndex(region, track), e => fixture!.BuildTrack(e)));
        engine.Start(GameScenes.MainMenu);
        var menu = MenuFixture.Create(engine);
        fixture = new TrackFixture(engine, menu, region, track);
        fixture.BuildEndPanel();
        return fixture;
    }

    private void BuildEndPanel()
    {
        var panel = Menu.Panel["TTendpanel"];
        Gold = Engine.CreateObject("GoldTrophy", panel.Transform, active: false);
        Silver = Engine.CreateObject("SilverTrophy", panel.Transform, active: false);
        Bronze = Engine.CreateObject("BronzeTrophy", panel.Transform, active: false);
        Slower = Engine.CreateObject("TryAgain", panel.Transform, active: false);
        panel.AddComponent(new ResultImagesReset { images = new[] { Gold, Silver, Bronze, Slower } });
        var evaluator = TrackRecords.CreateEvaluator(Region, Track);
        evaluator.Gold = 60f;
        evaluator.Silver = 75f;
        evaluator.Bronze = 90f;
        evaluator.Goldtrophyimage = Gold;
        evaluator.Silvertrophyimage = Silver;
        evaluator.Bronzetrophyimage = Bronze;
        evaluator.Elseimage = Slower;
        Evaluator = Engine.CreateObject(evaluator.GetType().Name, panel.Transform).AddComponent(evaluator);
    }

    private void BuildTrack(GameEngine e)
    {
        var start = e.CreateObject("StartPoint");
        start.Transform.SetPositionAndRotation(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        var rig = e.CreateObject("MainCamRig");
        rig.Tag = Tags.MainCamRig;
        var startCam = e.CreateObject("StartCam", active: false);
        var altCam = e.CreateObject("AltCam");
        Placer = e.CreateObject("Placement").AddComponent(Cars.WithTemplates(new TTposSetter
        {
            startPos = start.Transform,
            Startcam = startCam,
            Altcam = altCam,
        }, Cars.AllSix()));
        Starter = e.CreateObject("StartControls").AddComponent<FuelTimeStarter>();
        e.CreateObject(ObjectNames.LevelData).AddComponent(new TTLevelData { Gold = 60f, Silver = 75f, Bronze = 90f });
        Clock = Texts.Add(e, ObjectNames.TimeTrialTimer);
        Clock.Object.AddComponent<TTtimecount>();
        Cars.TriggerBox(e, "Finish", Tags.FinishLine, new Vector3(0f, 1f, FinishZ), new Vector3(10f, 4f, 1f));
    }

    /// <summary>Loads the track (at the end of a frame) and runs its first frame: the car stands at the start, the game frozen.</summary>
    public TrackFixture LoadTrack()
    {
        Engine.Scenes.Load(SceneIndex);
        Engine.RunFrames(2);
        return this;
    }

    /// <summary>What the start panel's control does.</summary>
    public void PressStart()
    {
        Starter.ResetTTRace();
        Starter.StartTTRace();
        Menu.Panels.HideTTstartpanel();
    }

    /// <summary>A finish after <paramref name="seconds"/>, as the finish line does it, with the panel hidden first.</summary>
    public void FinishIn(float seconds)
    {
        Menu.Panels.HideTTendpanel();
        LoadTrack();
        PressStart();
        Timer.Ttimer = seconds;
        Engine.Time.TimeScale = 0f;
        Menu.Panels.ShowTTendpanel();
        Menu.Records.Endscore();
    }

    public SceneObject[] Images => new[] { Gold, Silver, Bronze, Slower };

    public string ShownImages => string.Join(",", Images.Where(i => i.ActiveSelf).Select(i => i.Name));
}
