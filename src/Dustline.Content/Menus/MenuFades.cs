using Dustline.Engine;
using Dustline.Engine.Animation;
using Dustline.Engine.UI;
using Dustline.Game.Menus;

namespace Dustline.Content.Menus;

/// <summary>
/// The menus' animations: the full-screen colour fade a scene change runs (the load lands
/// halfway, with the screen dark), the menu's fade-out, and the short fade and settle every
/// panel makes when it appears, so nothing on screen simply cuts.
/// </summary>
public static class MenuFades
{
    /// <summary>The colour fade's length, seconds: dark from 0.45 to 0.7 of the way, the load at half.</summary>
    public const float ColorFadeLength = 1.1f;

    /// <summary>The menu fade's length, seconds; longer than half the colour fade, so new music starts after the load.</summary>
    public const float MenuFadeLength = 0.6f;

    /// <summary>How long a panel takes to appear, seconds of real time (paused menus appear too).</summary>
    public const float AppearLength = 0.2f;

    public const string CoverName = "Cover";
    public const string IdleState = "Idle";
    public const string FadeState = "Fade";
    public const string AppearState = "Appear";

    /// <summary>The colour of the cover: a warm near-black.</summary>
    public static readonly Color CoverColor = new(0.035f, 0.03f, 0.028f, 0f);

    private static readonly Lazy<AnimationClip> ColorFadeClip = new(() => new AnimationClip("ColorFade", ColorFadeLength)
        .Add(CoverName, AnimatedProperty.GraphicAlpha, new AnimationCurve(CurveEase.Smooth,
            new Keyframe(0f, 0f), new Keyframe(ColorFadeLength * 0.42f, 1f), new Keyframe(ColorFadeLength * 0.68f, 1f), new Keyframe(ColorFadeLength, 0f)))
        .Add(CoverName, AnimatedProperty.Active, new AnimationCurve(CurveEase.Step, new Keyframe(0f, 1f), new Keyframe(ColorFadeLength, 0f))));

    private static readonly Lazy<AnimationClip> MenuAlphaClip = new(() => new AnimationClip("MenuAlpha", MenuFadeLength)
        .Add("", AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Between(0f, 1f, MenuFadeLength, 0f)));

    private static readonly Lazy<AnimationClip> AppearClip = new(() => new AnimationClip("Appear", AppearLength)
        .Add("", AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Between(0f, 0f, AppearLength, 1f))
        .Add("", AnimatedProperty.UniformScale, AnimationCurve.Between(0f, 0.97f, AppearLength, 1f)));

    /// <summary>Cover alpha 0 → 1 → held → 0 over <see cref="ColorFadeLength"/>; the cover is on only while it plays.</summary>
    public static AnimationClip ColorFade => ColorFadeClip.Value;

    /// <summary>The menu's opacity 1 → 0 over <see cref="MenuFadeLength"/>.</summary>
    public static AnimationClip MenuAlpha => MenuAlphaClip.Value;

    /// <summary>A panel's opacity 0 → 1 and scale 0.97 → 1 over <see cref="AppearLength"/>.</summary>
    public static AnimationClip Appear => AppearClip.Value;

    /// <summary>The full-screen cover and its animator (trigger "fade"), stretched over <paramref name="parent"/>.</summary>
    public static Animator AddColorFade(Transform parent)
    {
        var holder = Ui.UiTheme.Stretch(parent, "ColorFade");
        var cover = Ui.UiTheme.Stretch(holder.Transform, CoverName);
        // Caught by pointers while it shows, so nothing is clicked during a scene change.
        cover.Object.AddComponent(new Image { Color = CoverColor });
        cover.Object.SetActive(false);
        // Real time: a race scene loads under the fade with its clock stopped for the start panel,
        // and a game-time fade would freeze there with the screen dark.
        var animator = holder.Object.AddComponent(new Animator { UpdateMode = AnimatorUpdateMode.UnscaledTime });
        animator.AddState(IdleState);
        animator.AddState(FadeState, ColorFade, next: IdleState);
        animator.AddTransition(StartOptions2.FadeTrigger, FadeState, from: IdleState);
        return animator;
    }

    /// <summary>Makes a panel fade in each time it is shown (real time); returns its canvas group.</summary>
    public static CanvasGroup AddAppear(SceneObject panel)
    {
        var group = panel.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>();
        var animator = panel.AddComponent(new Animator { UpdateMode = AnimatorUpdateMode.UnscaledTime });
        animator.AddState(AppearState, Appear);
        return group;
    }

    /// <summary>
    /// The main menu's animator: it appears like every panel and, on "fade", fades out over the
    /// menu fade (game time, as the start flow times it).
    /// </summary>
    public static Animator AddMenuAlpha(SceneObject menuPanel)
    {
        if (menuPanel.GetComponent<CanvasGroup>() is null) menuPanel.AddComponent<CanvasGroup>();
        var animator = menuPanel.AddComponent(new Animator());
        animator.AddState(AppearState, Appear);
        animator.AddState(FadeState, MenuAlpha);
        animator.AddTransition(StartOptions2.FadeTrigger, FadeState);
        return animator;
    }
}
