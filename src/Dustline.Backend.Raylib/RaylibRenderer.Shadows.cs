/*
 * Keeps a depth map seen from the sun and renders shadow casters into it. EnsureShadowMap matches
 * the map to the quality level and has to run before GatherLighting, which checks that the depth
 * texture exists. RenderShadowMap then uses the gathered sun direction to build the light matrix
 * and draw the casters. Lit passes come last: they upload that matrix and bind the map through
 * BindShadowMap.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Raylib_cs;

namespace Dustline.Backend.Raylib;

public sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// Handles are 0 when there is no map.
    /// </summary>
    private uint shadowFbo, shadowDepth, shadowColor;
    /// <summary>
    /// The size last asked for, which stays set even if creating the map failed; shadowDepth tells
    /// whether one exists.
    /// </summary>
    private int shadowSize;

    private void EnsureShadowMap(QualityLevel q)
    {
        int want = q.Shadows ? q.ShadowMapSize : 0;
        if (want == shadowSize) return;
        DisposeShadowMap();
        shadowSize = want;
        if (want <= 0) return;
        shadowFbo = Rlgl.LoadFramebuffer();
        shadowDepth = Rlgl.LoadTextureDepth(want, want, false);
        // Some drivers want a colour attachment for completeness; writes to it are masked off.
        shadowColor = Rlgl.LoadTexture(null, want, want, PixelFormat.UncompressedGrayscale, 1);
        Rlgl.FramebufferAttach(shadowFbo, shadowColor, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(shadowFbo, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(shadowFbo))
        {
            DisposeShadowMap();
            shadowSize = want; // do not retry every frame
        }
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Clearing the handles makes a second call do nothing, and the zero size lets EnsureShadowMap
    /// build again.
    /// </summary>
    private void DisposeShadowMap()
    {
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        if (shadowDepth != 0) Rlgl.UnloadTexture(shadowDepth);
        if (shadowColor != 0) Rlgl.UnloadTexture(shadowColor);
        shadowFbo = shadowDepth = shadowColor = 0;
        shadowSize = 0;
    }

    /// <summary>
    /// Without shadows the slot still gets a real texture, the white one.
    /// </summary>
    private void BindShadowMap(int slot) =>
        ShaderProgram.BindTexture(slot, activeShadowMode > 0 ? shadowDepth : cache.Texture(whiteTexture).Id);

    /// <summary>
    /// Sun depth from a square box around the stretch of view in front of the camera, snapped to
    /// whole shadow texels so edges do not crawl as the camera moves.
    /// </summary>
    internal static Matrix4x4 SunViewProjection(Vector3 cameraPosition, Vector3 cameraForward, Vector3 sunDirection, float shadowDistance, int mapSize)
    {
        // A shadow distance of 100 gives a box 120 wide, centred 45 in front of the camera.
        float radius = shadowDistance * 0.6f;
        var centre = cameraPosition + cameraForward * (shadowDistance * 0.45f);
        // Looking almost straight up or down, Y would be nearly parallel to the view direction and
        // define no rotation.
        var up = MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = EulerMath.LookRotation(sunDirection, up);
        const float depthRange = 250f;
        var view = RaylibSpace.View(Vector3.Zero, rotation);
        // Snap the centre, seen from the sun, to the texel grid.
        var c = Vector3.Transform(centre, view);
        // With radius 60 and a map of 1000, a texel is 0.12 wide, so an X of 1.0 snaps down to
        // 0.96.
        float texel = 2f * radius / Math.Max(1, mapSize);
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        // Puts the centre halfway into the depth range, leaving about 125 units towards the sun
        // for casters outside the view.
        var snapped = Matrix4x4.CreateTranslation(-c.X, -c.Y, -c.Z - depthRange * 0.5f);
        var proj = RaylibSpace.Orthographic(radius, 1f, 0.1f, depthRange);
        return view * snapped * proj;
    }

    private void RenderShadowMap(GameEngine engine, Camera cam)
    {
        var q = engine.RenderSettings.CurrentQuality;
        var t = cam.Transform;
        lighting.LightViewProj = SunViewProjection(t.Position, t.Forward, lighting.SunDirection, q.ShadowDistance, shadowSize);

        // Pending vertices belong to the previous target, so they are flushed before the
        // framebuffer changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, shadowSize, shadowSize);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableBackfaceCulling();
        // Back faces only: lit faces then compare against the far side and do not shadow themselves.
        Rlgl.SetCullFace(CullBack);
        depthShader.Use();

        // The same point SunViewProjection centres on. At a shadow distance of 100, casters more
        // than 80 from it are left out.
        var focus = t.Position + t.Forward * (q.ShadowDistance * 0.45f);
        float reach = q.ShadowDistance * 0.8f;
        var renderers = engine.Rendering.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || r.Mesh is null || r.IsSeeThrough) continue;
            var material = r.Material;
            // A renderer without a material counts as opaque and casts.
            if (material != null && material.Blend != Dustline.Engine.Rendering.BlendMode.Opaque) continue;
            var model = r.Transform.LocalToWorld;
            var box = r.Mesh.Bounds.Transformed(in model);
            if (box.DistanceTo(focus) > reach) continue;
            var gpu = cache.Mesh(r.Mesh);
            ShaderProgram.SetMatrix(depthMvp, model * lighting.LightViewProj);
            if (material?.DoubleSided == true) Rlgl.DisableBackfaceCulling();
            DrawVao(gpu);
            if (material?.DoubleSided == true) Rlgl.EnableBackfaceCulling();
        }
        Rlgl.ColorMask(true, true, true, true);
        // Returns to the scene target, but the viewport still has the shadow map's size, so the
        // next pass must set its own.
        Rlgl.EnableFramebuffer(target.Id);
    }
}
