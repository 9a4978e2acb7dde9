using System.Numerics;
using Dustline.Content.Editor;
using Dustline.Content.Menus;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Game.State;

namespace Dustline.Sandbox;

/// <summary>
/// The track editor without the menus before it, for looking at it and for the render bench:
/// "editor:desert", "editor:arctic" or "editor:moon" opens a new track; "+twenty" a loop of twenty
/// checkpoints round the middle of the world; "+copy" a copy of the world's first track;
/// "@0"…"@2" a graphics tier. The menu object is there, so pausing and leaving work as in the game.
/// </summary>
public static class EditorSandbox
{
    public const int FirstIndex = 20000;
    public static readonly string[] Worlds = { "desert", "arctic", "moon" };
    public static readonly string[] Modes = { "", "twenty", "copy" };
    public const int Tiers = 3;

    public static string Usage => "editor:desert, editor:arctic, editor:moon (optionally +twenty for twenty checkpoints or +copy for a copy of track 1)";

    public static void Register(SceneTable table, WorldLibrary? library = null)
    {
        library ??= new WorldLibrary();
        var worlds = library;
        for (int w = 0; w < Worlds.Length; w++)
            for (int m = 0; m < Modes.Length; m++)
                for (int t = -1; t < Tiers; t++)
                {
                    int world = w, mode = m, tier = t;
                    string name = "Sandbox-editor:" + Worlds[w] + (m == 0 ? "" : "+" + Modes[m]) + (t < 0 ? "" : "@" + t);
                    table.Add(IndexOf(w, m, t), name, e => Build(e, worlds, (Region)(world + 1), mode, tier));
                }
    }

    /// <summary>The build index of "editor:world[+mode][@tier]", or −1.</summary>
    public static int IndexOf(string spec)
    {
        if (!spec.StartsWith("editor:", StringComparison.Ordinal)) return -1;
        string rest = spec["editor:".Length..];
        int tier = -1;
        int at = rest.IndexOf('@');
        if (at >= 0)
        {
            if (!int.TryParse(rest[(at + 1)..], out tier) || tier < 0 || tier >= Tiers) return -1;
            rest = rest[..at];
        }
        int plus = rest.IndexOf('+');
        int mode = plus < 0 ? 0 : Array.IndexOf(Modes, rest[(plus + 1)..]);
        int world = Array.IndexOf(Worlds, plus < 0 ? rest : rest[..plus]);
        return world < 0 || mode < 0 || (plus >= 0 && mode == 0) ? -1 : IndexOf(world, mode, tier);
    }

    private static int IndexOf(int world, int mode, int tier) => FirstIndex + (world * Modes.Length + mode) * (Tiers + 1) + tier + 1;

    private static void Build(GameEngine engine, WorldLibrary library, Region region, int mode, int tier)
    {
        if (engine.Objects.Find(ObjectNames.Menu) is null) MenuObject.Build(engine).Start.inMainMenu = false;
        var tracks = PlayerTracks.For(engine);
        if (tracks.EditorState is not EditorSession { } kept || kept.Region != region)
            tracks.EditorState = mode switch
            {
                1 => new EditorSession(region, "twenty.track", TwentyCheckpoints(region), isNew: true),
                2 => EditorScene.Copy(engine, TrackCatalog.Tracks(region)[0]),
                _ => EditorScene.NewTrack(engine, region),
            };
        EditorScene.Build(engine, library, region);
        if (tier >= 0) engine.CreateObject("SandboxTier").AddComponent(new SandboxTier { Tier = tier });
    }

    /// <summary>A loop of the start and twenty checkpoints on a circle of 300 m round the middle of the world.</summary>
    public static TrackDescription TwentyCheckpoints(Region region)
    {
        const int gates = 21;
        const float radius = 300f;
        var route = new List<Vector2>();
        for (int i = 0; i < gates; i++)
        {
            float a = i * MathF.Tau / gates;
            var p = new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius;
            var along = new Vector2(MathF.Cos(a), -MathF.Sin(a));
            route.Add(p - along * CourseDraft.GuideReach);
            route.Add(p);
            route.Add(p + along * CourseDraft.GuideReach);
        }
        return new TrackDescription
        {
            Region = region, Number = 0, Name = "Twenty", Loop = true,
            Route = route.ToArray(),
            StartAt = 1f,
            Checkpoints = Enumerable.Range(1, gates - 1).Select(i => 3f * i + 1f).ToArray(),
            Targets = default,
        };
    }
}
