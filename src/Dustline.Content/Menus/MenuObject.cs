using System.Numerics;
using Dustline.Content.Audio;
using Dustline.Content.Audio.Music;
using Dustline.Content.Scenes;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.Animation;
using Dustline.Engine.Audio;
using Dustline.Engine.UI;
using Dustline.Game.Controls;
using Dustline.Game.Menus;
using Dustline.Game.Publisher.AdEvents;
using Dustline.Game.Race;
using Dustline.Game.Settings;
using Dustline.Game.State;
using Dustline.Game.Vehicle;

namespace Dustline.Content.Menus;

/// <summary>
/// The persistent menu object "Menu2point0" (tag "MainMen"): one canvas above every HUD holding
/// every menu and race overlay as a panel of the panel controller, and the components that run
/// the menus (start flow, pause, music, record caches, launch counter, settings, scene loader).
/// The main menu builds it once; it lives until the game ends.
/// </summary>
/// <remarks>
/// Drawing order of the panels, back to front: main menu, hub menus, track lists, start and end
/// panels, the dimming backdrop, the world selection, the pause and settings panel, the
/// information, rating and full-app panels, the two pause icons, and last the cover of the
/// colour fade. The menu object is a root, so it is kept above the HUDs by its canvas's sort
/// order (<see cref="MenuKit.MenuSortOrder"/>), not by sibling order.
/// </remarks>
public sealed partial class MenuObject
{
    private readonly GameEngine engine;
    private readonly Transform root;

    private MenuObject(GameEngine engine, SceneObject menu)
    {
        this.engine = engine;
        Root = menu;
        root = menu.Transform;
    }

    public SceneObject Root { get; }
    public Canvas Canvas { get; private set; } = null!;
    public ShowPanelsExt Panels { get; private set; } = null!;
    public StartOptions2 Start { get; private set; } = null!;
    public Pause2 Pause { get; private set; } = null!;
    public PlayMusic Music { get; private set; } = null!;
    public LoadOnClickPro Loader { get; private set; } = null!;
    public FuelTimeStarter Starter { get; private set; } = null!;
    public QualityScript Quality { get; private set; } = null!;
    public SetAudioLevels AudioLevels { get; private set; } = null!;
    public ControlSwitcher Controls { get; private set; } = null!;
    public AirtiltToggle AirControl { get; private set; } = null!;
    public RegionMenuActivator RegionActivator { get; private set; } = null!;
    public MenuNavigation Navigation { get; private set; } = null!;
    public TrackEvaluatorSelector Evaluators { get; private set; } = null!;
    public URLloader Links { get; private set; } = null!;
    public QuitApplication Quit { get; private set; } = null!;
    public Animator ColorFade { get; private set; } = null!;

    /// <summary>Set by the main menu scene: opens the car selection (without it, Play goes straight to the worlds).</summary>
    public Action? OpenGarage { get; set; }

    /// <summary>Set by the main menu scene: returns from the world selection to the car selection.</summary>
    public Action? ReturnToGarage { get; set; }

    /// <summary>The menu object of a running game, or null before the main menu has made it.</summary>
    public static MenuObject? Of(GameEngine engine) => engine.Objects.Find(ObjectNames.Menu)?.GetComponent<MenuObjectLink>()?.Menu;

    /// <summary>Builds the menu object with every panel hidden.</summary>
    public static MenuObject Build(GameEngine engine)
    {
        UiTheme.Apply(engine);
        var menu = SceneCatalog.CreateMenuObject(engine);
        var m = new MenuObject(engine, menu);
        m.BuildAll();
        return m;
    }

