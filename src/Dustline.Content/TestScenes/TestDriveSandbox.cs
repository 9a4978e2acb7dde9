using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Game.Settings;

namespace Dustline.Content.TestScenes;

/// <summary>
/// The drive test scene as a sandbox to drive around in: "testdrive" (Earth) and "testdrive-moon",
/// optionally starting at one of the features ("testdrive:ramp") and at a graphics tier
/// ("testdrive:ramp@2"). Their build indices sit above the game's and the render sandboxes'.
/// </summary>
public static class TestDriveSandbox
{
    public const int FirstIndex = 200;
    public const int Tiers = 3;

    public static readonly string[] Names = { "testdrive", "testdrive-moon" };

    /// <summary>Where a sandbox run can start; the first is the default.</summary>
    public static readonly (string Name, DriveSpot Spot)[] Spots =
    {
        ("start", new DriveSpot(new System.Numerics.Vector3(-225f, 0f, -300f), 0f)),
        ("straight", TestDriveScene.FlatStrip),
        ("slopes", new DriveSpot(new System.Numerics.Vector3(-275f, 0f, -262f), 0f)),
        ("ramp", TestDriveScene.RampApproach),
        ("ice", TestDriveScene.IcePatch),
        ("boost", new DriveSpot(new System.Numerics.Vector3(TestDriveScene.BoostPickupPosition.X, 0f, -320f), 0f)),
        ("wall", TestDriveScene.WallApproach),
        ("rough", TestDriveScene.RoughStart),
    };

    /// <summary>How the names are written, for the command line's help.</summary>
    public static string Usage => $"{string.Join(", ", Names)} (optionally :{string.Join("|", Spots.Select(s => s.Name))})";

    // What the game's graphics tiers set the terrain's base-map distance to.
    private static readonly float[] BaseMapDistances = { 240f, 300f, 330f };

    public static void Register(SceneTable table)
    {
        for (int n = 0; n < Names.Length; n++)
            for (int s = 0; s < Spots.Length; s++)
                for (int tier = -1; tier < Tiers; tier++)
                {
                    var options = new TestDriveOptions { Gravity = n == 0 ? TestGravity.Earth : TestGravity.Moon, Spawn = Spots[s].Spot };
                    int t = tier;
                    string name = "Sandbox-" + Names[n] + (s == 0 ? "" : ":" + Spots[s].Name) + (tier < 0 ? "" : "@" + tier);
                    table.Add(IndexOf(n, s, tier), name, e => Build(e, options, t));
                }
    }

    /// <summary>The build index of "name", "name:spot", "name@tier" or "name:spot@tier", or −1.</summary>
    public static int IndexOf(string spec)
    {
        int at = spec.IndexOf('@');
        string head = at < 0 ? spec : spec[..at];
        int tier = -1;
        if (at >= 0 && (!int.TryParse(spec[(at + 1)..], out tier) || tier < 0 || tier >= Tiers)) return -1;
        int colon = head.IndexOf(':');
        int n = Array.IndexOf(Names, colon < 0 ? head : head[..colon]);
        int s = colon < 0 ? 0 : Array.FindIndex(Spots, p => p.Name == head[(colon + 1)..]);
        return n < 0 || s < 0 ? -1 : IndexOf(n, s, tier);
    }

    private static int IndexOf(int name, int spot, int tier) => FirstIndex + (name * Spots.Length + spot) * (Tiers + 1) + tier + 1;

    public static void Build(GameEngine engine, TestDriveOptions options, int tier = -1)
    {
        TestDriveScene.Build(engine, options);
        if (tier >= 0) ApplyTier(engine, tier);
    }

    /// <summary>What the game's graphics tier does on a scene load, without storing the choice.</summary>
    public static void ApplyTier(GameEngine engine, int tier)
    {
        var settings = engine.RenderSettings;
        settings.SetQualityLevel(tier);
        var (width, height) = ResolutionTable.For(tier, engine.Screen.Width / (float)engine.Screen.Height);
        settings.RequestResolution(width, height, fullScreen: true, refreshRate: ResolutionTable.RefreshRate);
        settings.TargetFrameRate = QualityScript.TargetFrameRate;
        engine.TerrainDetail.PixelError = QualityScript.TerrainPixelError;
        engine.TerrainDetail.BaseMapDistance = BaseMapDistances[tier];
    }
}
