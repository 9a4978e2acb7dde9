using System.Numerics;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Engine.Rendering;
using Dustline.Engine.Scenes;
using Dustline.Engine.UI;
using Dustline.Content.Worlds;
using Dustline.Game.Menus;
using Dustline.Game.Publisher.AdEvents;
using Dustline.Game.Services;
using Dustline.Game.State;
using static Dustline.Content.Menus.MenuKit;

namespace Dustline.Content.Menus;

/// <summary>
/// The scenes of the menus: the start-up scene (0), the main menu with the car selection (1),
/// the three hubs (2, 14, 26) and track lists (3, 15, 27), each in front of its world. The race
/// scenes are the races' own (see the race scenes' builder).
/// </summary>
public static class MenuScenes
{
    public const string LogoCanvasName = "StartUpLogo";

    /// <summary>Puts the menus' builders into the scene table (start-up, main menu, hubs and track menus), on the table's worlds.</summary>
    public static void Register(SceneTable table, WorldLibrary worlds)
    {
        table.SetBuilder(GameScenes.StartUp, BuildStartUp);
        table.SetBuilder(GameScenes.MainMenu, e => BuildMainMenu(e, worlds));
        foreach (var region in WorldLibrary.Regions)
        {
            var r = region;
            int hub = GameScenes.HubOf(r);
            table.SetBuilder(hub, e => BuildHub(e, worlds, r));
            table.SetBuilder(hub + 1, e => BuildTrackMenu(e, worlds, r));
        }
    }

    /// <summary>Build index 0: the publisher services start, then hand over to the main menu; the logo shows meanwhile.</summary>
    public static void BuildStartUp(GameEngine engine)
    {
        LaunchClock.Mark(engine.Log, "start-up scene begun");
        var services = engine.CreateObject("PublisherServices");
        services.AddComponent<DesktopPublisherServices>();
        services.AddComponent<PublisherStartup>();
        // The store channel of this build; the host can change it with a message.
        services.AddComponent<AutoTester>();
        PublisherPanels.BuildPersistent(engine);

        var cam = engine.CreateObject("StartUpCamera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent(new Camera { Clear = CameraClear.SolidColor, BackgroundColor = MenuFades.CoverColor.WithAlpha(1f) });
        var canvas = UiTheme.CreateCanvas(engine, LogoCanvasName, SceneMenuSortOrder);
        var logo = UiTheme.Place(canvas.Transform, "Logo", Center, new Vector2(0f, 20f), new Vector2(800f, 100f));
        UiTheme.LabelOn(logo.Object, "DUSTLINE", UiTheme.DisplaySize, UiTheme.Text, TextAnchor.MiddleCenter);
        var rule = UiTheme.Place(canvas.Transform, "Rule", Center, new Vector2(0f, -40f), new Vector2(72f, 5f));
        rule.Object.AddComponent(new Image { Sprite = UiArt.Pill, Type = ImageType.Sliced, Color = UiTheme.Accent, RaycastTarget = false });
    }

    /// <summary>Build index 1: the menu object, the garage with the car selection, in the Desert at golden hour.</summary>
    public static void BuildMainMenu(GameEngine engine, WorldLibrary worlds)
    {
        LaunchClock.Mark(engine.Log, "main menu scene begun");
        var menu = MenuObject.Build(engine);
        LaunchClock.Mark(engine.Log, "menu object built");
        menu.Root.AddComponent<MenuTimings>();
        foreach (var region in WorldLibrary.Regions)
            if (menu.Root.Transform.FindDeep(MenuObject.WorldButtonName(region)) is { } card)
                card.Object.AddComponent(new PrepareWorldWhenPointedAt { World = worlds.For(region), Card = card.Object.GetComponent<Button>() });
        engine.CreateObject("SceneRoot").AddComponent<GameScene>();
        var world = worlds.Desert.Build(engine);
        LaunchClock.Mark(engine.Log, "Desert built");
        CarSelectView.Build(engine, menu, world);
        LaunchClock.Mark(engine.Log, "car selection built");
        engine.CreateObject("MainMenuOpening").AddComponent<MainMenuOpening>();
    }

    public static void BuildHub(GameEngine engine, WorldLibrary worlds, Region region)
    {
        Scenes.RacePrefetch.Begin();
        engine.CreateObject("SceneRoot").AddComponent<GameScene>();
        MenuBackdrop.Build(engine, worlds, region);
        var activators = engine.CreateObject("HubMenu");
        switch (region)
        {
            case Region.Arctic: activators.AddComponent<ArcticHubActivator>(); break;
            case Region.Moon: activators.AddComponent<MoonHubActivator>(); break;
            default: activators.AddComponent<DesertHubActivator>(); break;
        }
        // Back from a track of the player's or the editor: their page, not the hub's menu.
        var tracks = Editor.PlayerTracks.For(engine);
        tracks.Library = worlds;
        if (tracks.ReturningTo == region) activators.AddComponent(new MyTracksOpener { Region = region });
        tracks.ReturningTo = Region.None;
    }

    public static void BuildTrackMenu(GameEngine engine, WorldLibrary worlds, Region region)
    {
        Scenes.RacePrefetch.Begin();
        engine.CreateObject("SceneRoot").AddComponent<GameScene>();
        // The same place as the hub, seen from a little further round.
        MenuBackdrop.Build(engine, worlds, region, turn: 24f);
        var activators = engine.CreateObject("TrackMenu");
        switch (region)
        {
            case Region.Arctic: activators.AddComponent<ArcticTTMenuActivator>(); break;
            case Region.Moon: activators.AddComponent<MoonTTMenuActivator>(); break;
            default: activators.AddComponent<DesertTTMenuActivator>(); break;
        }
    }
}

/// <summary>
/// The main menu's first moments: counts the launch (the fourth brings the rating prompt, once),
/// then shows the main menu.
/// </summary>
public sealed class MainMenuOpening : Behaviour
{
    protected override void OnCreate() => Engine.Objects.FindWithTag(Tags.MainMenu)?.GetComponent<StartCounter>()?.StartCountPlusOne();

