/*
 * Sorts a view's visible meshes into lists and draws them in phases, together with sprites and
 * particles. DrawOpaqueMeshes must run first for each view: it empties the lists, refills them and
 * draws the ordinary opaque meshes, while DrawBackdrop, DrawSeeThrough and DrawTransparent later
 * draw what it set aside. The lists hold indices into the engine's own renderer lists, so those
 * must not change between the phases. Meshes of all kinds go through DrawLitMesh, which relies on
 * BeginLitPhase having marked older shader and texture state as stale.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Raylib_cs;
using Material = Dustline.Engine.Rendering.Material;

namespace Dustline.Backend.Raylib;

public sealed partial class RaylibRenderer
{
    private struct TransparentItem
    {
        /// <summary>
        /// The sort key, larger drawn earlier; for sprites it is shifted by their sorting order, so
        /// it is not a pure distance.
        /// </summary>
        public float Distance;
        public int Kind; // 0 mesh, 1 sprite, 2 particles
        /// <summary>
        /// Position in the mesh, sprite or emitter list, whichever Kind selects.
        /// </summary>
        public int Index;
    }

    /// <summary>
    /// Like the other lists here, it doubles when full and is kept between views; only the first
    /// transparentCount entries are current.
    /// </summary>
    private TransparentItem[] transparent = new TransparentItem[64];
    private int transparentCount;
    private int[] seeThrough = new int[32];
    private int seeThroughCount;
    // Opaque meshes nearest first, with their distances; the very large ones (skyline, the land
    // beyond the edge) apart, drawn after the terrain, which covers most of them.
    private int[] opaque = new int[64];
    /// <summary>
    /// Runs parallel to opaque: the same slot in both describes one mesh, so they are resized and
    /// sorted together.
    /// </summary>
    private float[] opaqueDistance = new float[64];
    private int opaqueCount;
    private int[] backdrop = new int[16];
    private int backdropCount;
    /// <summary>
    /// Number of the current lit phase. A shader variant whose SetUpFor differs has not yet
    /// received this phase's lighting.
    /// </summary>
    private long litPass;
    /// <summary>
    /// Texture id last bound to the main texture slot in this phase, or 0 when none is known.
    /// </summary>
    private uint litTexture;

    private void DrawOpaqueMeshes(GameEngine engine, in ViewSetup view)
    {
        transparentCount = 0;
        seeThroughCount = 0;
        opaqueCount = 0;
        backdropCount = 0;
        var renderers = engine.Rendering.MeshRenderers;
        // Compared with the length of a box's Extents. With Far at 1000 the limit is 250, so
        // extents of (200, 50, 200), length about 287, go to the backdrop.
        float backdropSize = view.Far * 0.25f;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is null || (view.CullingMask & (1 << r.Object.Layer)) == 0) continue;
            var model = r.Transform.LocalToWorld;
            var box = r.Mesh.Bounds.Transformed(in model);
            if (!view.CullFrustum.Intersects(box)) continue;
            var material = r.Material ?? defaultMaterial;
            // Tested before the blend mode, so a see-through mesh with a blended material lands in
            // one list only and is not drawn twice.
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
            if (box.Extents.Length() > backdropSize)
            {
                if (backdropCount == backdrop.Length) Array.Resize(ref backdrop, backdrop.Length * 2);
                backdrop[backdropCount++] = i;
                continue;
            }
            if (opaqueCount == opaque.Length)
            {
                Array.Resize(ref opaque, opaque.Length * 2);
                // Uses the length opaque has just grown to, so both arrays end equal (64 becomes
                // 128 in each).
                Array.Resize(ref opaqueDistance, opaque.Length);
            }
            opaque[opaqueCount] = i;
            // Measured to the box and not its centre, because ShadowsFor reuses it: a large mesh
            // with a far centre may still reach into the shadows.
            opaqueDistance[opaqueCount] = box.DistanceTo(view.Position);
            opaqueCount++;
        }
        // Nearest first, so the depth test turns away more of what lies behind before it is shaded.
        opaqueDistance.AsSpan(0, opaqueCount).Sort(opaque.AsSpan(0, opaqueCount));
        BeginLitPhase();
        // Mirrors the real culling state, which must be on at entry; the loop's end turns it on
        // again whatever the last material left.
        bool culling = true;
        for (int o = 0; o < opaqueCount; o++)
        {
            var r = renderers[opaque[o]];
            var material = r.Material ?? defaultMaterial;
            SetCulling(!material.DoubleSided, ref culling);
            var model = r.Transform.LocalToWorld;
            DrawLitMesh(r, material, model, view, ShadowsFor(r, opaqueDistance[o]));
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The opaque meshes too large to sort, after the terrain: only the pixels it leaves open pay for them.</summary>
    private void DrawBackdrop(GameEngine engine, in ViewSetup view)
    {
        if (backdropCount == 0) return;
        var renderers = engine.Rendering.MeshRenderers;
        BeginLitPhase();
        bool culling = true;
        for (int o = 0; o < backdropCount; o++)
        {
            var r = renderers[backdrop[o]];
            var material = r.Material ?? defaultMaterial;
            SetCulling(!material.DoubleSided, ref culling);
            var model = r.Transform.LocalToWorld;
            DrawLitMesh(r, material, model, view, ShadowsFor(r, r.Mesh!.Bounds.Transformed(in model).DistanceTo(view.Position)));
        }
        Rlgl.EnableBackfaceCulling();
    }

    // A mesh wholly beyond the shadows' reach, or one that takes none, leaves the lookup out: the same pixels.
    private int ShadowsFor(MeshRenderer r, float distance) =>
        r.ReceiveShadows && distance < activeShadowDistance ? activeShadowMode : 0;

    // Texture slots are shared with the terrain's shader: bind again after it.
    private void BeginLitPhase()
    {
        // A new number makes each variant take the lighting and its material afresh, and clearing
        // litTexture forces the next textured draw to bind.
        litPass++;
        litTexture = 0;
        BindShadowMap(LitLocations.ShadowSlot);
    }

    /// <summary>
    /// Switches culling only on a change. The caller's flag must match the real state, or a needed
    /// switch is skipped.
    /// </summary>
    private void SetCulling(bool on, ref bool current)
    {
        if (on == current) return;
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
        current = on;
    }

    /// <summary>
    /// Draws one mesh with the shader variant its material, shadow mode and the lamps call for.
    /// Uniforms stay with their program, so lighting is sent once per variant and phase, material
    /// values when the material changes, and matrices every time.
    /// </summary>
    private void DrawLitMesh(MeshRenderer r, Material material, in Matrix4x4 model, in ViewSetup view, int shadows)
    {
        var gpu = cache.Mesh(r.Mesh!);
        if (gpu.VaoId == 0) return;
        bool textured = material.MainTexture != null;
        var variant = litVariants.Get(ShaderKeys.Lit(shadows, lighting.LampCount > 0, textured, material.Lit, material.Fog, material.Specular > 0f));
        var loc = variant.Locations;
        variant.Program.Use();
        if (variant.SetUpFor != litPass)
        {
            variant.SetUpFor = litPass;
            // Forgets the material too, since its values may have changed since this variant was
            // last set up.
            variant.HeldMaterial = null;
            ApplyLighting(loc.Lighting, view);
        }
        // System.Numerics multiplies row vectors, so the model matrix comes first.
        ShaderProgram.SetMatrix(loc.Lighting.Mvp, model * view.ViewProjection);
        ShaderProgram.SetMatrix(loc.Model, model);
        ShaderProgram.SetMatrix(loc.Normal, RaylibSpace.NormalMatrix(model));
        // Neighbouring draws often share a material (rocks, wheels): set its values once. Materials
        // are plain objects that may change between frames, so this lasts one pass; a see-through
        // mesh scales the colour's alpha by its own opacity, so it always sets it.
        if (variant.HeldMaterial != material || r.IsSeeThrough)
        {
            var color = material.Color;
            if (r.IsSeeThrough) color = color.WithAlpha(color.A * r.Opacity);
            ShaderProgram.SetVec4(loc.Color, Rgba(color));
            ShaderProgram.SetVec3(loc.Emission, Rgb(material.Emission));
            ShaderProgram.SetFloat(loc.Specular, material.Specular);
            ShaderProgram.SetVec2(loc.UvScale, material.TextureScale);
            // Null after a see-through mesh, as the program now holds an alpha scaled by that
            // mesh's opacity (0.8 at opacity 0.5 gives 0.4), which is wrong for another user of
            // the material.
            variant.HeldMaterial = r.IsSeeThrough ? null : material;
        }
        if (textured)
        {
            uint id = cache.Texture(material.MainTexture!).Id;
            if (id != litTexture)
            {
                ShaderProgram.BindTexture(LitLocations.TextureSlot, id);
                litTexture = id;
            }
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
        BeginLitPhase();
        Rlgl.ColorMask(false, false, false, false);
        for (int i = 0; i < seeThroughCount; i++)
        {
            var r = renderers[seeThrough[i]];
            var model = r.Transform.LocalToWorld;
            DrawLitMesh(r, r.Material ?? defaultMaterial, model, view, ShadowsFor(r, r.Mesh!.Bounds.Transformed(in model).DistanceTo(view.Position)));
        }
        // Colour writes must be back on before the second pass, or it would show nothing.
        Rlgl.ColorMask(true, true, true, true);

        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        // Depth is already laid down. The second pass repeats the same matrices and variants, so
        // its front surfaces land on equal depths, which the depth test has to accept.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < seeThroughCount; i++)
        {
            var r = renderers[seeThrough[i]];
            var material = r.Material ?? defaultMaterial;
            var model = r.Transform.LocalToWorld;
            DrawLitMesh(r, material, model, view, ShadowsFor(r, r.Mesh!.Bounds.Transformed(in model).DistanceTo(view.Position)));
        }
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
    }

    private void AddTransparent(int kind, int index, float distance)
    {
        if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparent.Length * 2);
        transparent[transparentCount++] = new TransparentItem { Kind = kind, Index = index, Distance = distance };
    }

    /// <summary>
    /// Adds visible sprites and live emitters to the blended meshes already gathered, then draws
    /// all of them farthest first. It does not empty the list, so call it once per view, after
    /// DrawOpaqueMeshes.
    /// </summary>
    private void DrawTransparent(GameEngine engine, in ViewSetup view)
    {
        var sprites = engine.Rendering.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if ((view.CullingMask & (1 << s.Object.Layer)) == 0) continue;
            var p = s.Transform.Position;
            // A generous radius that holds however the sprite is turned: size 2 × 1 with scale (1,
            // -3, 1) gives 2 × 3 = 6.
            float radius = MathF.Max(s.Size.X, s.Size.Y) * MaxAbs(s.Transform.LossyScale);
            if (!view.CullFrustum.Intersects(new Bounds(p, new Vector3(radius)))) continue;
            // Each sorting step counts as 0.001 nearer: order 5 at distance 10 sorts as 9.995 and
            // is drawn over a sprite of order 0 there.
            AddTransparent(1, i, Vector3.Distance(p, view.Position) - s.SortingOrder * 0.001f);
        }
        var emitters = engine.Rendering.Emitters;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.ParticleCount == 0 || (view.CullingMask & (1 << e.Object.Layer)) == 0) continue;
            // An emitter is sorted as a whole by its own position, and is not tested against the
            // frustum.
            AddTransparent(2, i, Vector3.Distance(e.Transform.Position, view.Position));
        }
        if (transparentCount == 0) return;
        SortFarthestFirst();

        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        bool batchOpen = false;
        for (int i = 0; i < transparentCount; i++)
        {
            var item = transparent[i];
            if (item.Kind == 0)
            {
                // The open batch must be ended before a mesh is drawn, or its billboards would
                // lose their place in the order.
                if (batchOpen) { EndBillboards(); batchOpen = false; }
                var r = engine.Rendering.MeshRenderers[item.Index];
                var material = r.Material ?? defaultMaterial;
                SetBlend(material.Blend);
                // Started anew for each mesh, because billboards drawn in between may have changed
                // the texture bindings.
                BeginLitPhase();
                if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
                var model = r.Transform.LocalToWorld;
                DrawLitMesh(r, material, model, view, ShadowsFor(r, r.Mesh!.Bounds.Transformed(in model).DistanceTo(view.Position)));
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
        // Puts back alpha blending, which an additive item may have replaced, before depth writes
        // return and blending ends.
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
            // The strict comparison keeps equal distances in the order they were added, so ties do
            // not flicker. Distances 3, 9, 5 become 9, 3, 5 and then 9, 5, 3.
            while (j >= 0 && transparent[j].Distance < item.Distance)
            {
                transparent[j + 1] = transparent[j];
                j--;
            }
            transparent[j + 1] = item;
        }
    }

    /// <summary>
    /// Every mode other than Additive is drawn as alpha.
    /// </summary>
    private static void SetBlend(Dustline.Engine.Rendering.BlendMode blend) =>
        Rlgl.SetBlendMode(blend == Dustline.Engine.Rendering.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);

    /// <summary>
    /// Takes absolute values so that a mirrored, negative scale still counts by its size.
    /// </summary>
    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
