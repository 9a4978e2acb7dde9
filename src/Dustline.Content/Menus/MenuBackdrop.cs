using System.Numerics;
using Dustline.Content.Art;
using Dustline.Engine;
using Dustline.Engine.Audio;
using Dustline.Engine.Rendering;
using Dustline.Game.State;

namespace Dustline.Content.Menus;

/// <summary>
/// The world behind a menu scene: the world's light and sky, its ground, and a still camera
/// that drifts slowly, so the hubs and track lists stand in front of a place rather than a colour.
/// </summary>
public static class MenuBackdrop
{
    public const string CameraName = "MenuCamera";

    /// <summary>Builds the backdrop of a world; returns its camera, looking from <see cref="ViewFrom"/> toward <see cref="ViewAt"/>.</summary>
    public static Camera Build(GameEngine engine, Region region)
    {
        Dress(engine, region);
        var cam = engine.CreateObject(CameraName);
        cam.Tag = Camera.MainCameraTag;
        var from = ViewFrom(region);
        cam.Transform.SetPositionAndRotation(from, EulerMath.LookRotation(ViewAt(region) - from, Vector3.UnitY));
        var camera = cam.AddComponent(new Camera { FieldOfView = 52f, NearClip = 0.3f, FarClip = 2000f });
        cam.AddComponent<AudioListener>();
        cam.AddComponent(new BackdropDrift());
        return camera;
    }

    /// <summary>The world's light, sky and ground, without a camera (for a scene that brings its own).</summary>
    public static void Dress(GameEngine engine, Region region)
    {
        Light(engine, region);
        Ground(engine, region);
    }

    /// <summary>Where the menu camera of a world stands.</summary>
    public static Vector3 ViewFrom(Region region) => new(0f, region == Region.Moon ? 7f : 6f, -26f);

    /// <summary>What the menu camera of a world looks at.</summary>
    public static Vector3 ViewAt(Region region) => new(0f, 3f, 60f);

