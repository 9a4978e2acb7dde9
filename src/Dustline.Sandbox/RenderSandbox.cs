/*
 * Builds small scenes that exercise the renderer and registers one table entry per name and tier.
 * A spec such as "drive@2" is turned into a build index, and the lambda stored under that index
 * runs Build. Build sets the render settings, then creates the sun, terrain, props, buggy, cameras
 * and marker; the terrain has to exist before the things that stand on it, because they sample its
 * heights. Rocks, crates, buggy and marker are all laid out from SandboxDriver.LineX, so changing
 * that curve moves them together.
 */
using System.Numerics;
using Dustline.Content.Art;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Engine.Scenes;
using Dustline.Sandbox.Art;

namespace Dustline.Sandbox;

/// <summary>
/// Small scenes for looking at the renderer alone: textured terrain, props, a sun, the buggy's
/// visual model driven along a valley with dust, and a choice of camera. Reached with
/// <c>--sandbox NAME</c>; their build indices sit above the game's.
/// </summary>
public static class RenderSandbox
{
    /// <summary>
    /// Seven names with four slots each (no tier, then tiers 0 to 2) fill the indices 100 to 127; a
    /// new name takes four more.
    /// </summary>
    public const int FirstIndex = 100;

    /// <summary>
    /// The position in this array fixes the build index, so reordering or inserting names renumbers
    /// the scenes after them.
    /// </summary>
    public static readonly string[] Names = { "rest", "drive", "side", "hood", "ortho", "night", "mirror" };

    /// <summary>Tiers a sandbox can be started at ("drive@2"); without one the engine's level stays.</summary>
    public const int Tiers = 3;

    public static void Register(SceneTable table)
    {
        for (int i = 0; i < Names.Length; i++)
            for (int tier = -1; tier < Tiers; tier++)
            {
                string name = Names[i];
                // The lambda runs long after the loop, and a for variable is shared by its
                // iterations; captured directly, tier would read 3 in every scene and overrun the
                // height arrays in ApplyTier.
                int t = tier;
                table.Add(IndexOf(name, tier), tier < 0 ? "Sandbox-" + name : $"Sandbox-{name}@{tier}", e => Build(e, name, t));
            }
    }

    /// <summary>The build index of "name" or "name@tier", or −1.</summary>
    public static int IndexOf(string spec)
    {
        int at = spec.IndexOf('@');
        string name = at < 0 ? spec : spec[..at];
        int tier = -1;
        // An empty, non-numeric or out-of-range tier rejects the whole spec: "drive@", "drive@x"
        // and "drive@3" all give −1 rather than falling back to plain "drive".
        if (at >= 0 && (!int.TryParse(spec[(at + 1)..], out tier) || tier < 0 || tier >= Tiers)) return -1;
        return Array.IndexOf(Names, name) < 0 ? -1 : IndexOf(name, tier);
    }

    /// <summary>
    /// Expects a known name and a tier from −1 to 2; the final + 1 gives the tierless scene slot 0.
    /// For "drive@2" this is 100 + 1 * 4 + 2 + 1 = 107.
    /// </summary>
    private static int IndexOf(string name, int tier) => FirstIndex + Array.IndexOf(Names, name) * (Tiers + 1) + tier + 1;

    public static void Build(GameEngine engine, string variant, int tier = -1)
    {
        var settings = engine.RenderSettings;
        if (tier >= 0) ApplyTier(engine, tier);
        bool night = variant == "night";
        settings.SkyTopColor = night ? new Color(0.02f, 0.03f, 0.07f) : new Color(0.24f, 0.45f, 0.78f);
        settings.SkyHorizonColor = night ? new Color(0.10f, 0.10f, 0.16f) : new Color(0.86f, 0.80f, 0.70f);
        settings.SkyGroundColor = new Color(0.55f, 0.47f, 0.38f);
        settings.FogColor = night ? new Color(0.06f, 0.06f, 0.10f) : new Color(0.85f, 0.78f, 0.68f);
        settings.FogStart = 120f;
        settings.FogEnd = 900f;
        settings.AmbientSkyColor = night ? new Color(0.06f, 0.07f, 0.12f) : new Color(0.45f, 0.48f, 0.56f);
        settings.AmbientGroundColor = night ? new Color(0.03f, 0.03f, 0.04f) : new Color(0.38f, 0.32f, 0.25f);

        var sun = engine.CreateObject("Sun");
        sun.Transform.Rotation = EulerMath.FromEuler(night ? 20f : 48f, -35f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = night ? new Color(0.25f, 0.3f, 0.45f) : new Color(1f, 0.95f, 0.86f), Intensity = night ? 0.4f : 1.05f, Shadows = true });

        var ground = BuildTerrain(engine);
        PlaceProps(engine, ground);

