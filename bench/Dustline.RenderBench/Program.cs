using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Dustline.Backend.Raylib;
using Dustline.Content.Sandbox;
using Dustline.Content.TestScenes;
using Dustline.Content.Worlds;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// Frame rate of the render sandbox through the engine's renderer, and of a bare Raylib loop that
// draws the very meshes the renderer drew in one frame, with the same camera.
//   dotnet run -c Release --project bench/Dustline.RenderBench -- [sandbox] [tier] [frames] [plain|edge] [script]
// Run it under a virtual screen: xvfb-run -a -s "-screen 0 1280x720x24" …
string sandbox = args.Length > 0 ? args[0] : "drive";
int tier = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600;
// "plain" turns the main camera's screen-edge effect off, as the game's own scenes leave it.
bool plain = args.Length > 3 && args[3] == "plain";
// An input script drives the drive test scene's car while the frames are timed.
string? script = args.Length > 4 ? args[4] : null;
const int warmUp = 120;

var table = new SceneTable();
RenderSandbox.Register(table);
TestDriveSandbox.Register(table);
WorldSandbox.Register(table);
int startScene = RenderSandbox.IndexOf($"{sandbox}@{tier}");
if (startScene < 0) startScene = TestDriveSandbox.IndexOf($"{sandbox}@{tier}");
if (startScene < 0) startScene = WorldSandbox.IndexOf($"{sandbox}@{tier}");
var engine = new GameEngine(scenes: table);
var capture = new DrawCapture();
var times = new List<double>(frames);
var clock = Stopwatch.StartNew();
double last = 0;
int terrainTriangles = 0, triangles = 0, draws = 0;
RaylibHost.Run(engine, new HostOptions
{
    StartScene = startScene,
    ScriptPath = script,
    Frames = warmUp + frames,
    FixedStep = true,
    Uncapped = true,
    AfterFrame = (n, renderer) =>
    {
        double now = clock.Elapsed.TotalMilliseconds;
        if (n == 1 && plain && engine.Rendering.MainCamera?.GetComponent<Dustline.Engine.Rendering.ScreenEdgeEffect>() is { } fx) fx.Enabled = false;
        if (n > warmUp) times.Add(now - last);
        last = now;
        if (n == warmUp) renderer.CaptureNextFrame(capture);
        if (n == warmUp + 1)
        {
            terrainTriangles = renderer.LastFrameTerrainTriangles;
            triangles = renderer.LastFrameTriangles;
            draws = renderer.LastFrameDrawCalls;
        }
    },
});
double ours = Mean(times);
Console.WriteLine($"renderer  sandbox {sandbox}@{tier}{(plain ? " (edge effect off)" : "")}: {1000 / ours:F1} fps, {ours:F2} ms a frame (median {Median(times):F2}), {triangles} triangles in {draws} draws ({terrainTriangles} terrain)");

double bare = BareLoop(capture, frames);
Console.WriteLine($"bare loop same {capture.Draws.Count} meshes, {capture.Triangles} triangles: {1000 / bare:F1} fps, {bare:F2} ms a frame");
Console.WriteLine($"ratio renderer / bare = {ours / bare:F2}");
return 0;

static double BareLoop(DrawCapture capture, int frames)
{
    RL.SetTraceLogLevel(TraceLogLevel.Warning);
    RL.InitWindow(1280, 720, "bare");
    RL.SetTargetFPS(0);
    // The usual way into Raylib's right-handed space: mirror z on the way in.
    var mirror = Matrix4x4.CreateScale(1, 1, -1);
    var uploaded = new Dictionary<Dustline.Engine.Rendering.Mesh, Raylib_cs.Mesh>(ReferenceEqualityComparer.Instance);
    foreach (var (mesh, _) in capture.Draws)
        if (!uploaded.ContainsKey(mesh)) uploaded[mesh] = Upload(mesh);
    var material = RL.LoadMaterialDefault();
    var fwd = Vector3.Transform(Vector3.UnitZ, capture.CameraRotation);
    var up = Vector3.Transform(Vector3.UnitY, capture.CameraRotation);
    var cam = new Camera3D(Flip(capture.CameraPosition), Flip(capture.CameraPosition + fwd), Flip(up), capture.FieldOfView, CameraProjection.Perspective);
    var times = new List<double>();
    var clock = Stopwatch.StartNew();
    double last = 0;
    for (int n = 0; n < frames + 120; n++)
    {
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.SkyBlue);
        RL.BeginMode3D(cam);
        foreach (var (mesh, model) in capture.Draws)
            RL.DrawMesh(uploaded[mesh], material, Matrix4x4.Transpose(mirror * model * mirror));
        RL.EndMode3D();
        RL.EndDrawing();
        double now = clock.Elapsed.TotalMilliseconds;
        if (n >= 120) times.Add(now - last);
        last = now;
    }
    foreach (var m in uploaded.Values) RL.UnloadMesh(m);
    RL.CloseWindow();
    return Mean(times);
}

static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

static unsafe Raylib_cs.Mesh Upload(Dustline.Engine.Rendering.Mesh source)
{
    var m = new Raylib_cs.Mesh(source.Vertices.Length, source.Indices.Length / 3);
    m.AllocVertices();
    m.AllocNormals();
    m.AllocTexCoords();
    m.AllocColors();
    m.AllocIndices();
    var pos = m.VerticesAs<Vector3>();
    var nrm = m.NormalsAs<Vector3>();
    var col = m.ColorsAs<byte>();
    var idx = m.IndicesAs<ushort>();
    for (int i = 0; i < source.Vertices.Length; i++)
    {
        pos[i] = Flip(source.Vertices[i]);
        nrm[i] = Flip(source.Normals?[i] ?? Vector3.UnitY);
        var c = source.Colors?[i] ?? Dustline.Engine.Color.White;
        col[i * 4] = (byte)(c.R * 255); col[i * 4 + 1] = (byte)(c.G * 255); col[i * 4 + 2] = (byte)(c.B * 255); col[i * 4 + 3] = 255;
    }
    // Mirroring turns the winding round; swap two corners of every triangle back.
    for (int t = 0; t < source.Indices.Length; t += 3)
    {
        idx[t] = (ushort)source.Indices[t];
        idx[t + 1] = (ushort)source.Indices[t + 2];
        idx[t + 2] = (ushort)source.Indices[t + 1];
    }
    RL.UploadMesh(ref m, false);
    return m;
}

static double Mean(List<double> v) => v.Count == 0 ? double.NaN : v.Average();

static double Median(List<double> v)
{
    var s = v.OrderBy(x => x).ToList();
    return s.Count == 0 ? double.NaN : s[s.Count / 2];
}
