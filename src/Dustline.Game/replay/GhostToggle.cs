using Dustline.Engine;
using Dustline.Engine.Input;

namespace Dustline.Game.Replay;

/// <summary>G shows or hides the ghost during a time trial, and the choice is kept ("Replay.Ghost").</summary>
public sealed class GhostToggle : Behaviour
{
    /// <summary>The key that toggles it.</summary>
    public Key key = Key.G;

    /// <summary>Raised after each toggle with the new state.</summary>
    public event Action<bool>? Toggled;

    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(key)) return;
        Set(!GhostSetting.IsOn(Prefs));
    }

    /// <summary>Shows or hides the ghost and keeps the choice (the ghost follows the setting).</summary>
    public void Set(bool on)
    {
        GhostSetting.Set(Prefs, on);
        Toggled?.Invoke(on);
    }
}

/// <summary>The stored ghost setting, for the settings view's switch and the G key alike.</summary>
public static class GhostSetting
{
    public static bool IsOn(Engine.Storage.PrefStore prefs) => prefs.GetInt(ReplayKeys.Ghost, 1) != 0;

    /// <summary>Stores the choice and saves, as the other settings switches do.</summary>
    public static void Set(Engine.Storage.PrefStore prefs, bool on)
    {
        prefs.SetInt(ReplayKeys.Ghost, on ? 1 : 0);
        prefs.Save();
    }
}

/// <summary>The stored pacer setting: whether time trials show the autopilot's run as a second ghost (off unless asked for).</summary>
public static class PacerSetting
{
    public static bool IsOn(Engine.Storage.PrefStore prefs) => prefs.GetInt(ReplayKeys.Pacer, 0) != 0;

    /// <summary>Stores the choice and saves, as the other settings switches do.</summary>
    public static void Set(Engine.Storage.PrefStore prefs, bool on)
    {
        prefs.SetInt(ReplayKeys.Pacer, on ? 1 : 0);
        prefs.Save();
    }
}
