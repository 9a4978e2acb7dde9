using System.Diagnostics;
using System.Globalization;
using Dustline.Backend.Raylib;
using Dustline.Content.Autopilot;
using Dustline.Content.Worlds;
using Dustline.Engine;
using Dustline.Engine.Storage;
using Dustline.Game.State;
using Dustline.Sandbox;

namespace Dustline.RenderBench;

/// <summary>
/// Frame rate while the autopilot drives a whole track in the window, at a graphics tier:
///   dotnet run -c Release --project bench/Dustline.RenderBench -- autopilot:N TIER [VEHICLE]
/// The track is its race scene under the menu object, as the game builds it. The game steps
/// 1/60 s a frame, so every run drives the same line; frames are drawn as fast as they go, and their times are taken from the start signal to the finish.
/// </summary>
internal static class AutopilotBench
{
    public static int Run(int buildIndex, int tier, int vehicle)
    {
        var engine = new GameEngine(PrefStore.InMemory(), AutopilotRun.Scenes(new WorldLibrary()));
        engine.Prefs.SetInt(PrefKeys.ActiveCar, vehicle);
        // The menu object's quality script applies the stored tier on the track's load, as in the game.
        engine.Prefs.SetInt(PrefKeys.QualityInt, tier);
        string? line = null;
        var session = AutopilotCommand.Attach(engine, l => line = l, trackRequired: true);
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        double last = 0;
        int triangles = 0, draws = 0;
        RaylibHost.Run(engine, new HostOptions
        {
            StartScene = buildIndex,
            FixedStep = true,
            Uncapped = true,
            AfterFrame = (n, renderer) =>
            {
                double now = clock.Elapsed.TotalMilliseconds;
                if (n > 30 && session.Pilot is { State: not Game.Race.AutopilotState.Waiting }) times.Add(now - last);
                if (n == 300)
                {
                    triangles = renderer.LastFrameTriangles;
                    draws = renderer.LastFrameDrawCalls;
                }
                last = now;
            },
        });
        session.Conclude("the window closed before the finish");
        times.Sort();
        double mean = times.Count == 0 ? double.NaN : times.Average();
        Console.WriteLine(line ?? session.Result?.Line);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"track {buildIndex} vehicle {vehicle} tier {tier}: {times.Count} frames, {1000 / mean:F1} fps mean, median {times[times.Count / 2]:F2} ms, slowest 1 % {times[(int)(times.Count * 0.99)]:F2} ms; {triangles} triangles in {draws} draws at frame 300"));
        return session.ExitCode;
    }
}
