using System.Collections;
using Dustline.Engine;
using Dustline.Engine.Scheduling;
using Dustline.Game.Hud;

namespace Dustline.Game.Menus;

/// <summary>
/// Shows the full-screen cover for a minimum time, as a loading screen would: fade it in and
/// out, wait, then in and out again. It loads nothing; the build index it is given is not used.
/// </summary>
public sealed class ScreenManager : Behaviour
{
    /// <summary>The full-screen black cover.</summary>
    public FadeSprite? m_blackScreenCover;

    /// <summary>Seconds of game time between the two fades.</summary>
    public float m_minDuration = 1.5f;

    /// <summary>Starts the cover routine; <paramref name="scene"/> is accepted and not used.</summary>
    public void LoadScene(int scene)
    {
        _ = scene;
        StartRoutine(Cover());
    }

    private IEnumerator Cover()
    {
        var cover = m_blackScreenCover;
        if (cover is null)
        {
            Log.Warning($"ScreenManager on '{Name}': no cover is set.");
            yield break;
        }
        yield return StartRoutine(cover.FadeIn());
        yield return StartRoutine(cover.FadeOut());
        double endTime = Time.GameTime + m_minDuration;
        while (Time.GameTime < endTime) yield return null;
        yield return StartRoutine(cover.FadeIn());
        yield return StartRoutine(cover.FadeOut());
    }
}
