using System.Numerics;
using System.Runtime.CompilerServices;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Backend.Raylib;

/// <summary>What the scene target needs this frame.</summary>
internal enum StillOutcome
{
    /// <summary>Draw the world in full.</summary>
    Draw,
    /// <summary>The target's picture is this frame's: draw nothing into it.</summary>
    Keep,
    /// <summary>Only the meshes that moved changed the picture: draw the world inside <see cref="StillPicture.Patch"/> only.</summary>
    Patch,
}

/// <summary>
/// Decides how much of the scene target must be drawn again when its one camera asks to keep a
/// still picture: nothing, when nothing it could see has changed (a fingerprint of the settings,
/// lights, terrains, sprites and the camera's place and lens; each mesh's own fingerprint) and the
/// camera has turned by under a quarter of a render pixel since the picture was drawn; the
/// rectangle round the meshes that moved, when only some did (a turning rotor in the distance) and
/// none of them casts into the shadow map; else all of it. A live particle draws all of it.
/// </summary>
internal sealed class StillPicture
{
    /// <summary>Largest turn, in render pixels, that still shows the kept picture.</summary>
    private const float PixelTolerance = 0.25f;

    /// <summary>Patches larger than this share of the target are drawn in full instead.</summary>
    private const float LargestPatch = 0.5f;

    private ulong keptPrint;
    private Quaternion keptRotation;
    private bool haveKept;
    private MeshRenderer?[] keptMeshes = new MeshRenderer?[256];
    private ulong[] keptMeshPrints = new ulong[256];
    private Bounds[] keptBoxes = new Bounds[256];
    private int keptMeshCount;

    /// <summary>The rectangle to draw again, in target pixels from the bottom left (x, y, width, height), when the outcome is <see cref="StillOutcome.Patch"/>.</summary>
    public (int X, int Y, int Width, int Height) Patch { get; private set; }

    /// <summary>The patch as the part of the view it shows: −1 … 1 along the camera's right and up axes (x0, y0, x1, y1).</summary>
    public Vector4 PatchAxes { get; private set; }

    /// <summary>The camera's turn the kept picture was drawn at: a patch is drawn at it too, so it meets the picture round it exactly.</summary>
    public Quaternion KeptRotation => keptRotation;

    /// <summary>Forgets the kept picture (the target was drawn otherwise, or is new).</summary>
    public void Forget() => haveKept = false;

    /// <summary>What this frame must draw; remembers the state the target will hold once it is drawn.</summary>
    public StillOutcome Decide(GameEngine engine, List<Camera> cameras, int width, int height)
    {
        // A patch is cleared before it is drawn again, so the camera must clear what it draws.
        if (cameras.Count != 1 || !cameras[0].KeepStillPicture || cameras[0].Clear is not (CameraClear.Sky or CameraClear.SolidColor) || !AllStill(engine))
        {
            haveKept = false;
            return StillOutcome.Draw;
        }
        var cam = cameras[0];
        var r = cam.Rect;
        int vx = (int)MathF.Round(Math.Clamp(r.X, 0f, 1f) * width);
        int vy = (int)MathF.Round(Math.Clamp(r.Y, 0f, 1f) * height);
        int vw = Math.Max(1, (int)MathF.Round(Math.Clamp(r.Z, 0f, 1f) * width));
        int vh = Math.Max(1, (int)MathF.Round(Math.Clamp(r.W, 0f, 1f) * height));
        ulong print = Fingerprint(engine, cam, width, height);
        var rotation = cam.Transform.Rotation;
        bool same = haveKept && print == keptPrint && TurnInPixels(keptRotation, rotation, cam, vh) < PixelTolerance;
        var view = new ViewSetup(cam, vw, vh, engine.RenderSettings.CurrentQuality.DrawDistance, same ? keptRotation : rotation);
        if (!same)
        {
            RememberAll(engine, cam, view);
            keptPrint = print;
            keptRotation = rotation;
            haveKept = true;
            return StillOutcome.Draw;
        }
        var outcome = CompareMeshes(engine, view, vx, vy, vw, vh);
        if (outcome == StillOutcome.Draw)
        {
            RememberAll(engine, cam, view);
            keptRotation = rotation;
        }
        return outcome;
    }

