using System.Diagnostics;
using System.Globalization;
using Dustline.Backend.Raylib;
using Dustline.Content.Worlds;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.RenderBench;
using Dustline.Sandbox;
using Dustline.Sandbox.TestDrive;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// Frame time of a sandbox through the engine's renderer, against two loops that draw the very
// meshes the renderer drew in one frame, with the same camera: a bare one (unlit, untextured, at
// window size) and a reference one (lit, textured, fogged, at the tier's render size).
//   dotnet run -c Release --project bench/Dustline.RenderBench -- [sandbox] [tier] [frames] [plain|edge] [script|-] [alone] [shot.png]
// Run it under a virtual screen: xvfb-run -a -s "-screen 0 1280x720x24" …
// "alone" skips the two comparison loops; a PNG path saves the last timed frame. It also prints the
// bytes the main thread allocated over the timed frames (the steady state, after the warm-up).
//   dotnet run -c Release --project bench/Dustline.RenderBench -- autopilot:N TIER [VEHICLE]
// times the frames while the autopilot drives track N (AutopilotBench).
if (args.Length > 0 && args[0].StartsWith("autopilot:", StringComparison.Ordinal))
    return AutopilotBench.Run(int.Parse(args[0]["autopilot:".Length..], CultureInfo.InvariantCulture),
        args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 0, args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1);
string sandbox = args.Length > 0 ? args[0] : "drive";
int tier = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600;
// "plain" turns the main camera's screen-edge effect off, as the game's own scenes leave it.
bool plain = args.Length > 3 && args[3] == "plain";
// An input script drives the drive test scene's car while the frames are timed.
string? script = args.Length > 4 && args[4] != "-" ? args[4] : null;
bool alone = args.Length > 5 && args[5] == "alone";
string? shot = args.Length > 6 ? args[6] : null;
// "game" runs the game itself from its start-up scene, on a fresh store (so at the default tier);
// the script walks it to the screen to time, which it must reach within the longer warm-up.
bool game = sandbox == "game";
int warmUp = game ? 1200 : 120;

// DUSTLINE_ALLOC_TYPES=1 names the types the timed frames allocate.
using var sampler = Environment.GetEnvironmentVariable("DUSTLINE_ALLOC_TYPES") == "1" ? new AllocationSampler() : null;
var table = game ? Dustline.Content.Scenes.SceneCatalog.Create() : new SceneTable();
if (!game)
{
    Sandboxes.Register(table);
}
int startScene = game ? 0 : Sandboxes.IndexOf($"{sandbox}@{tier}");
var engine = new GameEngine(scenes: table);
var capture = new DrawCapture();
var times = new List<double>(frames);
var clock = Stopwatch.StartNew();
double last = 0;
int terrainTriangles = 0, triangles = 0, draws = 0, renderWidth = 0, renderHeight = 0;
float fogStart = 0f, fogEnd = 0f;
long allocatedAtStart = 0, allocatedAtEnd = 0;
int uiKept = 0;
int sceneKept = 0;
int scenePatched = 0;
// Processor time is far steadier than wall time on a machine others are loading.
TimeSpan cpuAtStart = default, cpuAtEnd = default;
Dictionary<int, (string Name, double Ms)> threadsAtStart = new(), threadsAtEnd = new();
RaylibHost.Run(engine, new HostOptions
{
    StartScene = startScene,
    ScriptPath = script,
    Frames = warmUp + frames,
    FixedStep = true,
    ScreenshotPath = shot,
    Uncapped = true,
    AfterFrame = (n, renderer) =>
    {
        double now = clock.Elapsed.TotalMilliseconds;
        if (n == 1 && plain && engine.Rendering.MainCamera?.GetComponent<Dustline.Engine.Rendering.ScreenEdgeEffect>() is { } fx) fx.Enabled = false;
        if (n > warmUp) times.Add(now - last);
        if (n > warmUp && renderer.LastFrameUiKept) uiKept++;
        if (n > warmUp && renderer.LastFrameSceneKept) sceneKept++;
        if (n > warmUp && renderer.LastFrameScenePatched) scenePatched++;
        if (n == warmUp)
        {
            cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            threadsAtStart = ThreadTimes.Read();
            allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        }
        if (sampler != null) sampler.On = n >= warmUp && n < warmUp + frames;
        if (n == warmUp + frames)
        {
            allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
            cpuAtEnd = Process.GetCurrentProcess().TotalProcessorTime;
            threadsAtEnd = ThreadTimes.Read();
        }
        last = now;
        if (n == warmUp && !alone) renderer.CaptureNextFrame(capture);
        if (n == warmUp + 1)
        {
            terrainTriangles = renderer.LastFrameTerrainTriangles;
            triangles = renderer.LastFrameTriangles;
            draws = renderer.LastFrameDrawCalls;
            (renderWidth, renderHeight) = (renderer.RenderWidth, renderer.RenderHeight);
            fogStart = engine.RenderSettings.FogStart;
            fogEnd = engine.RenderSettings.EffectiveFogEnd;
        }
    },
});
double ours = times.Average();
Console.WriteLine($"renderer  sandbox {sandbox}@{tier}{(plain ? " (edge effect off)" : "")}: {1000 / ours:F1} fps, {ours:F2} ms a frame (median {Median(times):F2}), {triangles} triangles in {draws} draws ({terrainTriangles} terrain), render size {renderWidth} × {renderHeight}");
Console.WriteLine($"processor time of the whole process (all drawing threads): {(cpuAtEnd - cpuAtStart).TotalMilliseconds / frames:F2} ms a frame");
if (threadsAtEnd.Count > 0)
{
    var (mainMs, rasterMs, otherMs) = ThreadTimes.PerFrame(threadsAtStart, threadsAtEnd, Environment.ProcessId, frames);
    Console.WriteLine($"  of it: main thread {mainMs:F2} ms, rasterizer threads {rasterMs:F2} ms, other threads {otherMs:F2} ms");
}
Console.WriteLine($"UI laid from its kept texture on {uiKept} of {frames} frames");
Console.WriteLine($"world kept from the frame before on {sceneKept} of {frames} frames, drawn again only round what moved on {scenePatched}");
Console.WriteLine($"allocated on the main thread over {frames} timed frames: {allocatedAtEnd - allocatedAtStart} B");
sampler?.Print();
if (alone) return 0;

