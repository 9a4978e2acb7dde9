using Dustline.Engine.Testing;
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Storage;
using Dustline.Engine.UI;
using Dustline.Game.Menus;
using Dustline.Game.Race;
using Dustline.Game.State;
using Dustline.Game.Vehicle;

namespace Dustline.Game.Tests.Race;

/// <summary>The persistent menu object as the game builds it, with every panel of the controller as an inactive child.</summary>
internal sealed class MenuFixture
{
    private MenuFixture(SceneObject canvas, SceneObject menu, ShowPanelsExt panels, SceneObject overlay)
    {
        Canvas = canvas;
        Menu = menu;
        Panels = panels;
        Overlay = overlay;
    }

    /// <summary>The UI root the menu object sits under, beside <see cref="Overlay"/>.</summary>
    public SceneObject Canvas { get; }
    public SceneObject Menu { get; }
    public ShowPanelsExt Panels { get; }

    /// <summary>A sibling drawn after the menu until the menu is brought to the front.</summary>
    public SceneObject Overlay { get; }

    public TTdata Records => Menu.GetComponent<TTdata>()!;
    public FRdata FuelRecords => Menu.GetComponent<FRdata>()!;

    /// <summary>The panel objects by field name.</summary>
    public Dictionary<string, SceneObject> Panel { get; } = new();

    public static readonly string[] PanelFields =
    {
        "optionsTint", "menuPanel", "pausePanel", "pauseexit", "settingsexit", "FRstartpanel", "FRendpanel",
        "TTstartpanel", "TTendpanel", "PauseIcon", "UnPauseIcon", "RegionMenu", "DesertHubMenu",
        "DesertTTSelectMenu", "ArcticHubMenu", "ArcticTTSelectMenu", "MoonHubMenu", "MoonTTSelectMenu",
        "Infopanel", "Ratecheck", "FullAppDisp",
    };

    /// <summary>Builds it; <paramref name="skip"/> names panels left unset.</summary>
    public static MenuFixture Create(GameEngine engine, params string[] skip)
    {
        var canvas = engine.CreateObject("Canvas");
        var menu = Dustline.Content.Scenes.SceneCatalog.CreateMenuObject(engine);
        menu.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var overlay = engine.CreateObject("Overlay", canvas.Transform);
        engine.KeepAcrossLoads(canvas);
        var panels = menu.AddComponent<ShowPanelsExt>();
        var fixture = new MenuFixture(canvas, menu, panels, overlay);
        foreach (var field in PanelFields)
        {
            if (skip.Contains(field)) continue;
            string name = field switch { "pausePanel" => ObjectNames.PauseMenu, _ => field };
            var obj = engine.CreateObject(name, menu.Transform, active: false);
            fixture.Panel[field] = obj;
            typeof(ShowPanelsExt).GetField(field)!.SetValue(panels, obj);
        }
        return fixture;
    }

    public bool IsShown(string field) => Panel[field].ActiveSelf;

    /// <summary>True when the menu is drawn after every sibling under the canvas.</summary>
    public bool MenuInFront => Menu.Transform.SiblingIndex == Canvas.Transform.ChildCount - 1;
}

/// <summary>The pieces of a player vehicle that the race code looks for.</summary>
internal static class Cars
{
    /// <summary>A vehicle number readable off an instance.</summary>
    public sealed class CarMark : Behaviour
    {
        public int Number;
    }

    /// <summary>
    /// A small vehicle template: a box body tagged "Player" that floats (no gravity) unless told,
    /// with the race timer, fuel clock and pose saver disabled as the real templates carry them.
    /// </summary>
    public static ObjectTemplate Template(int number, bool gravity = false) => new("Car" + number, root =>
    {
        root.Tag = Tags.Player;
        root.AddComponent(new RigidBody { Mass = 1000f, UseGravity = gravity });
        root.AddComponent(new BoxCollider { Size = new Vector3(1.6f, 1f, 3f) });
        root.AddComponent(new CarMark { Number = number });
        root.AddComponent(new TTender { Enabled = false });
        root.AddComponent(new FuelTimeController { Enabled = false });
        var gc = root.Engine.CreateObject("GC1", root.Transform);
        gc.Transform.LocalPosition = new Vector3(0f, -0.4f, 0f);
        root.AddComponent(new VehiclePos { GC1 = gc.Transform, Enabled = false });
    });

    public static ObjectTemplate[] AllSix(bool gravity = false) =>
        Enumerable.Range(1, 6).Select(n => Template(n, gravity)).ToArray();

    /// <summary>Sets the six template fields of a spawner from vehicle 1 to 6.</summary>
    public static T WithTemplates<T>(T spawner, ObjectTemplate[] six) where T : Dustline.Game.Garage.VehicleSpawner
    {
        spawner.truckPrefab = six[0];
        spawner.railPrefab = six[1];
        spawner.monsterPrefab = six[2];
        spawner.bajacarPrefab = six[3];
        spawner.rockbuggyPrefab = six[4];
        spawner.supersandPrefab = six[5];
        return spawner;
    }

    /// <summary>A vehicle made directly from vehicle 1's template at <paramref name="position"/>.</summary>
    public static SceneObject Spawn(GameEngine engine, Vector3 position = default) =>
        Template(1).Instantiate(engine, position, Quaternion.Identity);

    public static List<SceneObject> Players(GameEngine engine)
    {
        var list = new List<SceneObject>();
        engine.Objects.FindAllWithTag(Tags.Player, list);
        return list;
    }

    /// <summary>
    /// Delivers a trigger contact between a pickup or gate and the car as the physics would:
    /// to both sides, and not at all for a switched-off trigger.
    /// </summary>
    public static void Touch(GameEngine engine, SceneObject trigger, SceneObject car)
    {
        if (!trigger.ActiveInHierarchy || trigger.IsDestroyed) return;
        var carCollider = car.GetComponent<Collider>()!;
        var triggerCollider = trigger.GetComponent<Collider>();
        engine.InjectTrigger(trigger, carCollider, ContactPhase.Enter);
        if (triggerCollider != null && car.ActiveInHierarchy) engine.InjectTrigger(car, triggerCollider, ContactPhase.Enter);
    }

    /// <summary>A trigger box with a tag, at a point.</summary>
    public static SceneObject TriggerBox(GameEngine engine, string name, string tag, Vector3 position, Vector3? size = null, bool active = true)
    {
        var obj = engine.CreateObject(name, active);
        obj.Tag = tag;
        obj.Transform.Position = position;
        obj.AddComponent(new BoxCollider { Size = size ?? new Vector3(4f, 4f, 1f), IsTrigger = true });
        return obj;
    }
}

/// <summary>A text element on its own object, as the HUDs have them.</summary>
internal static class Texts
{
    public static Text Add(GameEngine engine, string name, string initial = "")
    {
        var text = engine.CreateObject(name).AddComponent<Text>();
        text.Content = initial;
        return text;
    }
}

/// <summary>A store on disk in a fresh folder, to prove what a save made durable.</summary>
internal sealed class DiskPrefs : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dustline-race-" + Guid.NewGuid().ToString("N"));

    public DiskPrefs()
    {
        Directory.CreateDirectory(folder);
        Store = PrefStore.Open(FilePath, new EngineLog());
    }

    public string FilePath => Path.Combine(folder, "prefs.dat");
    public PrefStore Store { get; }

    /// <summary>What a fresh launch would read: the file as last saved.</summary>
    public PrefStore Reopen() => PrefStore.Open(FilePath, new EngineLog());

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
