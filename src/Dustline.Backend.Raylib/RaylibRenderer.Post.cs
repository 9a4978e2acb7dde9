/*
 * Puts the finished scene target on the window as the last scene step of a frame. It picks a
 * shader variant from the quality's anti-aliasing and the main camera's edge effect, sets its
 * inputs and draws one rectangle. Kept and newly drawn frames both come through here, so it sets
 * its own viewport and shader.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dustline.Backend.Raylib;

public sealed partial class RaylibRenderer
{
    /// <summary>The scene target stretched over the window, through smoothing and the main camera's edge effect.</summary>
    private void DrawToWindow(GameEngine engine)
    {
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        var effect = engine.Rendering.MainCamera?.GetComponent<ScreenEdgeEffect>();
        bool on = effect != null && effect.IsActiveAndEnabled;
        // Both extra flags are false while the effect is missing or disabled, so the variant then
        // depends on anti-aliasing alone.
        var variant = postVariants.Get(ShaderKeys.Post(engine.RenderSettings.CurrentQuality.AntiAliasing, on,
            on && effect!.ChromaticAberration > 0f, on && effect!.Blur > 0f));
        var post = variant.Locations;
        variant.Program.Use();
        // One target pixel in texture coordinates: 1/1280 by 1/720 for a 1280 by 720 target.
        ShaderProgram.SetVec2(post.Texel, new Vector2(1f / targetWidth, 1f / targetHeight));
        ShaderProgram.SetFloat(post.Vignette, on ? Math.Clamp(effect!.Vignette, 0f, 1f) : 0f);
        ShaderProgram.SetFloat(post.Blur, on ? Math.Clamp(effect!.Blur, 0f, 1f) : 0f);
        ShaderProgram.SetFloat(post.BlurSpread, on ? Math.Clamp(effect!.BlurSpread, 0f, 1f) : 0f);
        ShaderProgram.SetFloat(post.Chroma, on ? Math.Clamp(effect!.ChromaticAberration, 0f, 1f) : 0f);
        ShaderProgram.BindTexture(0, target.Texture.Id);
        // Opaque over the window: blending would only cost a read of every pixel.
        Rlgl.DisableColorBlend();
        DrawVao(cache.Mesh(screenRectangle));
        Rlgl.EnableColorBlend();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }
}
