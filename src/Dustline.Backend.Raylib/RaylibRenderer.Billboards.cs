/*
 * Draws sprites and particles as camera-facing or free-standing quads through rlgl's vertex batch.
 * DrawTransparent opens a run with BeginBillboards, which sets the matrices, shader and fog and
 * stores the camera axes that the draw methods read. DrawSprite and DrawParticles turn each item
 * into two half-axes and pass them to Quad. EndBillboards has to close the run before a mesh is
 * drawn.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dustline.Backend.Raylib;

public sealed partial class RaylibRenderer
{
    private Vector3 billboardRight, billboardUp, billboardCam;

    private void BeginBillboards(in ViewSetup view)
    {
        // The batch is drawn with whatever matrices are current when it flushes, so older vertices
        // must go out before these change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixModelView(RaylibSpace.ToGpu(view.View));
        Rlgl.SetMatrixProjection(RaylibSpace.ToGpu(view.Projection));
        Rlgl.DisableBackfaceCulling();
        RL.BeginShaderMode(billboardShader.Shader);
        // The batch binds its shader only when it flushes; bind it now so these uniforms land on it.
        billboardShader.Use();
        ShaderProgram.SetVec3(billboardCamPos, view.Position);
        ShaderProgram.SetVec4(billboardFog, lighting.FogParams);
        ShaderProgram.SetVec3(billboardFogColor, lighting.FogColor);
        ShaderProgram.SetVec4(billboardColDiffuse, Vector4.One);
        // Particles and sprites are flat: light them once with the sky and how high the sun stands.
        float sunUp = Math.Clamp(-lighting.SunDirection.Y, 0f, 1f);
        // A sun straight overhead gives sunUp 1 and a sun factor of 0.85; at or below the horizon
        // the factor is 0.35. Each channel is capped at 1.1.
        ShaderProgram.SetVec3(billboardTint, Vector3.Min(Vector3.One * 1.1f, lighting.AmbientSky * 0.6f + lighting.SunColor * (0.35f + 0.5f * sunUp)));
        billboardRight = view.Right;
        billboardUp = view.Up;
        billboardCam = view.Position;
    }

    private void EndBillboards()
    {
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawSprite(SpriteRenderer s, in ViewSetup view)
    {
        var t = s.Transform;
        var scale = t.LossyScale;
        Vector3 right, up;
        if (s.Billboard)
        {
            // Half-axes: a sprite of width 2 at scale 3 gets a right vector of length 3, so the
            // quad is 6 wide.
            right = billboardRight * (s.Size.X * 0.5f * scale.X);
            up = billboardUp * (s.Size.Y * 0.5f * scale.Y);
        }
        else
        {
            right = t.Right * (s.Size.X * 0.5f * scale.X);
            up = t.Up * (s.Size.Y * 0.5f * scale.Y);
        }
        SetBlend(s.Blend);
        var tex = cache.Texture(s.Texture ?? whiteTexture);
        Quad(tex.Id, t.Position, right, up, s.Color);
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawParticles(ParticleEmitter e, in ViewSetup view)
    {
        SetBlend(e.Blend);
        uint tex = cache.Texture(e.Texture ?? particleTexture).Id;
        var span = e.Particles;
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var p = ref span[i];
            float age = p.NormalizedAge;
            // A seed of 0 draws at 0.75 of the emitter's size, a seed of 1 at 1.25.
            float size = e.SizeAt(age) * (0.75f + 0.5f * p.Seed);
            var color = e.ColorAt(age);
            if (color.A <= 0.003f) continue;
            // A little spin per particle keeps a dust cloud from looking tiled.
            float angle = p.Seed * MathF.Tau + age * (p.Seed - 0.5f) * 2f;
            // With the half size folded into cosine and sine, the two axes below stay
            // perpendicular and equally long at any angle.
            float c = MathF.Cos(angle) * size * 0.5f, sn = MathF.Sin(angle) * size * 0.5f;
            var right = billboardRight * c + billboardUp * sn;
            var up = billboardUp * c - billboardRight * sn;
            Quad(tex, p.Position, right, up, color);
        }
        Rlgl.DrawRenderBatchActive();
        LastFrameTriangles += span.Length * 2;
    }

    private static void Quad(uint texture, Vector3 centre, Vector3 right, Vector3 up, Dustline.Engine.Color color)
    {
        // Makes room for four vertices before Begin, so a full batch flushes between quads and not
        // inside one.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));
        var a = centre - right - up;
        var b = centre + right - up;
        var c = centre + right + up;
        var d = centre - right + up;
        // Each texture coordinate must precede its vertex, which takes the current one. V is 0 on
        // the up side, so the image's first row is at the top.
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }
}
