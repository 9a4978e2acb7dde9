using Dustline.Content.Menus;
using Dustline.Content.Races;
using Dustline.Content.Replay;
using Dustline.Content.Ui;
using Dustline.Content.Worlds;
using Dustline.Engine.Scenes;
using Dustline.Sandbox.TestDrive;

namespace Dustline.Sandbox;

/// <summary>
/// Every sandbox registry in one place, for the executable's --sandbox and the render bench: each
/// keeps its own range of build indices above the game's 0–37, and the table refuses a clash.
/// </summary>
public static class Sandboxes
{
    public static void Register(SceneTable table)
    {
        RenderSandbox.Register(table);
        TestDriveSandbox.Register(table);
        UiSandbox.Register(table);
        WorldSandbox.Register(table);
        MenuSandbox.Register(table);
        RaceSandbox.Register(table);
        ReplaySandbox.Register(table);
        RaceDriveSandbox.Register(table);
        EditorSandbox.Register(table);
    }

    /// <summary>The build index of a sandbox name, or −1.</summary>
    public static int IndexOf(string name)
    {
        int index = RenderSandbox.IndexOf(name);
        if (index < 0) index = TestDriveSandbox.IndexOf(name);
        if (index < 0) index = UiSandbox.IndexOf(name);
        if (index < 0) index = WorldSandbox.IndexOf(name);
        if (index < 0) index = MenuSandbox.IndexOf(name);
        if (index < 0) index = RaceSandbox.IndexOf(name);
        if (index < 0) index = ReplaySandbox.IndexOf(name);
        if (index < 0) index = RaceDriveSandbox.IndexOf(name);
        return index >= 0 ? index : EditorSandbox.IndexOf(name);
    }

    /// <summary>How the names are written, for the command line's help.</summary>
    public static string Usage =>
        string.Join(", ", RenderSandbox.Names) + ", " + TestDriveSandbox.Usage + ", " + string.Join(", ", UiSandbox.Names)
        + ", " + WorldSandbox.Usage + ", " + string.Join(", ", MenuSandbox.Names) + ", " + RaceSandbox.Usage + ", " + ReplaySandbox.Usage + ", " + RaceDriveSandbox.Usage + ", " + EditorSandbox.Usage;
}