    private void BuildAll()
    {
        Canvas = Root.AddComponent(new Canvas { SortOrder = MenuKit.MenuSortOrder });
        Root.AddComponent(new MenuObjectLink { Menu = this });
        Root.AddComponent<GenericData>();
        Root.AddComponent<ReadabilitySettings>();

        Panels = Root.AddComponent<ShowPanelsExt>();
        Root.AddComponent(new AudioSource
        {
            Clip = MusicPieces.Menu,
            Loop = true,
            PlayOnAwake = true,
            OutputGroup = GameMixer.Music(engine),
        });
        Music = Root.AddComponent(new PlayMusic
        {
            musicClips = MusicPieces.All,
            volumeDown = GameMixer.VolumeDown(engine),
            volumeUp = GameMixer.VolumeUp(engine),
        });
        Root.AddComponent(new ChangeMusic { level2Music = MusicPieces.Desert });
        Start = Root.AddComponent(new StartOptions2
        {
            sceneToStart = GameScenes.DesertHub - 1,
            changeScenes = true,
            changeMusicOnStart = true,
            musicToChangeTo = 1,
            fadeColorAnimationClip = MenuFades.ColorFade,
            fadeAlphaAnimationClip = MenuFades.MenuAlpha,
        });
        Pause = Root.AddComponent<Pause2>();
        Loader = Root.AddComponent(new LoadOnClickPro { fadeColorAnimationClip = MenuFades.ColorFade });
        Starter = Root.AddComponent<FuelTimeStarter>();
        Controls = Root.AddComponent<ControlSwitcher>();
        RegionActivator = Root.AddComponent<RegionMenuActivator>();
        Links = Root.AddComponent<URLloader>();
        Quit = Root.AddComponent<QuitApplication>();
        // The counter is read before the rating check moves it on, in the same load.
        Root.AddComponent<StartCounter>();
        Root.AddComponent<RatingOpener>();
        Root.AddComponent<HidePauseIconThingy>();
        AirControl = Root.GetComponent<AirtiltToggle>() ?? Root.AddComponent<AirtiltToggle>();

        var menuPanel = BuildMainMenu();
        var hubs = new[] { BuildHub(Region.Desert), BuildHub(Region.Arctic), BuildHub(Region.Moon) };
        var tracks = new[] { BuildTrackSelect(Region.Desert), BuildTrackSelect(Region.Arctic), BuildTrackSelect(Region.Moon) };
        var own = new[] { BuildMyTracks(Region.Desert), BuildMyTracks(Region.Arctic), BuildMyTracks(Region.Moon) };
        var ttStart = BuildTimeTrialStart();
        var frStart = BuildFuelRunStart();
        var ttEnd = BuildTimeTrialEnd();
        var frEnd = BuildFuelRunEnd();
        var tint = BuildTint();
        var region = BuildRegionMenu();
        var trackCard = BuildPlayerTrackCard();
        var copyChooser = BuildCopyChooser();
        var pause = BuildPausePanel();
        var info = BuildInfoPanel();
        var rate = BuildRatePanel();
        var fullApp = BuildFullAppPanel();
        var (pauseIcon, unPauseIcon) = BuildPauseIcons();
        ColorFade = MenuFades.AddColorFade(root);
        DisplaySettingsPanel.AddDesktopHabits(this, root);
        Start.animColorFade = ColorFade;
        Loader.animColorFade = ColorFade;
        Start.animMenuAlpha = menuPanel.Panel.Object.GetComponent<Animator>();

        Panels.menuPanel = menuPanel.Panel.Object;
        Panels.DesertHubMenu = hubs[0].Panel.Object;
        Panels.ArcticHubMenu = hubs[1].Panel.Object;
        Panels.MoonHubMenu = hubs[2].Panel.Object;
        Panels.DesertTTSelectMenu = tracks[0].Panel.Object;
        Panels.ArcticTTSelectMenu = tracks[1].Panel.Object;
        Panels.MoonTTSelectMenu = tracks[2].Panel.Object;
        Panels.TTstartpanel = ttStart.Panel.Object;
        Panels.FRstartpanel = frStart.Panel.Object;
        Panels.TTendpanel = ttEnd.Panel.Object;
        Panels.FRendpanel = frEnd.Panel.Object;
        Panels.optionsTint = tint;
        Panels.RegionMenu = region.Panel.Object;
        Panels.pausePanel = pause.Panel.Object;
        Panels.pauseexit = pause.PauseExit;
        Panels.settingsexit = pause.SettingsExit;
        Panels.Infopanel = info.Panel.Object;
        Panels.Ratecheck = rate.Panel.Object;
        Panels.FullAppDisp = fullApp.Panel.Object;
        Panels.PauseIcon = pauseIcon.Object;
        Panels.UnPauseIcon = unPauseIcon.Object;


        Root.AddComponent(new PauseIconSync { Pause = Pause, PauseIcon = pauseIcon.Object, UnPauseIcon = unPauseIcon.Object });
        Navigation = Root.AddComponent(new MenuNavigation { Cover = ColorFade, Start = Start });
        Navigation.Add(menuPanel.Panel.Object, menuPanel.First);
        foreach (var h in hubs) Navigation.Add(h.Panel.Object, h.First);
        foreach (var t in tracks) Navigation.Add(t.Panel.Object, t.First);
        foreach (var o in own) Navigation.Add(o.Panel.Object, o.First);
        Navigation.Add(trackCard.Panel.Object, modal: true, trackCard.First);
        Navigation.Add(copyChooser.Panel.Object, modal: true, copyChooser.First);
        Navigation.Add(ttStart.Panel.Object, ttStart.First);
        Navigation.Add(frStart.Panel.Object, frStart.First);
        Navigation.Add(ttEnd.Panel.Object, ttEnd.First);
        Navigation.Add(frEnd.Panel.Object, frEnd.First);
        Navigation.Add(region.Panel.Object, modal: true, region.First);
        Navigation.Add(pause.Panel.Object, modal: true, pause.Resume, pause.Done);
        Navigation.Add(pause.Display.Panel.Object, modal: true, pause.Display.First);
        Navigation.Add(info.Panel.Object, modal: true, info.First);
        Navigation.Add(rate.Panel.Object, modal: true, rate.First);
        Navigation.Add(fullApp.Panel.Object, modal: true, fullApp.First);
        foreach (var back in mainMenuBacks) Navigation.AddMainMenuBack(back);

        foreach (var panel in new[]
        {
            menuPanel.Panel.Object, hubs[0].Panel.Object, hubs[1].Panel.Object, hubs[2].Panel.Object,
            tracks[0].Panel.Object, tracks[1].Panel.Object, tracks[2].Panel.Object, ttStart.Panel.Object, frStart.Panel.Object,
            ttEnd.Panel.Object, frEnd.Panel.Object, tint, region.Panel.Object, pause.Panel.Object, info.Panel.Object,
            rate.Panel.Object, fullApp.Panel.Object, pauseIcon.Object, unPauseIcon.Object,
            own[0].Panel.Object, own[1].Panel.Object, own[2].Panel.Object, trackCard.Panel.Object, copyChooser.Panel.Object,
        })
            panel.SetActive(false);
        // The publisher's interstitials follow these four panels.
        foreach (var p in new[] { ttEnd.Panel, frEnd.Panel, hubs[0].Panel, pause.Panel }) p.Object.AddComponent<PanelEnable>();
    }