        var shape = new VehicleShape();
        var car = engine.CreateObject("SandboxBuggy");
        var parts = VehicleArt.Dress(car, shape);
        // The driver gets the same shape the model was dressed with, so its ground samples and
        // wheel spin use matching dimensions. Speed 0 keeps the buggy parked, and also stops its
        // dust.
        var driver = car.AddComponent(new SandboxDriver { Ground = ground, Parts = parts, Shape = shape, Speed = variant is "rest" or "ortho" ? 0f : 24f });
        if (night) parts.Lights.SetActive(true);

        var camObj = engine.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        var cam = camObj.AddComponent(new Camera { FieldOfView = 60f, NearClip = 0.3f, FarClip = 2000f });
        camObj.AddComponent(new ScreenEdgeEffect { Vignette = 0.3f, ChromaticAberration = 0.25f });
        // Replaces the camera's field of view each late update, so the 60 set above only agrees
        // with its base value; at speed 24 the view widens to 64.8.
        camObj.AddComponent(new SandboxSpeedLook { Driver = driver });
        switch (variant)
        {
            case "hood":
                camObj.AddComponent(new SandboxFollowAnchor { Anchor = parts.HoodCameraAnchor.Transform });
                break;
            case "ortho":
                cam.Orthographic = true;
                cam.OrthographicSize = 14f;
                camObj.Transform.Position = car.Transform.Position + new Vector3(0f, 60f, 0f);
                // Keeps the camera 60 above the buggy and supplies the downward rotation, which is
                // not set here.
                camObj.AddComponent(new SandboxOverhead { Target = car.Transform });
                break;
            default:
                // "rest" looks from behind and 2.5 to the right; "side" moves 7 to the right and
                // only 4 back, so the view is mostly across the car. The remaining variants,
                // "night" and "mirror" included, sit straight behind.
                camObj.AddComponent(new SandboxChaseCamera { Target = car.Transform, Side = variant switch { "rest" => 2.5f, "side" => 7f, _ => 0f }, Distance = variant == "side" ? 4f : 7.5f });
                break;
        }

        if (variant == "mirror")
        {
            // A rear-view camera drawn over the main one in a strip at the top.
            var mirror = engine.CreateObject("Mirror Camera", parts.HoodCameraAnchor.Transform);
            // Yaw 180 turns the view backwards relative to the hood anchor.
            mirror.Transform.LocalRotation = EulerMath.FromEuler(5f, 180f, 0f);
            // The strip runs from 0.3 to 0.7 across, which centres it, and from 0.78 to 0.98 in
            // height.
            mirror.AddComponent(new Camera { Depth = 1f, FieldOfView = 40f, Rect = new Vector4(0.3f, 0.78f, 0.4f, 0.2f), Clear = CameraClear.Sky });
        }

