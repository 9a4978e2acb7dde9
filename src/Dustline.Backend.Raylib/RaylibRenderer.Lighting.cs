/*
 * Collects the frame's light into the shared lighting struct and uploads it to lit shaders.
 * GatherLighting reads the engine's settings, sun and lamps; ApplyLighting copies the result to
 * the bound program for one view. Gathering has to come before UseLit, which picks its shader
 * variant by the lamp count. LightViewProj is filled separately by RenderShadowMap, which needs
 * the sun direction gathered here.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Backend.Raylib;

/// <summary>The sun, ambient, fog and lamps of one frame, gathered once and handed to every lit shader.</summary>
internal struct FrameLighting
{
    public Vector3 SunDirection;
    public Vector3 SunColor;
    public Vector3 AmbientSky;
    public Vector3 AmbientGround;
    public Vector4 FogParams;
    public Vector3 FogColor;
    public int ShadowMode;
    public Vector3 ShadowParams;
    public Matrix4x4 LightViewProj;
    public int LampCount;
    public LampArray LampPos;
    public LampArray LampDir;
    public LampArray LampColor;
}

/// <summary>
/// Stores Light.MaxLamps vectors inline in the struct, so FrameLighting needs no heap array. An
/// inline array must have exactly one field.
/// </summary>
[System.Runtime.CompilerServices.InlineArray(Light.MaxLamps)]
internal struct LampArray
{
    private Vector4 element;
}

public sealed partial class RaylibRenderer
{
    private void GatherLighting(GameEngine engine)
    {
        var s = engine.RenderSettings;
        var q = s.CurrentQuality;
        var sun = engine.Rendering.Sun;
        // This is the direction the light travels: a sun straight overhead has Y = -1.
        lighting.SunDirection = sun != null ? Vector3.Normalize(sun.Transform.Forward) : Vector3.Normalize(s.DefaultSunDirection);
        lighting.SunColor = sun != null ? Rgb(sun.Color) * sun.Intensity : new Vector3(1f, 0.96f, 0.9f);
        lighting.AmbientSky = Rgb(s.AmbientSkyColor);
        lighting.AmbientGround = Rgb(s.AmbientGroundColor);
        lighting.FogParams = new Vector4(s.FogStart, s.EffectiveFogEnd, s.Fog ? 1f : 0f, 0f);
        lighting.FogColor = Rgb(s.FogColor);
        // The depth texture must already exist, so EnsureShadowMap has to run first. The default
        // sun, used when the scene has none, casts no shadow.
        bool shadows = q.Shadows && q.ShadowMapSize > 0 && (sun?.Shadows ?? false) && shadowDepth != 0;
        lighting.ShadowMode = shadows ? (q.ShadowMapSize >= 2048 ? 2 : 1) : 0;
        lighting.ShadowParams = new Vector3(1f / Math.Max(1, q.ShadowMapSize), 0.0002f, q.ShadowDistance);

        // The lamps nearest the main camera win.
        var cam = engine.Rendering.MainCamera ?? (cameras.Count > 0 ? cameras[0] : null);
        var from = cam?.Transform.Position ?? Vector3.Zero;
        lighting.LampCount = 0;
        var lights = engine.Rendering.Lights;
        Span<float> dist = stackalloc float[Light.MaxLamps];
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional || l.Intensity <= 0f) continue;
            var p = l.Transform.Position;
            // Measured to the edge of the lamp's range and negative inside it: a lamp 30 away with
            // range 25 scores 5 and beats one 10 away with range 2, which scores 8.
            float d = Vector3.Distance(p, from) - l.Range;
            int slot = lighting.LampCount;
            if (slot == Light.MaxLamps)
            {
                // All slots are taken: replace the worst held lamp that scores worse than this
                // one. With 3, 9 and 6 held, a new 5 evicts the 9, while a new 9 is dropped
                // because ties keep the earlier lamp.
                slot = -1;
                for (int k = 0; k < Light.MaxLamps; k++)
                    if (dist[k] > d && (slot < 0 || dist[k] > dist[slot])) slot = k;
                if (slot < 0) continue;
            }
            else
            {
                lighting.LampCount++;
            }
            dist[slot] = d;
            // Dividing by 360 halves the full cone angle as it converts to radians: 60 degrees
            // gives cos 30, about 0.87. Other lamps get -2, below any cosine, so no direction
            // falls outside.
            float outer = l.Type == LightType.Spot ? MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * MathF.PI / 360f) : -2f;
            float inner = l.Type == LightType.Spot ? MathF.Cos(Math.Clamp(l.SpotAngle * 0.7f, 0.5f, 178f) * MathF.PI / 360f) : 1f;
            lighting.LampPos[slot] = new Vector4(p, MathF.Max(0.01f, l.Range));
            lighting.LampDir[slot] = new Vector4(Vector3.Normalize(l.Transform.Forward), outer);
            lighting.LampColor[slot] = new Vector4(Rgb(l.Color) * l.Intensity, inner);
        }
    }

    /// <summary>
    /// Uniforms go to the program in use, so the caller must bind it first, as UseLit does.
    /// </summary>
    private void ApplyLighting(in LightingLocations loc, in ViewSetup view)
    {
        ShaderProgram.SetVec3(loc.SunDir, lighting.SunDirection);
        ShaderProgram.SetVec3(loc.SunColor, lighting.SunColor);
        ShaderProgram.SetVec3(loc.AmbSky, lighting.AmbientSky);
        ShaderProgram.SetVec3(loc.AmbGround, lighting.AmbientGround);
        ShaderProgram.SetVec3(loc.CamPos, view.Position);
        ShaderProgram.SetVec4(loc.FogParams, lighting.FogParams);
        ShaderProgram.SetVec3(loc.FogColor, lighting.FogColor);
        ShaderProgram.SetVec3(loc.ShadowParams, lighting.ShadowParams);
        ShaderProgram.SetMatrix(loc.LightVP, lighting.LightViewProj);
        ShaderProgram.SetInt(loc.LampCount, lighting.LampCount);
        // Slots past LampCount can hold lamps from an earlier frame; the count tells which are
        // current.
        if (lighting.LampCount > 0)
        {
            ShaderProgram.SetVec4Array(loc.LampPos, lighting.LampPos);
            ShaderProgram.SetVec4Array(loc.LampDir, lighting.LampDir);
            ShaderProgram.SetVec4Array(loc.LampColor, lighting.LampColor);
        }
    }
}
