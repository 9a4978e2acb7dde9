using System.Collections;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Game.Hud;

/// <summary>
/// Fades a sprite's opacity between two limits at a steady speed; the scene loader uses one as
/// its full-screen black cover. Fades are routines a caller may wait for.
/// </summary>
public sealed class FadeSprite : Behaviour
{
    /// <summary>Start at the maximum opacity (true) or the minimum (false).</summary>
    public bool m_startsVisible;

    /// <summary>Start fading as soon as the component starts.</summary>
    public bool m_fadeOnAwake;

    /// <summary>When a fade ends, start the opposite one, for ever.</summary>
    public bool m_continuous;

    /// <summary>Opacity change per second of game time.</summary>
    public float m_fadeSpeed = 1f;

    /// <summary>Opacity when hidden, 0…1.</summary>
    public float m_minAlpha;

    /// <summary>Opacity when visible, 0…1.</summary>
    public float m_maxAlpha = 1f;

    private SpriteRenderer? m_sprite;

    /// <summary>The opacity is exactly the maximum.</summary>
    public bool isVisible => m_sprite != null && m_sprite.Color.A == m_maxAlpha;

    /// <summary>The opacity is exactly the minimum.</summary>
    public bool isHidden => m_sprite != null && m_sprite.Color.A == m_minAlpha;

    public float fadeSpeed { get => m_fadeSpeed; set => m_fadeSpeed = value; }
    public float minAlpha { get => m_minAlpha; set => m_minAlpha = value; }
    public float maxAlpha { get => m_maxAlpha; set => m_maxAlpha = value; }
    public bool continuous { get => m_continuous; set => m_continuous = value; }

    protected override void OnStart()
    {
        m_sprite = GetComponent<SpriteRenderer>();
        if (m_sprite is null)
        {
            Log.Error("FadeSprite: No SpriteRenderer found!");
            return;
        }
        if (m_startsVisible)
        {
            SetAlpha(m_maxAlpha);
            if (m_fadeOnAwake) StartRoutine(FadeOut());
        }
        else
        {
            SetAlpha(m_minAlpha);
            if (m_fadeOnAwake) StartRoutine(FadeIn());
        }
    }

    private void SetAlpha(float a)
    {
        if (m_sprite != null) m_sprite.Color = m_sprite.Color.WithAlpha(a);
    }

    /// <summary>Fades up to the maximum opacity.</summary>
    public IEnumerator FadeIn()
    {
        var sprite = m_sprite;
        if (sprite is null) yield break;
        var c = sprite.Color;
        float a = c.A;
        while (a < m_maxAlpha)
        {
            yield return null;
            a += m_fadeSpeed * Time.DeltaTime;
            sprite.Color = c.WithAlpha(a);
        }
        sprite.Color = c.WithAlpha(m_maxAlpha);
        if (m_continuous) StartRoutine(FadeOut());
    }

    /// <summary>Fades down to the minimum opacity.</summary>
    public IEnumerator FadeOut()
    {
        var sprite = m_sprite;
        if (sprite is null) yield break;
        var c = sprite.Color;
        float a = c.A;
        while (a > m_minAlpha)
        {
            yield return null;
            a -= m_fadeSpeed * Time.DeltaTime;
            sprite.Color = c.WithAlpha(a);
        }
        sprite.Color = c.WithAlpha(m_minAlpha);
        if (m_continuous) StartRoutine(FadeIn());
    }
}
