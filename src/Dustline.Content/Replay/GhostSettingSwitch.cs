using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Publisher.Translation;
using Dustline.Game.Replay;

namespace Dustline.Content.Replay;

/// <summary>The settings view's "Ghost" switch: shows or hides the best run's ghost, kept with the progress, as G does.</summary>
public static class GhostSettingSwitch
{
    public const string Name = "GhostSwitch";
    public const string PacerName = "PacerSwitch";

    public static Toggle Build(Transform parent, GameEngine engine)
    {
        var toggle = UiTheme.Toggle(parent, Name, "Ghost", GhostSetting.IsOn(engine.Prefs));
        toggle.Transform.Find("Label")?.Object.GetComponent<Text>()?.Object.AddComponent<Translator>();
        toggle.Object.AddComponent<GhostSwitchSync>();
        toggle.OnValueChanged.AddListener(on => GhostSetting.Set(engine.Prefs, on));
        return toggle;
    }

    /// <summary>The "Pacer ghost" switch: races the autopilot's run of each track as a second ghost, kept with the progress.</summary>
    public static Toggle BuildPacer(Transform parent, GameEngine engine)
    {
        var toggle = UiTheme.Toggle(parent, PacerName, "Pacer ghost", PacerSetting.IsOn(engine.Prefs));
        if (toggle.Transform.Find("Label")?.Object.GetComponent<Text>() is { } label)
        {
            label.BestFit = true;
            label.MinSize = 14;
            label.Object.AddComponent<Translator>();
        }
        toggle.OnValueChanged.AddListener(on => PacerSetting.Set(engine.Prefs, on));
        return toggle;
    }
}

/// <summary>Keeps the switch showing the stored setting when G changes it while the settings are open.</summary>
public sealed class GhostSwitchSync : Behaviour
{
    private Toggle? toggle;

    protected override void OnStart() => toggle = GetComponent<Toggle>();

    protected override void OnEnable() => Sync();

    protected override void OnUpdate() => Sync();

    private void Sync()
    {
        toggle ??= GetComponent<Toggle>();
        bool on = GhostSetting.IsOn(Prefs);
        // Through the notifying setter, so the switch redraws; storing the same value again saves nothing.
        if (toggle != null && toggle.IsOn != on) toggle.IsOn = on;
    }
}