    private readonly List<Button> mainMenuBacks = new();

    /// <summary>A built panel and the control the focus goes to when it appears.</summary>
    private readonly record struct BuiltPanel(RectTransform Panel, Selectable? First);

    /// <summary>
    /// Leaves the scene by one of the loader's operations: lets time run (a finish, a start
    /// panel or the pause may have frozen it), starts the fade and load, and once the screen is
    /// dark hides what the next scene should not show: the modal panels, start and end panels
    /// and track lists, the hubs' menus, and the pause state.
    /// </summary>
    public void Leave(Action load)
    {
        Pause.StartTime();
        load();
        Loader.Invoke(ClearForNextScene, Loader.LoadDelay);
    }

    private void ClearForNextScene()
    {
        if (Pause.IsPaused) Pause.UnPause();
        Panels.ClearMostPanels();
        Panels.HideDesertHubMenu();
        Panels.HideArcticHubMenu();
        Panels.HideMoonHubMenu();
        Panels.HideInfopanel();
        HidePlayerTrackPanels();
    }

    /// <summary>Starts play in a world from the world selection: the start flow's fade, load and music change.</summary>
    private void GoToWorld(Region region)
    {
        int hub = GameScenes.HubOf(region);
        Start.sceneToStart = hub - 1;
        Start.musicToChangeTo = region switch { Region.Arctic => 2, Region.Moon => 3, _ => 1 };
        Pause.StartTime();
        Start.StartButtonClicked();
        Loader.Invoke(ClearForNextScene, MenuFades.ColorFadeLength * 0.5f);
        Loader.Invoke(() => OnWorldChosen?.Invoke(), MenuFades.ColorFadeLength * 0.5f);
    }

    /// <summary>Set by the main menu scene: hides its own panels when play leaves it.</summary>
    public Action? OnWorldChosen { get; set; }

    /// <summary>Holds the builder on the object so scene code can reach the panels' wiring.</summary>
    public sealed class MenuObjectLink : Behaviour
    {
        public MenuObject? Menu;
    }
}
