/*
 * Draws the scene's meshes and orders everything that blends. DrawOpaqueMeshes runs first for a
 * view: it empties both work lists, draws opaque meshes at once and files the others by index.
 * DrawSeeThrough then handles the ghost list, while DrawTransparent adds sprites and emitters to
 * the blended list, sorts it and draws it back to front. The lists hold indices into the engine's
 * own collections, so those must not change until the view is finished. Meshes go through
 * DrawLitMesh, which relies on the program and cached state set by UseLit.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Raylib_cs;
using Material = Dustline.Engine.Rendering.Material;

namespace Dustline.Backend.Raylib;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Index points into MeshRenderers, Sprites or Emitters, depending on Kind.
    /// </summary>
    private struct TransparentItem
    {
        public float Distance;
        public int Kind; // 0 mesh, 1 sprite, 2 particles
        public int Index;
    }

    /// <summary>
    /// Grows by doubling and is reused between views; only the first transparentCount entries are
    /// current.
    /// </summary>
    private TransparentItem[] transparent = new TransparentItem[64];
    private int transparentCount;
    private int[] seeThrough = new int[32];
    private int seeThroughCount;
    /// <summary>
    /// What the bound program last received. Null and -1 match no real value, so the next draw
    /// uploads both.
    /// </summary>
    private Material? boundMaterial;
    private int boundReceiveShadows = -1;

    private void DrawOpaqueMeshes(GameEngine engine, in ViewSetup view)
    {
        transparentCount = 0;
        seeThroughCount = 0;
        var renderers = engine.Rendering.MeshRenderers;
        UseLit(view);
        // Has to match the real culling state on entry, because SetCulling skips the call when
        // nothing seems to change.
        bool culling = true;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // The mask has one bit per layer: layer 3 is visible when bit value 8 is set.
            if (r.Mesh is null || (view.CullingMask & (1 << r.Object.Layer)) == 0) continue;
            var model = r.Transform.LocalToWorld;
            var box = r.Mesh.Bounds.Transformed(in model);
            if (!view.Frustum.Intersects(box)) continue;
            var material = r.Material ?? defaultMaterial;
            // Tested before the blend mode, so a see-through renderer with a blended material is
            // not queued twice.
            if (r.IsSeeThrough)
            {
                if (seeThroughCount == seeThrough.Length) Array.Resize(ref seeThrough, seeThrough.Length * 2);
                seeThrough[seeThroughCount++] = i;
                continue;
            }
            if (material.Blend != Dustline.Engine.Rendering.BlendMode.Opaque)
            {
                AddTransparent(0, i, Vector3.Distance(box.Center, view.Position));
                continue;
            }
            SetCulling(!material.DoubleSided, ref culling);
            DrawLitMesh(r, material, model, view);
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Binds the lit variant for the current shadow mode and for whether there are lamps. The
    /// lighting is uploaded after Use, since uniforms belong to the bound program, and the cached
    /// material state is dropped for the same reason.
    /// </summary>
    private void UseLit(in ViewSetup view)
    {
        var v = litVariants.Get(ShaderKeys.Lit(activeShadowMode, lighting.LampCount > 0));
        litShader = v.Program;
        lit = v.Locations;
        litShader.Use();
        ApplyLighting(lit.Lighting, view);
        BindShadowMap(LitLocations.ShadowSlot);
        boundMaterial = null;
        boundReceiveShadows = -1;
    }

    private void SetCulling(bool on, ref bool current)
    {
        if (on == current) return;
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
        current = on;
    }

    /// <summary>
    /// Needs UseLit first. A mesh without a vertex array is skipped before any uniform is touched.
    /// Matrices are set for each draw, material values only when the material differs from the last
    /// one.
    /// </summary>
    private void DrawLitMesh(MeshRenderer r, Material material, in Matrix4x4 model, in ViewSetup view)
    {
        var gpu = cache.Mesh(r.Mesh!);
        if (gpu.VaoId == 0) return;
        // System.Numerics uses row vectors, so the model transform comes first in the product.
        ShaderProgram.SetMatrix(lit.Lighting.Mvp, model * view.ViewProjection);
        ShaderProgram.SetMatrix(lit.Model, model);
        ShaderProgram.SetMatrix(lit.Normal, RaylibSpace.NormalMatrix(model));
        // Neighbouring draws often share a material (rocks, wheels): set its values once. Materials
        // are plain objects that may change between frames, so the cache lasts one pass.
        if (material != boundMaterial)
        {
            var color = material.Color;
            // A material alpha of 0.8 at opacity 0.5 is drawn at 0.4.
            if (r.IsSeeThrough) color = color.WithAlpha(color.A * r.Opacity);
            ShaderProgram.SetVec4(lit.Color, Rgba(color));
            ShaderProgram.SetVec3(lit.Emission, Rgb(material.Emission));
            ShaderProgram.SetFloat(lit.Specular, material.Specular);
            ShaderProgram.SetInt(lit.Lit, material.Lit ? 1 : 0);
            ShaderProgram.SetInt(lit.UseFog, material.Fog ? 1 : 0);
            ShaderProgram.SetVec2(lit.UvScale, material.TextureScale);
            ShaderProgram.BindTexture(LitLocations.TextureSlot, cache.Texture(material.MainTexture ?? whiteTexture).Id);
            boundMaterial = material;
        }
        int receive = r.ReceiveShadows ? 1 : 0;
        if (boundReceiveShadows != receive)
        {
            ShaderProgram.SetInt(lit.ReceiveShadows, receive);
            boundReceiveShadows = receive;
        }
        DrawVao(gpu);
        capture?.Draws.Add((r.Mesh!, model));
    }

    /// <summary>
    /// The see-through layer: its meshes first lay down their depth alone, then draw blended where
    /// they are nearest, so only the front surface of a ghost shows over the world behind it.
    /// </summary>
    private void DrawSeeThrough(GameEngine engine, in ViewSetup view)
    {
        if (seeThroughCount == 0) return;
        var renderers = engine.Rendering.MeshRenderers;
        UseLit(view);
        // Only depth is written in this pass, so draw order among the ghosts does not matter.
        Rlgl.ColorMask(false, false, false, false);
        for (int i = 0; i < seeThroughCount; i++)
        {
            var r = renderers[seeThrough[i]];
            var model = r.Transform.LocalToWorld;
            DrawLitMesh(r, r.Material ?? defaultMaterial, model, view);
        }
        Rlgl.ColorMask(true, true, true, true);

        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        // The depth is already laid down. The same matrices give the same depth again, so the
        // front surface passes an equal-depth test and the surfaces behind it fail.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < seeThroughCount; i++)
        {
            var r = renderers[seeThrough[i]];
            var material = r.Material ?? defaultMaterial;
            var model = r.Transform.LocalToWorld;
            DrawLitMesh(r, material, model, view);
            // The material's own colour is bound once per pass; this draw needs its alpha scaled.
            boundMaterial = null;
        }
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
    }

    private void AddTransparent(int kind, int index, float distance)
    {
        if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparent.Length * 2);
        transparent[transparentCount++] = new TransparentItem { Kind = kind, Index = index, Distance = distance };
    }

    private void DrawTransparent(GameEngine engine, in ViewSetup view)
    {
        var sprites = engine.Rendering.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if ((view.CullingMask & (1 << s.Object.Layer)) == 0) continue;
            var p = s.Transform.Position;
            // The test box is a cube from the longer side and the largest scale, so the result
            // does not depend on how the sprite is turned.
            float radius = MathF.Max(s.Size.X, s.Size.Y) * MaxAbs(s.Transform.LossyScale);
            if (!view.Frustum.Intersects(new Bounds(p, new Vector3(radius)))) continue;
            // A sorting order of 10 counts as 0.01 nearer, which draws the sprite later, over
            // others at almost the same depth.
            AddTransparent(1, i, Vector3.Distance(p, view.Position) - s.SortingOrder * 0.001f);
        }
        var emitters = engine.Rendering.Emitters;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.ParticleCount == 0 || (view.CullingMask & (1 << e.Object.Layer)) == 0) continue;
            // Sorted as one item by the emitter's own position; its particles are not sorted among
            // themselves.
            AddTransparent(2, i, Vector3.Distance(e.Transform.Position, view.Position));
        }
        if (transparentCount == 0) return;
        SortFarthestFirst();

        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        // Neighbouring sprites and emitters share one Begin/End pair. A mesh closes it first,
        // because it draws directly with another shader and the quads behind it must already be
        // out.
        bool batchOpen = false;
        for (int i = 0; i < transparentCount; i++)
        {
            var item = transparent[i];
            if (item.Kind == 0)
            {
                if (batchOpen) { EndBillboards(); batchOpen = false; }
                var r = engine.Rendering.MeshRenderers[item.Index];
                var material = r.Material ?? defaultMaterial;
                SetBlend(material.Blend);
                // Repeated for each blended mesh, since billboards may have replaced the bound
                // program.
                UseLit(view);
                if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
                var model = r.Transform.LocalToWorld;
                DrawLitMesh(r, material, model, view);
                Rlgl.EnableBackfaceCulling();
            }
            else
            {
                if (!batchOpen) { BeginBillboards(view); batchOpen = true; }
                if (item.Kind == 1) DrawSprite(engine.Rendering.Sprites[item.Index], view);
                else DrawParticles(engine.Rendering.Emitters[item.Index], view);
            }
        }
        if (batchOpen) EndBillboards();
        // Puts back opaque drawing state; with the depth mask left off, later opaque draws would
        // not hide each other.
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
    }

    // Insertion sort: the list is short and mostly in last frame's order, and it allocates nothing.
    private void SortFarthestFirst()
    {
        for (int i = 1; i < transparentCount; i++)
        {
            var item = transparent[i];
            int j = i - 1;
            // Distances 4, 9, 6 become 9, 4, 6 and then 9, 6, 4. The strict comparison keeps equal
            // distances in the order added: meshes, sprites, emitters.
            while (j >= 0 && transparent[j].Distance < item.Distance)
            {
                transparent[j + 1] = transparent[j];
                j--;
            }
            transparent[j + 1] = item;
        }
    }

    private static void SetBlend(Dustline.Engine.Rendering.BlendMode blend) =>
        Rlgl.SetBlendMode(blend == Dustline.Engine.Rendering.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);

    /// <summary>
    /// Signs are dropped so a mirrored scale still counts: (-3, 1, 2) gives 3.
    /// </summary>
    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
