using Dustline.Content.Menus;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Game.Publisher.AdEvents;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Sandbox;

/// <summary>
/// Small scenes for looking at the race panels, the help and the prompts on their own: each builds
/// the menu object, goes on to a race scene of the game (Desert track 8, the Moon's fuel run) and
/// opens one panel there as the race would, with a finished run behind the end panels.
/// "menu-ttstart", "menu-ttend", "menu-frstart", "menu-frend", "menu-info", "menu-rate", "menu-fullapp"; and the publisher's
/// rest reminder, treasure chest and message banner over a driven run: "menu-eye", "menu-chest", "menu-notice".
/// </summary>
public static class MenuSandbox
{
    public const int FirstIndex = 2000;

    public static readonly string[] Names = { "menu-ttstart", "menu-ttend", "menu-frstart", "menu-frend", "menu-info", "menu-rate", "menu-fullapp", "menu-eye", "menu-chest", "menu-notice" };

    public static void Register(SceneTable table)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            string name = Names[i];
            table.Add(FirstIndex + i, "Sandbox-" + name, e => Build(e, name));
        }
    }

    /// <summary>The build index of a menu sandbox name, or −1.</summary>
    public static int IndexOf(string name)
    {
        int i = Array.IndexOf(Names, name);
        return i < 0 ? -1 : FirstIndex + i;
    }

    private static void Build(GameEngine engine, string name)
    {
        var menu = MenuObject.Build(engine);
        menu.Start.inMainMenu = false;
        if (name is "menu-eye" or "menu-chest") PublisherPanels.BuildPersistent(engine);
        bool fuel = name is "menu-frstart" or "menu-frend";
        menu.Root.AddComponent(new SandboxPanel { Scene = fuel ? 28 : 13, Panel = name });
    }

    /// <summary>Loads the race scene, then opens the panel there as the race would, once its car is spawned.</summary>
    public sealed class SandboxPanel : Behaviour
    {
        public int Scene;
        public string Panel = "";

        protected override void OnStart() => Engine.Scenes.Load(Scene);

        private bool pending;

        protected override void OnSceneLoaded(int buildIndex) => pending = buildIndex == Scene;

        // The race spawns its car and opens its start panel after the load: wait for the car,
        // so an end panel judges it and the start panel does not show under the end panel.
        protected override void OnUpdate()
        {
            if (!pending || MenuObject.Of(Engine) is not { } menu) return;
            var car = Engine.Objects.FindWithTag(Tags.Player);
            if (car is null) return;
            pending = false;
            var panels = menu.Panels;
            panels.HideTTstartpanel();
            panels.HideFRstartpanel();
            // The end panels judge the scene's own car: give it a result to show.
            if (Panel is "menu-frend" && car.GetComponent<FuelTimeController>() is { } fuel) fuel.Fuelscore = 1400f;
            if (Panel is "menu-ttend" && car.GetComponent<TTender>() is { } timer) timer.Ttimer = MenuTracks.At(Scene)!.Value.Silver - 3.42f;
            switch (Panel)
            {
                case "menu-ttstart": Time.TimeScale = 0f; panels.ShowTTstartpanel(); break;
                case "menu-ttend": Time.TimeScale = 0f; panels.ShowTTendpanel(); break;
                case "menu-frstart": Time.TimeScale = 0f; panels.ShowFRstartpanel(); break;
                case "menu-frend": Time.TimeScale = 0f; panels.ShowFRendpanel(); break;
                case "menu-info": panels.ShowInfopanel(); break;
                case "menu-rate": panels.ShowRateCheck(); break;
                case "menu-fullapp": panels.optionsTint?.SetActive(true); panels.FullAppDisp?.SetActive(true); break;
                case "menu-eye": EyeManager.Instance?.ShowEye(); break;
                case "menu-chest": TreasureBox.Instance?.ShowBoxHanler(); break;
                case "menu-notice": AdEventUtils.Notify(MenuKit.Tr(PublisherPanels.ChestOpenedMessage), 3600f); break;
            }
        }
    }
}