var bareTimes = BareLoop(capture, frames);
double bare = bareTimes.Average();
Console.WriteLine($"bare loop same {capture.Draws.Count} meshes, {capture.Triangles} triangles, unlit at window size: {1000 / bare:F1} fps, {bare:F2} ms a frame (median {Median(bareTimes):F2})");
var referenceTimes = ReferenceLoop.Run(capture, renderWidth, renderHeight, fogStart, fogEnd, frames, warmUp);
double reference = referenceTimes.Average();
Console.WriteLine($"reference loop, lit, textured, fogged at {renderWidth} × {renderHeight}: {1000 / reference:F1} fps, {reference:F2} ms a frame (median {Median(referenceTimes):F2})");
Console.WriteLine($"ratio renderer / bare = {ours / bare:F2}, renderer / reference = {ours / reference:F2}; of medians {Median(times) / Median(bareTimes):F2} and {Median(times) / Median(referenceTimes):F2}");
return 0;

static List<double> BareLoop(DrawCapture capture, int frames)
{
    RL.SetTraceLogLevel(TraceLogLevel.Warning);
    RL.InitWindow(1280, 720, "bare");
    RL.SetTargetFPS(0);
    var meshes = MeshUpload.All(capture);
    var material = RL.LoadMaterialDefault();
    var cam = MeshUpload.Camera(capture);
    var times = new List<double>();
    var clock = Stopwatch.StartNew();
    double last = 0;
    for (int n = 0; n < frames + 120; n++)
    {
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.SkyBlue);
        RL.BeginMode3D(cam);
        foreach (var (mesh, model) in meshes) RL.DrawMesh(mesh, material, model);
        RL.EndMode3D();
        RL.EndDrawing();
        double now = clock.Elapsed.TotalMilliseconds;
        if (n >= 120) times.Add(now - last);
        last = now;
    }
    MeshUpload.Unload(meshes);
    RL.CloseWindow();
    return times;
}

static double Median(List<double> v)
{
    var s = v.OrderBy(x => x).ToList();
    return s.Count == 0 ? double.NaN : s[s.Count / 2];
}