    /// <summary>Each mesh against its kept fingerprint; the changed ones' boxes, before and after, make the patch.</summary>
    private StillOutcome CompareMeshes(GameEngine engine, in ViewSetup view, int vx, int vy, int vw, int vh)
    {
        var meshes = engine.Rendering.MeshRenderers;
        if (meshes.Count != keptMeshCount) return StillOutcome.Draw;
        var (focus, reach, shadows) = ShadowReach(engine, view);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        bool any = false;
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (!ReferenceEquals(m, keptMeshes[i])) return StillOutcome.Draw;
            var model = m.Transform.LocalToWorld;
            ulong mp = MeshPrint(m, in model);
            if (mp == keptMeshPrints[i]) continue;
            var box = m.Mesh is null ? new Bounds(m.Transform.Position, default) : m.Mesh.Bounds.Transformed(in model);
            var old = keptBoxes[i];
            keptMeshPrints[i] = mp;
            keptBoxes[i] = box;
            // A caster near the shadows' reach moves shadows anywhere on the ground.
            if (shadows && m.CastShadows && (box.DistanceTo(focus) <= reach || old.DistanceTo(focus) <= reach)) return StillOutcome.Draw;
            bool inView = view.Frustum.Intersects(box), wasInView = view.Frustum.Intersects(old);
            if (!inView && !wasInView) continue;
            if ((inView && !Grow(box, view, ref minX, ref minY, ref maxX, ref maxY))
                || (wasInView && !Grow(old, view, ref minX, ref minY, ref maxX, ref maxY)))
                return StillOutcome.Draw;
            any = true;
        }
        if (!any) return StillOutcome.Keep;
        // Screen space to pixels, two more on each side for the filtering of edges.
        int x0 = Math.Max(0, (int)MathF.Floor((minX * 0.5f + 0.5f) * vw) - 2);
        int y0 = Math.Max(0, (int)MathF.Floor((minY * 0.5f + 0.5f) * vh) - 2);
        int x1 = Math.Min(vw, (int)MathF.Ceiling((maxX * 0.5f + 0.5f) * vw) + 2);
        int y1 = Math.Min(vh, (int)MathF.Ceiling((maxY * 0.5f + 0.5f) * vh) + 2);
        if (x1 <= x0 || y1 <= y0) return StillOutcome.Keep;
        if ((float)(x1 - x0) * (y1 - y0) > LargestPatch * vw * vh) return StillOutcome.Draw;
        Patch = (vx + x0, vy + y0, x1 - x0, y1 - y0);
        // Which way the screen's axes run along the camera's right and up.
        var vp = view.ViewProjection;
        var ahead = view.Position + view.Forward;
        bool xAlong = Vector4.Transform(new Vector4(ahead + view.Right * 0.01f, 1f), vp).X > Vector4.Transform(new Vector4(ahead, 1f), vp).X;
        bool yAlong = Vector4.Transform(new Vector4(ahead + view.Up * 0.01f, 1f), vp).Y > Vector4.Transform(new Vector4(ahead, 1f), vp).Y;
        float nx0 = x0 * 2f / vw - 1f, nx1 = x1 * 2f / vw - 1f, ny0 = y0 * 2f / vh - 1f, ny1 = y1 * 2f / vh - 1f;
        PatchAxes = new Vector4(xAlong ? nx0 : -nx1, yAlong ? ny0 : -ny1, xAlong ? nx1 : -nx0, yAlong ? ny1 : -ny0);
        return StillOutcome.Patch;
    }

    /// <summary>Adds a box's corners on screen to the rectangle; false when a corner lies behind the eye.</summary>
    private static bool Grow(in Bounds box, in ViewSetup view, ref float minX, ref float minY, ref float maxX, ref float maxY)
    {
        var vp = view.ViewProjection;
        for (int c = 0; c < 8; c++)
        {
            var p = box.Center + new Vector3((c & 1) == 0 ? -box.Extents.X : box.Extents.X,
                (c & 2) == 0 ? -box.Extents.Y : box.Extents.Y, (c & 4) == 0 ? -box.Extents.Z : box.Extents.Z);
            var clip = Vector4.Transform(new Vector4(p, 1f), vp);
            if (clip.W <= 1e-3f) return false;
            float x = Math.Clamp(clip.X / clip.W, -1f, 1f), y = Math.Clamp(clip.Y / clip.W, -1f, 1f);
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        return true;
    }

    private void RememberAll(GameEngine engine, Camera cam, in ViewSetup view)
    {
        var meshes = engine.Rendering.MeshRenderers;
        if (keptMeshes.Length < meshes.Count)
        {
            int n = Math.Max(meshes.Count, keptMeshes.Length * 2);
            Array.Resize(ref keptMeshes, n);
            Array.Resize(ref keptMeshPrints, n);
            Array.Resize(ref keptBoxes, n);
        }
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            var model = m.Transform.LocalToWorld;
            keptMeshes[i] = m;
            keptMeshPrints[i] = MeshPrint(m, in model);
            keptBoxes[i] = m.Mesh is null ? new Bounds(m.Transform.Position, default) : m.Mesh.Bounds.Transformed(in model);
        }
        for (int i = meshes.Count; i < keptMeshCount; i++) keptMeshes[i] = null;
        keptMeshCount = meshes.Count;
    }

    private static (Vector3 Focus, float Reach, bool On) ShadowReach(GameEngine engine, in ViewSetup view)
    {
        // As the shadow pass picks its casters, a metre wider.
        var q = engine.RenderSettings.CurrentQuality;
        return (view.Position + view.Forward * (q.ShadowDistance * 0.45f), q.ShadowDistance * 0.8f + 1f, q.ShadowDistance > 0f);
    }

    private static ulong MeshPrint(MeshRenderer r, in Matrix4x4 model)
    {
        var h = new Print();
        h.Add(r.Object.Layer); h.Add(r.Opacity);
        h.Add((r.CastShadows ? 1 : 0) | (r.ReceiveShadows ? 2 : 0));
        if (r.Mesh is { } mesh) { h.Add(mesh); h.Add(mesh.Version); }
        if (r.Material is { } m) AddMaterial(ref h, m);
        h.Add(in model);
        return h.Value;
    }

    private static float TurnInPixels(Quaternion from, Quaternion to, Camera cam, int height)
    {
        // The vector part of the difference is sin(angle / 2): precise for tiny turns, where acos is not.
        var d = Quaternion.Conjugate(from) * to;
        float angle = 2f * MathF.Asin(MathF.Min(1f, new Vector3(d.X, d.Y, d.Z).Length()));
        float perPixel = cam.Orthographic ? 0f : cam.FieldOfView * (MathF.PI / 180f) / height;
        return perPixel > 0f ? angle / perPixel : (angle > 0f ? float.PositiveInfinity : 0f);
    }

    private static bool AllStill(GameEngine engine)
    {
        var emitters = engine.Rendering.Emitters;
        for (int i = 0; i < emitters.Count; i++)
            if (emitters[i].ParticleCount > 0) return false;
        return true;
    }

    private static ulong Fingerprint(GameEngine engine, Camera cam, int width, int height)
    {
        var h = new Print();
        h.Add(width); h.Add(height);
        var s = engine.RenderSettings;
        h.Add(s.Version); h.Add(s.QualityLevel);
        h.Add(s.SkyTopColor); h.Add(s.SkyHorizonColor); h.Add(s.SkyGroundColor);
        h.Add(s.AmbientSkyColor); h.Add(s.AmbientGroundColor);
        h.Add(s.Fog ? 1 : 0); h.Add(s.FogColor); h.Add(s.FogStart); h.Add(s.FogEnd);

        h.Add(cam); h.Add(cam.Transform.Position);
        h.Add(cam.FieldOfView); h.Add(cam.Orthographic ? 1 : 0); h.Add(cam.OrthographicSize);
        h.Add(cam.NearClip); h.Add(cam.FarClip); h.Add((int)cam.Clear); h.Add(cam.BackgroundColor);
        h.Add(cam.CullingMask); h.Add(cam.Rect); h.Add(cam.Object.Layer);

        var rendering = engine.Rendering;
        var lights = rendering.Lights;
        h.Add(lights.Count);
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            h.Add(l); h.Add((int)l.Type); h.Add(l.Color); h.Add(l.Intensity); h.Add(l.Range); h.Add(l.SpotAngle);
            h.Add(l.Shadows ? 1 : 0); h.Add(l.Transform.LocalToWorld);
        }

        // The meshes are compared one by one.
        h.Add(rendering.MeshRenderers.Count);

        var terrains = rendering.Terrains;
        h.Add(terrains.Count);
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            h.Add(t); h.Add(t.Object.Layer); h.Add(t.PixelError); h.Add(t.CastShadows ? 1 : 0);
            if (t.Data is { } data) h.Add(data);
            AddTexture(ref h, t.SplatMap); AddTexture(ref h, t.BaseMap);
            var layers = t.Layers;
            h.Add(layers.Length);
            for (int k = 0; k < layers.Length; k++)
            {
                AddTexture(ref h, layers[k].Diffuse); AddTexture(ref h, layers[k].NormalMap);
                h.Add(layers[k].TileSize); h.Add(layers[k].Tint);
            }
            h.Add(t.Transform.LocalToWorld);
        }

        var sprites = rendering.Sprites;
        h.Add(sprites.Count);
        for (int i = 0; i < sprites.Count; i++)
        {
            var sp = sprites[i];
            h.Add(sp); h.Add(sp.Object.Layer); AddTexture(ref h, sp.Texture); h.Add(sp.Color);
            h.Add(sp.Billboard ? 1 : 0); h.Add((int)sp.Blend); h.Add(sp.SortingOrder);
            h.Add(sp.Transform.LocalToWorld);
        }
        return h.Value;
    }

    private static void AddMaterial(ref Print h, Dustline.Engine.Rendering.Material m)
    {
        h.Add(m); h.Add(m.Color); AddTexture(ref h, m.MainTexture); h.Add(m.TextureScale.X); h.Add(m.TextureScale.Y);
        h.Add((m.Lit ? 1 : 0) | (m.DoubleSided ? 2 : 0) | (m.Fog ? 4 : 0)); h.Add(m.Emission); h.Add(m.Specular); h.Add((int)m.Blend);
    }

    private static void AddTexture(ref Print h, Dustline.Engine.Rendering.Texture? t)
    {
        if (t is null) { h.Add(0); return; }
        h.Add(t); h.Add(t.Version);
    }

    /// <summary>A 64-bit running hash of values (FNV-1a over 32-bit words, mixed at the end).</summary>
    private struct Print
    {
        private ulong v;

        public Print() => v = 14695981039346656037UL;

        public void Add(int x)
        {
            v ^= (uint)x;
            v *= 1099511628211UL;
        }

        public void Add(float x) => Add(BitConverter.SingleToInt32Bits(x));
        public void Add(object o) => Add(RuntimeHelpers.GetHashCode(o));
        public void Add(Vector3 x) { Add(x.X); Add(x.Y); Add(x.Z); }
        public void Add(Vector4 x) { Add(x.X); Add(x.Y); Add(x.Z); Add(x.W); }
        public void Add(Dustline.Engine.Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }

        public void Add(in Matrix4x4 m)
        {
            Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M21); Add(m.M22); Add(m.M23);
            Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M41); Add(m.M42); Add(m.M43);
        }

        public readonly ulong Value
        {
            get
            {
                ulong x = v;
                x ^= x >> 33; x *= 0xff51afd7ed558ccdUL; x ^= x >> 33;
                return x;
            }
        }
    }
}
