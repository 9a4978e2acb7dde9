using Dustline.Content.Worlds;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Game.Settings;
using Dustline.Game.Vehicle.Effects;

namespace Dustline.Sandbox.TestDrive;

/// <summary>
/// Makes the drive test scene look like a place: sky, fog and sun for Earth or the Moon, the
/// ground's splat layers on the very height field the car drives on, the features' meshes and
/// the cameras. Adds nothing the car can touch.
/// </summary>
public static class TestDriveLook
{
    /// <param name="chaseScale">How much further back the chase camera sits than for the test buggy.</param>
    public static void Dress(GameEngine engine, TestGravity gravity, SceneObject? car, float chaseScale = 1f)
    {
        bool moon = gravity == TestGravity.Moon;
        Sky(engine, moon);
        Ground(engine, gravity);
        new TestDriveProps(engine).Build();
        if (car != null && moon) MoonDust(car);
        TestDriveCameras.Build(engine, car, chaseScale);
        if (car != null) TestDriveHud.Build(engine, car);
    }

    // No air on the Moon: a black sky, a hard white sun low over the horizon, the far ground fading to black.
    private static readonly WorldLook MoonLook = new()
    {
        SkyTop = new Color(0.005f, 0.006f, 0.012f),
        SkyHorizon = new Color(0.05f, 0.05f, 0.06f),
        SkyGround = new Color(0.08f, 0.08f, 0.08f),
        FogColor = new Color(0.04f, 0.04f, 0.05f),
        FogStart = 350f,
        FogEnd = 1400f,
        AmbientSky = new Color(0.17f, 0.18f, 0.21f),
        AmbientGround = new Color(0.13f, 0.13f, 0.13f),
        SunElevation = 30f,
        SunHeading = -40f,
        SunColor = new Color(1f, 1f, 0.98f),
        SunIntensity = 1.3f,
    };

    private static readonly WorldLook EarthLook = new()
    {
        SkyTop = new Color(0.22f, 0.42f, 0.74f),
        SkyHorizon = new Color(0.84f, 0.80f, 0.72f),
        SkyGround = new Color(0.62f, 0.54f, 0.44f),
        FogColor = new Color(0.83f, 0.78f, 0.69f),
        FogStart = 160f,
        FogEnd = 950f,
        AmbientSky = new Color(0.46f, 0.50f, 0.58f),
        AmbientGround = new Color(0.40f, 0.34f, 0.27f),
        SunElevation = 50f,
        SunHeading = -30f,
        SunColor = new Color(1f, 0.95f, 0.86f),
        SunIntensity = 1.05f,
    };

    private static void Sky(GameEngine engine, bool moon)
    {
        var look = moon ? MoonLook : EarthLook;
        look.Apply(engine.RenderSettings);
        var sun = engine.CreateObject("Sun");
        sun.Transform.Rotation = look.SunRotation;
        sun.AddComponent(new Light { Type = LightType.Directional, Color = look.SunColor, Intensity = look.SunIntensity, Shadows = true });
    }

    private static void Ground(GameEngine engine, TestGravity gravity)
    {
        var ground = engine.Objects.Find("Ground");
        var terrain = ground?.GetComponent<Terrain>();
        if (ground is null || terrain?.Data is not { } field) return;
        var layers = TestGroundArt.Layers(gravity);
        terrain.Layers = layers;
        terrain.SplatMap = TestGroundArt.Splat(field);
        terrain.PixelError = QualityScript.TerrainPixelError;
        terrain.BaseMapDistance = 330f;
        var apron = engine.CreateObject("Apron");
        var apronMaterial = new Material("apron") { MainTexture = layers[0].Diffuse, Color = layers[0].Tint, Specular = layers[0].Specular };
        apron.AddComponent(new MeshRenderer { Mesh = TestGroundArt.Apron(field, layers[0].TileSize), Material = apronMaterial, CastShadows = false });

        // The layers reach the splat shader the way the game's terrains hand them over.
        ground.AddComponent(new CustomTerrainScript
        {
            Bump0 = layers[0].NormalMap, Bump1 = layers[1].NormalMap, Bump2 = layers[2].NormalMap, Bump3 = layers[3].NormalMap,
            Tile0 = field.SizeX / layers[0].TileSize, Tile1 = field.SizeX / layers[1].TileSize,
            Tile2 = field.SizeX / layers[2].TileSize, Tile3 = field.SizeX / layers[3].TileSize,
            Spec0 = layers[0].Specular, Spec1 = layers[1].Specular, Spec2 = layers[2].Specular, Spec3 = layers[3].Specular,
        });
    }

    /// <summary>Lunar dust is grey and, with no air to hold it, falls straight back.</summary>
    private static void MoonDust(SceneObject car)
    {
        var list = new List<DustControlScript>();
        car.GetComponentsInChildren(list);
        foreach (var d in list)
        {
            if (d.GetComponent<ParticleEmitter>() is not { } e) continue;
            e.StartColor = new Color(0.66f, 0.65f, 0.63f, 0.5f);
            e.EndColor = new Color(0.58f, 0.58f, 0.57f, 0f);
            e.Gravity = new System.Numerics.Vector3(0f, -MoonGravity, 0f);
            e.Drag = 0.05f;
            e.StartSpeed = 3f;
            e.Lifetime = 1.3f;
            e.EndSize = 1.6f;
        }
    }

    private const float MoonGravity = 1.62f;
}