        // A translucent marker sprite and a sign by the track, to show sprites with alpha.
        var marker = engine.CreateObject("Marker");
        var field = ground.Data!;
        // Uses the driver's own start, so the marker stays 30 ahead of the buggy's first position:
        // 300 + 30 = 330.
        float mz = driver.StartZ + 30f;
        var at = field.Origin + new Vector3(SandboxDriver.LineX(mz, field.SizeX) + 4f, 0f, mz);
        marker.Transform.Position = at + new Vector3(0f, ground.SampleHeight(at) + 2.5f, 0f);
        marker.AddComponent(new SpriteRenderer { Color = new Color(1f, 0.55f, 0.1f, 0.55f), Size = new Vector2(3f, 3f), Billboard = true, Texture = Signs.Ring() });
    }

    /// <summary>A stand-in for the game's graphics tiers: engine quality level and a reduced render height.</summary>
    private static void ApplyTier(GameEngine engine, int tier)
    {
        var settings = engine.RenderSettings;
        settings.SetQualityLevel(tier);
        // The cast avoids integer division, which would turn 1920 by 1080 into an aspect of 1.
        float aspect = engine.Screen.Width / (float)engine.Screen.Height;
        // Narrow screens get taller targets. Tier 0 on 1920 by 1080 asks for 640 by 360; tier 1 on
        // 1024 by 768 asks for 832 by 624. Each array needs one entry per tier.
        int height = aspect < 1.5f ? new[] { 390, 624, 702 }[tier] : new[] { 360, 540, 612 }[tier];
        settings.RequestResolution((int)MathF.Round(height * aspect), height, fullScreen: true, refreshRate: 60);
        settings.TargetFrameRate = 60;
    }

    private static Terrain BuildTerrain(GameEngine engine)
    {
        const int samples = 513;
        const float cell = 2f;
        // 513 samples spaced 2 apart span 1024, so an origin of −512 centres the field on the
        // world's zero.
        var field = TerrainArt.Dunes(samples, cell, seed: 7, origin: new Vector3(-512f, 0f, -512f));
        var sand = GroundTextures.Sand();
        var rock = GroundTextures.Rock();
        var regolith = GroundTextures.Regolith();
        var snow = GroundTextures.Snow();
        var obj = engine.CreateObject("Terrain");
        var terrain = obj.AddComponent(new Terrain
        {
            Data = field,
            SplatMap = TerrainArt.SplatFromShape(field, 256, seed: 11),
            Layers = new[]
            {
                new SplatLayer { Diffuse = sand.Diffuse, NormalMap = sand.Normal, TileSize = 8f },
                new SplatLayer { Diffuse = rock.Diffuse, NormalMap = rock.Normal, TileSize = 14f },
                new SplatLayer { Diffuse = regolith.Diffuse, NormalMap = regolith.Normal, TileSize = 10f },
                new SplatLayer { Diffuse = snow.Diffuse, NormalMap = snow.Normal, TileSize = 12f },
            },
            PixelError = 6f,
            BaseMapDistance = 330f,
        });
        // What the game's terrain scripts write every frame, so the splat shader's globals are exercised.
        var g = engine.ShaderGlobals;
        float size = field.SizeX;
        // Repeats of each texture across the terrain. The divisors repeat the TileSize values of
        // the layers above, in the same order, so a change to one must be made in both. A size of
        // 1024 gives 128 repeats for sand.
        float[] tiles = { size / 8f, size / 14f, size / 10f, size / 12f };
        float[] specs = { 0.15f, 0.05f, 0.08f, 0.4f };
        Texture[] bumps = { sand.Normal, rock.Normal, regolith.Normal, snow.Normal };
        // The number appended to each global name is the layer's index; tiles, specs and bumps
        // must therefore keep the order sand, rock, regolith, snow.
        for (int k = 0; k < 4; k++)
        {
            g.SetFloat("_Tile" + k, tiles[k]);
            g.SetFloat("_Spec" + k, specs[k]);
            g.SetColor("_ColTex" + k, Color.White);
            g.SetTexture("_BumpMap" + k, bumps[k]);
        }
        g.SetFloat("_TerrainX", field.SizeX);
        g.SetFloat("_TerrainZ", field.SizeZ);
        g.SetFloat("_SplattingDistance", 600f);
        return terrain;
    }

    private static void PlaceProps(GameEngine engine, Terrain ground)
    {
        var noise = new Noise(5);
        var field = ground.Data!;
        var rockMaterial = new Material("rock") { Specular = 0.05f };
        // Forty rocks share four meshes and one material, so editing either changes every rock
        // that uses it.
        var meshes = new Mesh[4];
        for (int k = 0; k < meshes.Length; k++) meshes[k] = Shapes.Rock(1f, 30 + k);
        float size = field.SizeX;
        for (int i = 0; i < 40; i++)
        {
            // Rows are 9 apart with a jitter factor of 6. Each use of Hash passes its own second
            // argument, so position, side, turn and scale do not repeat one value.
            float z = 260f + i * 9f + noise.Hash(i, 1) * 6f;
            float side = noise.Hash(i, 2) < 0.5f ? -1f : 1f;
            // The offset starts at 9 from the centre line, which keeps the rocks' centres off the
            // buggy's path.
            float x = SandboxDriver.LineX(z, size) + side * (9f + noise.Hash(i, 3) * 30f);
            var p = field.Origin + new Vector3(x, 0f, z);
            // Sinks the rock slightly, so its underside is less likely to show on a slope.
            p.Y = ground.SampleHeight(p) - 0.2f;
            var rock = engine.CreateObject("Rock" + i);
            rock.Transform.Position = p;
            rock.Transform.Rotation = EulerMath.FromEuler(0f, noise.Hash(i, 4) * 360f, 0f);
            float s = 0.6f + noise.Hash(i, 5) * 2.2f;
            rock.Transform.LocalScale = new Vector3(s, s, s);
            rock.AddComponent(new MeshRenderer { Mesh = meshes[i % meshes.Length], Material = rockMaterial });
        }
        var crate = Shapes.Box(new Vector3(1.2f, 1.2f, 1.2f), new Color(0.55f, 0.40f, 0.22f));
        var crateMaterial = new Material("crate") { Specular = 0.05f };
        for (int i = 0; i < 6; i++)
        {
            float z = 330f + i * 2.5f;
            // Odd crates stand 1.3 further out than even ones, giving a staggered double row to
            // the right of the line.
            var p = field.Origin + new Vector3(SandboxDriver.LineX(z, size) + 5f + (i % 2) * 1.3f, 0f, z);
            p.Y = ground.SampleHeight(p) + 0.5f;
            var c = engine.CreateObject("Crate" + i);
            c.Transform.Position = p;
            c.Transform.Rotation = EulerMath.FromEuler(0f, i * 17f, 0f);
            c.AddComponent(new MeshRenderer { Mesh = crate, Material = crateMaterial });
        }
    }
}

/// <summary>Holds an orthographic camera straight above a target, looking down.</summary>
public sealed class SandboxOverhead : Behaviour
{
    public Transform? Target;

    protected override void OnLateUpdate()
    {
        // Without a target the camera keeps its last pose.
        if (Target is null) return;
        Transform.Position = Target.Position + new Vector3(0f, 60f, 0f);
        Transform.Rotation = EulerMath.FromEuler(90f, 0f, 0f);
    }
}
