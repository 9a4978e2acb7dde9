using Dustline.Content.Races;
using Dustline.Content.Worlds;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Game.State;

namespace Dustline.Sandbox;

/// <summary>
/// Sandboxes for looking at a race scene without going through the menus: "race:N" builds the
/// real scene at build index N (a track, a fuel run or a free run) and starts its run half a
/// second in, as the start panel's control would; "#V" puts vehicle V (1–6) in it instead of the
/// stored one, "@T" applies graphics tier T. Their build indices run from 3000 to about 4100.
/// </summary>
public static class RaceSandbox
{
    public const int FirstIndex = 3000;
    private const int Vehicles = 7;
    private const int Tiers = 3;

    /// <summary>How the names are written, for the command line's help.</summary>
    public static string Usage => "race:N (N the build index of a track, fuel run or free run), optionally #1…#6 for a vehicle";

    public static void Register(SceneTable table, WorldLibrary? library = null)
    {
        library ??= new WorldLibrary();
        var worlds = library;
        for (int index = 0; index <= GameScenes.LastIndex; index++)
        {
            if (!IsRace(index)) continue;
            for (int vehicle = 0; vehicle < Vehicles; vehicle++)
                for (int tier = -1; tier < Tiers; tier++)
                {
                    int n = index, v = vehicle, t = tier;
                    string name = $"Sandbox-race:{n}" + (v == 0 ? "" : "#" + v) + (t < 0 ? "" : "@" + t);
                    table.Add(IndexFor(n, v, t), name, e => Build(e, worlds, n, v, t));
                }
        }
    }

    /// <summary>The build index of a sandbox name, or −1.</summary>
    public static int IndexOf(string name)
    {
        if (!name.StartsWith("race:", StringComparison.Ordinal)) return -1;
        string rest = name[5..];
        int tier = -1, vehicle = 0;
        int at = rest.IndexOf('@');
        if (at >= 0)
        {
            if (!int.TryParse(rest[(at + 1)..], out tier) || tier < 0 || tier >= Tiers) return -1;
            rest = rest[..at];
        }
        int hash = rest.IndexOf('#');
        if (hash >= 0)
        {
            if (!int.TryParse(rest[(hash + 1)..], out vehicle) || vehicle < 1 || vehicle >= Vehicles) return -1;
            rest = rest[..hash];
        }
        return int.TryParse(rest, out int index) && IsRace(index) ? IndexFor(index, vehicle, tier) : -1;
    }

    private static bool IsRace(int index) =>
        index is >= 0 and <= GameScenes.LastIndex && GameScenes.KindOf(index) is SceneKind.TimeTrial or SceneKind.FuelRun or SceneKind.FreeRun;

    private static int IndexFor(int index, int vehicle, int tier) => FirstIndex + (index * Vehicles + vehicle) * (Tiers + 1) + tier + 1;

    private static void Build(GameEngine engine, WorldLibrary library, int index, int vehicle, int tier)
    {
        if (vehicle > 0) engine.Prefs.SetInt(PrefKeys.ActiveCar, vehicle);
        // Without the menus there is no menu object carrying the air-control settings.
        TestDrive.TestAirControl.Ensure(engine);
        var scene = GameScenes.KindOf(index) switch
        {
            SceneKind.TimeTrial => RaceScenes.BuildTrack(engine, library, index),
            SceneKind.FuelRun => RaceScenes.BuildFuelRun(engine, library, GameScenes.RegionOf(index)),
            _ => RaceScenes.BuildFreeRun(engine, library, GameScenes.RegionOf(index)),
        };
        engine.CreateObject("SandboxStart").AddComponent(new SandboxStart { Scene = scene });
        if (tier >= 0) engine.CreateObject("SandboxTier").AddComponent(new SandboxTier { Tier = tier });
    }
}

/// <summary>Presses the sandbox's start half a second of real time in.</summary>
public sealed class SandboxStart : Behaviour
{
    public RaceScene? Scene;

    /// <summary>Real seconds before the start.</summary>
    public float Delay = 0.5f;

    private double startAt = -1;

    protected override void OnUpdate()
    {
        if (Scene is null) return;
        if (startAt < 0) startAt = Time.RealTime + Delay;
        if (Time.RealTime < startAt) return;
        Scene.StartRun();
        Enabled = false;
    }
}