    private static void Light(GameEngine engine, Region region)
    {
        var s = engine.RenderSettings;
        var sun = engine.CreateObject("Sun");
        switch (region)
        {
            case Region.Arctic:
                s.SkyTopColor = new Color(0.30f, 0.48f, 0.74f);
                s.SkyHorizonColor = new Color(0.82f, 0.88f, 0.94f);
                s.SkyGroundColor = new Color(0.80f, 0.85f, 0.90f);
                s.FogColor = new Color(0.80f, 0.86f, 0.92f);
                s.FogStart = 120f;
                s.FogEnd = 900f;
                s.AmbientSkyColor = new Color(0.56f, 0.62f, 0.72f);
                s.AmbientGroundColor = new Color(0.62f, 0.66f, 0.72f);
                sun.Transform.Rotation = EulerMath.FromEuler(22f, -50f, 0f);
                sun.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.94f, 0.86f), Intensity = 1.0f, Shadows = true });
                break;
            case Region.Moon:
                s.SkyTopColor = new Color(0.004f, 0.005f, 0.012f);
                s.SkyHorizonColor = new Color(0.04f, 0.045f, 0.06f);
                s.SkyGroundColor = new Color(0.08f, 0.08f, 0.08f);
                s.FogColor = new Color(0.03f, 0.03f, 0.04f);
                s.FogStart = 300f;
                s.FogEnd = 1400f;
                s.AmbientSkyColor = new Color(0.16f, 0.17f, 0.20f);
                s.AmbientGroundColor = new Color(0.12f, 0.12f, 0.12f);
                sun.Transform.Rotation = EulerMath.FromEuler(24f, -35f, 0f);
                sun.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 1f, 0.98f), Intensity = 1.35f, Shadows = true });
                break;
            default:
                s.SkyTopColor = new Color(0.24f, 0.42f, 0.72f);
                s.SkyHorizonColor = new Color(0.93f, 0.78f, 0.60f);
                s.SkyGroundColor = new Color(0.66f, 0.52f, 0.38f);
                s.FogColor = new Color(0.90f, 0.76f, 0.60f);
                s.FogStart = 140f;
                s.FogEnd = 900f;
                s.AmbientSkyColor = new Color(0.48f, 0.48f, 0.54f);
                s.AmbientGroundColor = new Color(0.44f, 0.34f, 0.25f);
                sun.Transform.Rotation = EulerMath.FromEuler(24f, -28f, 0f);
                sun.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.88f, 0.72f), Intensity = 1.1f, Shadows = true });
                break;
        }
    }

    private static (Color Ground, Color Rock) Colours(Region region) => region switch
    {
        Region.Arctic => (new Color(0.88f, 0.92f, 0.97f), new Color(0.42f, 0.46f, 0.52f)),
        Region.Moon => (new Color(0.46f, 0.46f, 0.47f), new Color(0.34f, 0.34f, 0.35f)),
        _ => (new Color(0.86f, 0.64f, 0.42f), new Color(0.62f, 0.36f, 0.25f)),
    };

    // The world's ground as a rolling sheet with rocks and far ridges; the worlds' own terrain takes its place when it is built.
    private static void Ground(GameEngine engine, Region region)
    {
        var (groundColor, rockColor) = Colours(region);
        var noise = new Noise(11 + (int)region);
        var b = new MeshBuilder();
        const int n = 48;
        const float size = 1600f;
        float Height(float x, float z)
        {
            // Flat where the camera and a menu's stand are, rising into ridges far off.
            float far = Math.Clamp((z - 40f) / 500f, 0f, 1f);
            float near = Math.Clamp((MathF.Sqrt(x * x + (z - 8f) * (z - 8f)) - 18f) / 40f, 0f, 1f);
            return near * (noise.Fbm(x * 0.004f + 3f, z * 0.004f + 7f, 4) * (3f + 70f * far) + MathF.Sin(x * 0.02f) * 1.5f);
        }
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float x0 = -size / 2f + i * size / n, z0 = -size / 2f + j * size / n, d = size / n;
                var a = new Vector3(x0, Height(x0, z0), z0);
                var c = new Vector3(x0 + d, Height(x0 + d, z0), z0);
                var e = new Vector3(x0 + d, Height(x0 + d, z0 + d), z0 + d);
                var f = new Vector3(x0, Height(x0, z0 + d), z0 + d);
                float shade = 0.9f + 0.2f * noise.Hash(i, j);
                b.AddQuad(a, f, e, c, Vector3.UnitY, groundColor * shade);
            }
        var ground = engine.CreateObject("BackdropGround");
        ground.AddComponent(new MeshRenderer { Mesh = b.Build("backdrop ground"), Material = new Material("backdrop ground") { Specular = region == Region.Arctic ? 0.3f : 0.05f }, CastShadows = false });

        var rng = new Random(5 + (int)region);
        for (int i = 0; i < 26; i++)
        {
            float x = (rng.NextSingle() - 0.5f) * 160f, z = 8f + rng.NextSingle() * 150f;
            if (MathF.Abs(x) < 14f && z < 30f) continue;
            float r = 0.6f + rng.NextSingle() * 2.4f;
            var rock = engine.CreateObject("Rock" + i);
            rock.Transform.SetPositionAndRotation(new Vector3(x, Height(x, z) + r * 0.3f, z), EulerMath.FromEuler(0f, rng.NextSingle() * 360f, 0f));
            rock.AddComponent(new MeshRenderer { Mesh = Shapes.Rock(r, i, rockColor), Material = new Material("backdrop rock") });
        }
    }
}

/// <summary>Turns the menu camera a little to and fro, slowly, so the world behind a menu is alive.</summary>
public sealed class BackdropDrift : Behaviour
{
    /// <summary>Largest turn either way, degrees.</summary>
    public float Amplitude = 2.5f;

    /// <summary>Seconds of one swing there and back.</summary>
    public float Period = 40f;

    private Quaternion start;
    private float time;

    protected override void OnStart() => start = Transform.Rotation;

    protected override void OnUpdate()
    {
        time += Time.UnscaledDeltaTime;
        float yaw = Amplitude * MathF.Sin(time * MathF.Tau / Period);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * EulerMath.Deg2Rad) * start;
    }
}