    protected override void OnStart()
    {
        var menu = Engine.Objects.Find(ObjectNames.Menu);
        var panels = menu?.GetComponent<ShowPanelsExt>();
        if (panels is null) return;
        panels.ShowMenu();
        if (menu!.GetComponent<StartCounter>()?.StartCount == RatingOpener.PromptCount) panels.ShowRateCheck();
    }
}

/// <summary>
/// Writes to the log how long each scene change took, from the end of the frame that asked for
/// it to the end of the first frame drawn in the new scene, and once how long after launch the
/// main menu was first drawn.
/// </summary>
public sealed class MenuTimings : Behaviour
{
    private readonly System.Diagnostics.Stopwatch watch = new();
    private bool timing;
    private bool launchReported;

    protected override void OnLateUpdate()
    {
        if (timing || !Engine.Scenes.LoadPending) return;
        timing = true;
        watch.Restart();
    }

    protected override void OnSceneLoaded(int buildIndex) => StartRoutine(Report(buildIndex));

    private System.Collections.IEnumerator Report(int buildIndex)
    {
        yield return Dustline.Engine.Scheduling.Wait.EndOfFrame;
        if (timing)
        {
            Log.Info($"menus: scene {buildIndex} ({Engine.Scenes.Table.NameOf(buildIndex)}) ready {watch.Elapsed.TotalMilliseconds:0} ms after it was asked for");
            timing = false;
        }
        Log.Debug($"memory in scene {buildIndex}: {MemoryUse.Describe()}");
        if (!launchReported && buildIndex == GameScenes.MainMenu)
        {
            launchReported = true;
            Log.Info($"menus: main menu drawn {LaunchClock.Elapsed:0} ms after launch");
        }
    }
}
