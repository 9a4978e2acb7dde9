using Dustline.Content.Vehicles;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Game.Settings;

namespace Dustline.Sandbox.TestDrive;

/// <summary>
/// The drive test scene as a sandbox to drive around in: "testdrive" (Earth) and "testdrive-moon",
/// optionally starting at one of the features ("testdrive:ramp"), in one of the game's vehicles
/// instead of the test buggy ("testdrive#3", the monster) and at a graphics tier
/// ("testdrive:ramp#3@2"); and "lineup", the six vehicles side by side on the test ground.
/// Their build indices sit above the game's and the render sandboxes'.
/// </summary>
public static class TestDriveSandbox
{
    public const int FirstIndex = 200;
    public const int Tiers = 3;

    public static readonly string[] Names = { "testdrive", "testdrive-moon" };

    /// <summary>Where the vehicle variants start: above the test buggy's indices.</summary>
    public const int FirstVehicleIndex = 300;

    /// <summary>The six vehicles side by side ("lineup", "lineup@1"), or a close look at one of them ("lineup#4").</summary>
    public const string LineupName = "lineup";
    public const int LineupIndex = 290;
    public const int FirstCloseUpIndex = 700;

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
    public static string Usage => $"{string.Join(", ", Names)} (optionally :{string.Join("|", Spots.Select(s => s.Name))} and #1…#{VehicleCatalog.Count} for a vehicle), {LineupName} (or {LineupName}#1…#{VehicleCatalog.Count} for a close look)";

    // What the game's graphics tiers set the terrain's base-map distance to.
    private static readonly float[] BaseMapDistances = { 240f, 300f, 330f };

    public static void Register(SceneTable table)
    {
        for (int v = 0; v <= VehicleCatalog.Count; v++)
            for (int n = 0; n < Names.Length; n++)
                for (int s = 0; s < Spots.Length; s++)
                    for (int tier = -1; tier < Tiers; tier++)
                    {
                        var options = new TestDriveOptions { Gravity = n == 0 ? TestGravity.Earth : TestGravity.Moon, Spawn = Spots[s].Spot, Vehicle = v };
                        int t = tier;
                        string name = "Sandbox-" + Names[n] + (s == 0 ? "" : ":" + Spots[s].Name) + (v == 0 ? "" : "#" + v) + (tier < 0 ? "" : "@" + tier);
                        table.Add(IndexOf(n, s, v, tier), name, e => Build(e, options, t));
                    }
        for (int v = 0; v <= VehicleCatalog.Count; v++)
            for (int tier = -1; tier < Tiers; tier++)
            {
                int t = tier, focus = v;
                table.Add(LineupIndexOf(v, tier), "Sandbox-" + LineupName + (v == 0 ? "" : "#" + v) + (tier < 0 ? "" : "@" + tier), e => BuildLineup(e, t, focus));
            }
    }

    /// <summary>The build index of "name[:spot][#vehicle][@tier]" or "lineup[@tier]", or −1.</summary>
    public static int IndexOf(string spec)
    {
        int at = spec.IndexOf('@');
        string head = at < 0 ? spec : spec[..at];
        int tier = -1;
        if (at >= 0 && (!int.TryParse(spec[(at + 1)..], out tier) || tier < 0 || tier >= Tiers)) return -1;
        int hash = head.IndexOf('#');
        int vehicle = 0;
        if (hash >= 0)
        {
            if (!int.TryParse(head[(hash + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out vehicle)
                || vehicle < 1 || vehicle > VehicleCatalog.Count) return -1;
            head = head[..hash];
        }
        if (head == LineupName) return LineupIndexOf(vehicle, tier);
        int colon = head.IndexOf(':');
        int n = Array.IndexOf(Names, colon < 0 ? head : head[..colon]);
        int s = colon < 0 ? 0 : Array.FindIndex(Spots, p => p.Name == head[(colon + 1)..]);
        return n < 0 || s < 0 ? -1 : IndexOf(n, s, vehicle, tier);
    }

    // The test buggy keeps the indices it always had; each vehicle has a block of its own above them.
    private static int IndexOf(int name, int spot, int vehicle, int tier)
    {
        int offset = (name * Spots.Length + spot) * (Tiers + 1) + tier + 1;
        return vehicle == 0 ? FirstIndex + offset : FirstVehicleIndex + (vehicle - 1) * Names.Length * Spots.Length * (Tiers + 1) + offset;
    }

    private static int LineupIndexOf(int vehicle, int tier) =>
        vehicle == 0 ? LineupIndex + tier + 1 : FirstCloseUpIndex + (vehicle - 1) * (Tiers + 1) + tier + 1;

    public static void BuildLineup(GameEngine engine, int tier = -1, int focus = 0)
    {
        VehicleLineup.Build(engine, focus);
        if (tier >= 0) ApplyTier(engine, tier);
    }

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
