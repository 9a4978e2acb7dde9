/*
 * Runs a frame from the engine's cameras to the window and owns the GPU resources used on the way.
 * RenderFrame opens the frame, asks the still picture whether to keep, patch or redraw the world,
 * draws the cameras into the target and stretches it over the window. Present then adds the
 * interface, takes screenshots and closes the frame, so the two must be called in that order, once
 * each. The frame number, the gathered lighting and the active shadow settings are fields that the
 * drawing methods read, so they are set before any camera draws.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Raylib_cs;
using Material = Dustline.Engine.Rendering.Material;
using RL = Raylib_cs.Raylib;
using EngineColor = Dustline.Engine.Color;
using EngineMesh = Dustline.Engine.Rendering.Mesh;
using EngineTexture = Dustline.Engine.Rendering.Texture;

namespace Dustline.Backend.Raylib;

/// <summary>
/// Draws the engine's render descriptions with Raylib: every enabled camera by depth into an
/// offscreen target of the requested render size, then that target to the window through the
/// screen-edge effect. The immediate-mode GUI pass draws on the window between
/// <see cref="RenderFrame"/> and <see cref="Present"/>.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IFrameRenderer, IDisposable
{
    /// <summary>
    /// The numbers Rlgl.SetCullFace takes for the side to leave out.
    /// </summary>
    private const int CullBack = 1;
    private const int CullFront = 0;

    private readonly GpuCache cache = new();
    private readonly List<Camera> cameras = new();
    private readonly ShaderVariants<LitLocations> litVariants;
    private readonly ShaderVariants<TerrainLocations> terrainVariants;
    private readonly ShaderVariants<PostLocations> postVariants;
    private readonly ShaderProgram depthShader;
    private readonly ShaderProgram skyShader;
    private readonly ShaderProgram billboardShader;
    private readonly SkyLocations sky;
    private readonly int depthMvp;
    private readonly int billboardCamPos, billboardFog, billboardFogColor, billboardColDiffuse, billboardTint;
    /// <summary>
    /// One-pixel textures used where a scene supplies none, so that a shader reads a neutral value
    /// from the slot.
    /// </summary>
    private readonly EngineTexture whiteTexture = Solid("white", 255, 255, 255, 255);
    /// <summary>
    /// As a normal map this colour decodes to almost exactly (0, 0, 1), a surface without bumps.
    /// </summary>
    private readonly EngineTexture flatNormalTexture = Solid("flat normal", 128, 128, 255, 255);
    private readonly EngineTexture layerZeroTexture = Solid("layer 0 only", 255, 0, 0, 0);
    private readonly EngineTexture bareGroundTexture = Solid("bare ground", 158, 143, 122, 255);
    private readonly EngineTexture particleTexture = SoftDot(64);
    private readonly EngineMesh screenTriangle;
    private readonly EngineMesh screenRectangle;
    private readonly Material defaultMaterial = new("default");

    private readonly StillPicture still = new();
    /// <summary>
    /// An Id of 0 means that no target has been made yet; EnsureTarget and Dispose both test for
    /// it.
    /// </summary>
    private RenderTexture2D target;
    private int targetWidth, targetHeight;
    private long frame;
    private FrameLighting lighting;
    /// <summary>
    /// The request waits in pendingCapture until the chosen camera is drawn; capture is set only
    /// during that camera's drawing.
    /// </summary>
    private DrawCapture? pendingCapture;
    private DrawCapture? capture;
    /// <summary>
    /// Set by RenderCamera for each camera, both zero when it has no shadows.
    /// </summary>
    private int activeShadowMode;
    private float activeShadowDistance;

    /// <summary>
    /// Shaders are compiled here, so a window with a graphics context must already exist.
    /// </summary>
    public RaylibRenderer()
    {
        litVariants = new(ShaderSources.LitVertex, ShaderSources.LitFragment, ShaderKeys.LitDefines, p => new LitLocations(p));
        terrainVariants = new(ShaderSources.TerrainVertex, ShaderSources.TerrainFragment, ShaderKeys.TerrainDefines, p => new TerrainLocations(p));
        postVariants = new(ShaderSources.PostVertex, ShaderSources.PostFragment, ShaderKeys.PostDefines, p => new PostLocations(p));
        depthShader = new ShaderProgram(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        skyShader = new ShaderProgram(ShaderSources.ScreenVertex, ShaderSources.SkyFragment);
        billboardShader = new ShaderProgram(ShaderSources.BillboardVertex, ShaderSources.BillboardFragment);
        sky = new SkyLocations(skyShader);
        // The common variants up front, so the first frames do not stall compiling them.
        for (int shadows = 0; shadows <= 2; shadows++) litVariants.Get(ShaderKeys.Lit(shadows, lamps: false));
        depthMvp = depthShader.Location("mvp");
        billboardCamPos = billboardShader.Location("camPos");
        billboardFog = billboardShader.Location("fogParams");
        billboardFogColor = billboardShader.Location("fogColor");
        billboardColDiffuse = billboardShader.Location("colDiffuse");
        billboardTint = billboardShader.Location("lightTint");
        // One triangle larger than the screen: its long side runs from (3, -1) to (-1, 3) through
        // the corner (1, 1), so the square from -1 to 1 is covered without a seam.
        screenTriangle = new EngineMesh("screen")
        {
            Vertices = new[] { new Vector3(-1, -1, 0), new Vector3(3, -1, 0), new Vector3(-1, 3, 0) },
            Indices = new[] { 0, 1, 2 },
        };
        screenTriangle.MarkChanged();
        // The post pass reads the target through texture coordinates, so this one carries them,
        // with (0, 0) at the lower left corner.
        screenRectangle = new EngineMesh("screen rectangle")
        {
            Vertices = new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0) },
            Uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            Indices = new[] { 0, 1, 2, 0, 2, 3 },
        };
        screenRectangle.MarkChanged();
        Rlgl.DisableShader();
    }

    /// <summary>Triangles submitted in the last frame (all passes).</summary>
    public int LastFrameTriangles { get; private set; }

    /// <summary>Terrain triangles of the last frame (all cameras).</summary>
    public int LastFrameTerrainTriangles { get; private set; }

    public int LastFrameDrawCalls { get; private set; }

    /// <summary>Whether the last frame's UI was laid over the window from its kept texture.</summary>
    public bool LastFrameUiKept => Ui.LastFrameKept;

    /// <summary>Whether the last frame laid the scene target's kept picture instead of drawing the world (the counts above are then the last drawn frame's).</summary>
    public bool LastFrameSceneKept { get; private set; }

    /// <summary>Whether the last frame drew the world again only round the meshes that moved, over the kept picture.</summary>
    public bool LastFrameScenePatched { get; private set; }

    /// <summary>Records what the main camera draws in the next frame.</summary>
    public void CaptureNextFrame(DrawCapture into) => pendingCapture = into;

    public int RenderWidth => targetWidth;
    public int RenderHeight => targetHeight;

    /// <summary>
    /// Leaves the frame open on each path, the early return included; Present ends it with
    /// EndDrawing.
    /// </summary>
    public void RenderFrame(GameEngine engine)
    {
        // Advanced before anything else because the caches and the terrain states stamp and age
        // their entries by this number.
        frame++;
        cache.BeginFrame(frame);

        var settings = engine.RenderSettings;
        var (w, h) = settings.RenderSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        // Comes before the still picture is asked, since a new target makes it forget what it had.
        EnsureTarget(w, h);
        EnsureShadowMap(settings.CurrentQuality);

        // No clear of the window: the scene target is drawn over all of it, opaque.
        RL.BeginDrawing();

        engine.Rendering.GetCamerasByDepth(cameras);
        // A capture has to see a complete draw, so the kept picture is dropped and the outcome is
        // forced to Draw.
        if (pendingCapture != null) still.Forget();
        var outcome = pendingCapture == null ? still.Decide(engine, cameras, w, h) : StillOutcome.Draw;
        LastFrameSceneKept = outcome == StillOutcome.Keep;
        LastFrameScenePatched = outcome == StillOutcome.Patch;
        if (LastFrameSceneKept)
        {
            // The target still holds this frame's world: only the stretch to the window is drawn.
            DrawToWindow(engine);
            RestoreDefaultState();
            return;
        }
        LastFrameTriangles = 0;
        LastFrameTerrainTriangles = 0;
        LastFrameDrawCalls = 0;
        GatherLighting(engine);

        RL.BeginTextureMode(target);
        // The first camera usually clears the whole target itself; clearing it first as well costs a
        // full-screen pass under a software rasterizer.
        (int, int, int, int)? patch = LastFrameScenePatched ? still.Patch : null;
        if (patch == null && !ClearsWholeTarget(cameras))
        {
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        // Only one camera has shadows in a frame: the main one, or the first by depth when there
        // is none.
        Camera? shadowed = engine.Rendering.MainCamera ?? (cameras.Count > 0 ? cameras[0] : null);
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            bool shadows = cam == shadowed && lighting.ShadowMode > 0;
            // A patch moves no caster: the shadow map drawn with the picture still holds.
            if (shadows && patch == null) RenderShadowMap(engine, cam);
            // Only the camera chosen above is recorded. If it is not in the list, the request
            // stays pending for a later frame.
            capture = cam == shadowed ? pendingCapture : null;
            RenderCamera(engine, cam, shadows, patch);
            if (capture != null)
            {
                capture.Done = true;
                pendingCapture = capture = null;
            }
        }
        RL.EndTextureMode();

        // The rectangle must cover the window whatever its depth or winding, so both tests are
        // turned off first.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        DrawToWindow(engine);
        RestoreDefaultState();
    }

    /// <summary>The F3 frame-rate readout.</summary>
    internal FrameRateOverlay Overlay { get; } = new();

    /// <summary>Draws the canvases and the GUI pass over the scene.</summary>
    internal UiPainter Ui { get; } = new();

    /// <summary>
    /// Ends the frame that RenderFrame opened. The order sets what covers what: the interface over
    /// the scene, the readout over both.
    /// </summary>
    public void Present(GameEngine engine)
    {
        Ui.Draw(engine);
        Overlay.Update(engine.Time.UnscaledDeltaTime, LastFrameTriangles);
        Overlay.Draw();
        // Raylib collects its own drawing in a batch; without this flush a screenshot could miss
        // the last things drawn.
        Rlgl.DrawRenderBatchActive();
        string? shot = engine.Screen.TakeScreenshotRequest();
        // Several requests may be waiting, so they are taken until none is left. This happens
        // before EndDrawing, which hands the picture to the screen.
        while (shot != null)
        {
            SaveScreenshot(engine, shot);
            shot = engine.Screen.TakeScreenshotRequest();
        }
        while (engine.Screen.TakePlayerScreenshotRequest() is { } player) SavePlayerScreenshot(engine, player);
        RL.EndDrawing();
    }

    /// <summary>
    /// Writes straight to the path, replacing a file already there. File errors are reported
    /// through the engine's screen and not thrown.
    /// </summary>
    private static void SaveScreenshot(GameEngine engine, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Made here first, so a folder that cannot be written is reported in one line of ours.
            using (File.Create(path)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.Screen.ReportScreenshotFailure(path, e.Message);
            return;
        }
        var image = RL.LoadImageFromScreen();
        bool ok = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        if (ok) engine.Log.Info($"screenshot saved: {path}");
        else engine.Screen.ReportScreenshotFailure(path, "the folder cannot be written to");
    }

    /// <summary>A screenshot the player asked for: written crash-safe, and any failure told back, never fatal.</summary>
    private static void SavePlayerScreenshot(GameEngine engine, string path)
    {
        string? failure = null;
        // Raylib picks the image format by the file extension, so the temporary name has to end in
        // .png too.
        string temp = path + ".tmp.png";
        // The image lies in unmanaged memory, so the finally block unloads it whether the writing
        // works or throws.
        var image = RL.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Written beside its name first, so a full disk never leaves half a picture under it.
            if (!RL.ExportImage(image, temp)) failure = "the folder cannot be written to";
            else File.Move(temp, path, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A name already taken also ends here: moving without overwrite throws an IOException,
            // and the older picture stays.
            failure = e.Message;
        }
        finally
        {
            RL.UnloadImage(image);
            // Removes what is left of the temporary file; a failure to do so is swallowed so that
            // the first reason is the one reported.
            if (failure != null) try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (failure is null) engine.Log.Info($"screenshot saved: {path}");
        else engine.Log.Warning($"screenshot '{path}' could not be written: {failure}");
        // Reported in both cases; a null failure means the picture was saved.
        engine.Screen.ReportPlayerScreenshot(path, failure);
    }

    /// <summary>
    /// Makes the target again only when the render size changes, freeing the old one first.
    /// </summary>
    private void EnsureTarget(int w, int h)
    {
        if (target.Id != 0 && w == targetWidth && h == targetHeight) return;
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = RL.LoadRenderTexture(w, h);
        // The new target holds no world yet, so a kept picture must not be laid from it.
        still.Forget();
        // Smooths the stretch when the render size differs from the window's. The clamp below
        // stops edge pixels from mixing with the opposite side.
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(target.Texture, Raylib_cs.TextureWrap.Clamp);
        targetWidth = w;
        targetHeight = h;
    }

    /// <summary>
    /// Puts back the state that Raylib's own drawing works with, as the interface is drawn next.
    /// The face culling matters most, since RenderCamera turns it round.
    /// </summary>
    private static void RestoreDefaultState()
    {
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Draws one camera into its part of the target, or only into the patch when one is given. It
    /// expects the target to be bound and the lighting gathered.
    /// </summary>
    private void RenderCamera(GameEngine engine, Camera cam, bool shadows, (int X, int Y, int W, int H)? patch = null)
    {
        var settings = engine.RenderSettings;
        var r = cam.Rect;
        // The rectangle is in fractions of the target, corner in X and Y, size in Z and W. On a
        // 1280 by 720 target, (0.5, 0, 0.5, 1) gives a viewport at 640, 0 of 640 by 720. The size
        // is at least one pixel, so the aspect ratio can be computed.
        int vx = (int)MathF.Round(Math.Clamp(r.X, 0f, 1f) * targetWidth);
        int vy = (int)MathF.Round(Math.Clamp(r.Y, 0f, 1f) * targetHeight);
        int vw = Math.Max(1, (int)MathF.Round(Math.Clamp(r.Z, 0f, 1f) * targetWidth));
        int vh = Math.Max(1, (int)MathF.Round(Math.Clamp(r.W, 0f, 1f) * targetHeight));
        Rlgl.Viewport(vx, vy, vw, vh);

        // A patch is drawn with the rotation of the kept picture, so that its edges meet the
        // pixels around it.
        var view = new ViewSetup(cam, vw, vh, settings.CurrentQuality.DrawDistance, patch != null ? still.KeptRotation : null);
        if (patch != null)
        {
            var a = still.PatchAxes;
            view = view.Narrowed(a.X, a.Y, a.Z, a.W);
        }
        // Must be set before the drawing below, where the terrain reads both to choose its
        // shaders.
        activeShadowMode = shadows ? lighting.ShadowMode : 0;
        activeShadowDistance = shadows ? settings.CurrentQuality.ShadowDistance : 0f;
        if (capture != null)
        {
            capture.CameraPosition = view.Position;
            capture.CameraRotation = view.Rotation;
            capture.FieldOfView = view.FieldOfView;
            capture.Near = view.Near;
            capture.Far = view.Far;
        }

        if (patch is { } p)
        {
            // Only the patch is cleared and drawn; the rest of the target keeps its picture.
            Clear(cam, p.X, p.Y, p.W, p.H);
            // Turned on only after Clear, which leaves the scissor test off when it returns.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(p.X, p.Y, p.W, p.H);
        }
        else Clear(cam, vx, vy, vw, vh);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Engine fronts wind clockwise on screen; OpenGL calls counter-clockwise the front.
        Rlgl.SetCullFace(CullFront);
        Rlgl.DisableColorBlend();

        DrawOpaqueMeshes(engine, view);
        DrawTerrains(engine, view);
        DrawBackdrop(engine, view);
        // The sky goes in behind what is drawn, so only the pixels left open pay for it.
        if (cam.Clear == CameraClear.Sky) DrawSky(engine, view);
        // These follow the sky because it is painted wherever no depth was written: something
        // drawn earlier without depth would be covered by it.
        DrawSeeThrough(engine, view);
        DrawTransparent(engine, view);
        if (patch != null)
        {
            // Batched drawing is sent while the scissor still applies, or it would spill outside
            // the patch.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }

        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Tells whether the first camera replaces each colour pixel itself. A sky camera over (0, 0,
    /// 1, 1) does; one of half width, or one that clears only depth, does not, and neither does an
    /// empty list.
    /// </summary>
    private static bool ClearsWholeTarget(List<Camera> byDepth)
    {
        if (byDepth.Count == 0) return false;
        var first = byDepth[0];
        var r = first.Rect;
        return first.Clear is CameraClear.SolidColor or CameraClear.Sky && r.X <= 0f && r.Y <= 0f && r.Z >= 1f && r.W >= 1f;
    }

    private static void Clear(Camera cam, int x, int y, int w, int h)
    {
        if (cam.Clear == CameraClear.Nothing) return;
        // A clear ignores the viewport but obeys the scissor, which is what keeps it inside this
        // camera's part.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        // With depth writes off, the clear would leave the old depth in place.
        Rlgl.EnableDepthMask();
        // Colour writes are shut off for the clear, so the picture underneath stays and only the
        // depth is renewed.
        if (cam.Clear == CameraClear.DepthOnly) Rlgl.ColorMask(false, false, false, false);
        var c = cam.BackgroundColor;
        Rlgl.ClearColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), 255);
        Rlgl.ClearScreenBuffers();
        if (cam.Clear == CameraClear.DepthOnly) Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    private void DrawSky(GameEngine engine, in ViewSetup view)
    {
        var s = engine.RenderSettings;
        Rlgl.EnableDepthTest();
        // The sky is tested against depth but writes none, so what comes after it is not hidden by
        // it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        skyShader.Use();
        ShaderProgram.SetVec3(sky.Forward, view.Forward);
        ShaderProgram.SetVec3(sky.Right, view.Right);
        ShaderProgram.SetVec3(sky.Up, view.Up);
        // Half the view's extent at distance 1. At 60 degrees and 16:9 this is about 1.03 by 0.58.
        // An orthographic camera gets zero, as its rays all point the same way.
        ShaderProgram.SetVec2(sky.TanHalf, view.Orthographic ? Vector2.Zero : new Vector2(view.TanHalfFov * view.Aspect, view.TanHalfFov));
        ShaderProgram.SetVec3(sky.Top, Rgb(s.SkyTopColor));
        ShaderProgram.SetVec3(sky.Horizon, Rgb(s.SkyHorizonColor));
        ShaderProgram.SetVec3(sky.Ground, Rgb(s.SkyGroundColor));
        ShaderProgram.SetVec3(sky.SunDir, lighting.SunDirection);
        ShaderProgram.SetVec3(sky.SunColor, lighting.SunColor);
        ShaderProgram.SetVec3(sky.FogColor, Rgb(s.FogColor));
        ShaderProgram.SetFloat(sky.FogOn, s.Fog ? 1f : 0f);
        DrawScreenTriangle();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawScreenTriangle()
    {
        var m = cache.Mesh(screenTriangle);
        DrawVao(m);
    }

    /// <summary>
    /// Draws a whole indexed mesh with the shader and state already set, and adds it to the frame's
    /// counts. A mesh without a vertex array is skipped and not counted.
    /// </summary>
    private void DrawVao(Raylib_cs.Mesh m)
    {
        if (m.VaoId == 0) return;
        Rlgl.EnableVertexArray(m.VaoId);
        // The null pointer means that the indices come from the buffer bound to the vertex array.
        Rlgl.DrawVertexArrayElements(0, m.TriangleCount * 3, null);
        Rlgl.DisableVertexArray();
        LastFrameTriangles += m.TriangleCount;
        LastFrameDrawCalls++;
    }

    /// <summary>Part of a mesh: <paramref name="count"/> indices from <paramref name="first"/>.</summary>
    private void DrawVaoRange(Raylib_cs.Mesh m, int first, int count)
    {
        if (m.VaoId == 0 || count <= 0) return;
        Rlgl.EnableVertexArray(m.VaoId);
        Rlgl.DrawVertexArrayElements(first, count, null);
        Rlgl.DisableVertexArray();
        LastFrameTriangles += count / 3;
        LastFrameDrawCalls++;
    }

    private static EngineTexture Solid(string name, byte r, byte g, byte b, byte a)
    {
        var t = new EngineTexture(name, 1, 1, new[] { r, g, b, a }) { Mipmaps = false };
        return t;
    }

    /// <summary>
    /// A white square texture whose opacity falls from the centre to nothing at the inscribed
    /// circle, so the corners are fully clear.
    /// </summary>
    private static EngineTexture SoftDot(int size)
    {
        var t = new EngineTexture("soft dot", size, size) { Wrap = Dustline.Engine.Rendering.TextureWrap.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Takes the pixel's centre to the range -1 to 1: for size 64, x = 0 gives -0.984
                // and x = 63 gives 0.984.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Max(0f, 1f - d);
                // Smooths the straight falloff at both ends: 0.5 stays 0.5, while 0.25 becomes
                // about 0.16.
                a = a * a * (3f - 2f * a);
                t.SetPixel(x, y, new EngineColor(1f, 1f, 1f, a));
            }
        return t;
    }

    /// <summary>
    /// Rounds to the nearest step and limits the result: 0.5 gives 128, 1.2 gives 255 and -0.1
    /// gives 0.
    /// </summary>
    internal static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    internal static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
    internal static Vector4 Rgba(EngineColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Frees GPU objects, so it has to run while the graphics context still exists, before the
    /// window closes.
    /// </summary>
    public void Dispose()
    {
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        DisposeShadowMap();
        DisposeTerrains();
        cache.Dispose();
        litVariants.Dispose();
        terrainVariants.Dispose();
        postVariants.Dispose();
        depthShader.Dispose();
        skyShader.Dispose();
        billboardShader.Dispose();
        Ui.Dispose();
    }
}
