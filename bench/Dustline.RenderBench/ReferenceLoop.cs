using System.Diagnostics;
using System.Numerics;
using Dustline.Backend.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dustline.RenderBench;

/// <summary>
/// What a plain forward renderer pays for the very frame our renderer drew: the captured meshes
/// with the same camera, into a target of the same render size scaled to the window, through one
/// shader that lights (sun and ambient), textures (one mipmapped texture) and fogs every pixel.
/// No shadows, no splatting, no normal maps, no edge effect: the gap to it is what those cost.
/// </summary>
internal static class ReferenceLoop
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec4 tint;
        void main()
        {
            vec4 w = matModel * vec4(vertexPosition, 1.0);
            worldPos = w.xyz;
            worldNormal = normalize(mat3(matModel) * vertexNormal);
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 tint;
        uniform sampler2D texture0;
        uniform vec3 sunDir;
        uniform vec3 camPos;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 albedo = texture(texture0, worldPos.xz * 0.25).rgb * tint.rgb;
            float light = 0.35 + 0.65 * max(dot(normalize(worldNormal), -sunDir), 0.0);
            float fog = clamp((distance(worldPos, camPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(albedo * light, vec3(0.76, 0.78, 0.80), fog), 1.0);
        }
        """;

    /// <summary>Milliseconds of each of <paramref name="frames"/> frames after a warm-up.</summary>
    public static List<double> Run(DrawCapture capture, int renderWidth, int renderHeight, float fogStart, float fogEnd, int frames, int warmUp)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(1280, 720, "reference");
        RL.SetTargetFPS(0);
        var meshes = MeshUpload.All(capture);
        var shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        var texture = NoiseTexture(256);
        var material = RL.LoadMaterialDefault();
        material.Shader = shader;
        unsafe { material.Maps[0].Texture = texture; }
        var target = RL.LoadRenderTexture(Math.Max(1, renderWidth), Math.Max(1, renderHeight));
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);

        int sunLoc = RL.GetShaderLocation(shader, "sunDir");
        int camLoc = RL.GetShaderLocation(shader, "camPos");
        int fogLoc = RL.GetShaderLocation(shader, "fogRange");
        var sun = Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.45f));   // in the mirrored space
        RL.SetShaderValue(shader, sunLoc, sun, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, camLoc, MeshUpload.Flip(capture.CameraPosition), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, fogLoc, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
        var camera = MeshUpload.Camera(capture);

        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        double last = 0;
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        for (int n = 0; n < frames + warmUp; n++)
        {
            RL.BeginTextureMode(target);
            RL.ClearBackground(Raylib_cs.Color.SkyBlue);
            RL.BeginMode3D(camera);
            foreach (var (mesh, model) in meshes) RL.DrawMesh(mesh, material, model);
            RL.EndMode3D();
            RL.EndTextureMode();
            RL.BeginDrawing();
            RL.DrawTexturePro(target.Texture, source, new Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()), Vector2.Zero, 0f, Raylib_cs.Color.White);
            RL.EndDrawing();
            double now = clock.Elapsed.TotalMilliseconds;
            if (n >= warmUp) times.Add(now - last);
            last = now;
        }

        RL.UnloadRenderTexture(target);
        RL.UnloadTexture(texture);
        RL.UnloadShader(shader);
        MeshUpload.Unload(meshes);
        RL.CloseWindow();
        return times;
    }

    // A mid-grey sand-like noise, mipmapped, so texturing costs what real textures cost.
    private static Texture2D NoiseTexture(int size)
    {
        var image = RL.GenImagePerlinNoise(size, size, 0, 0, 4f);
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        RL.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }
}
