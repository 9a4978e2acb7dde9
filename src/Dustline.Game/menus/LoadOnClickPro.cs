using Dustline.Engine;
using Dustline.Engine.Animation;
using Dustline.Game.State;

namespace Dustline.Game.Menus;

/// <summary>
/// The operations scene-changing buttons call: load a given, the current, the next, the
/// previous or the world's hub or track-menu scene. Each but <see cref="QuickLoad"/> starts the
/// colour fade and loads halfway through it, when the screen is covered. A second request
/// before the first load has happened changes what both pending loads load.
/// </summary>
public sealed class LoadOnClickPro : Behaviour
{
    /// <summary>The full-screen colour fade (trigger "fade").</summary>
    public Animator? animColorFade;

    /// <summary>The colour fade's clip; the load happens after half its length.</summary>
    public AnimationClip? fadeColorAnimationClip;

    private int scenetostart;
    private readonly Action loadDelayed;

    public LoadOnClickPro() => loadDelayed = LoadDelayed;

    /// <summary>The build index the pending delayed load will load.</summary>
    public int SceneToStart => scenetostart;

    /// <summary>Seconds from a request to its load: half the colour fade (0 without a clip).</summary>
    public float LoadDelay => fadeColorAnimationClip is null ? 0f : fadeColorAnimationClip.Length * 0.5f;

    /// <summary>Loads <paramref name="scene"/> at once, without a fade.</summary>
    public void QuickLoad(int scene) => Engine.Scenes.Load(scene);

    /// <summary>Fades, then loads build index <paramref name="scene"/> + 1.</summary>
    public void LoadScene(int scene) => FadeAndLoad(scene + 1);

    /// <summary>Fades, then loads the active scene again.</summary>
    public void LoadCurrentScene() => FadeAndLoad(Active);

    /// <summary>Fades, then loads the next scene; after the last Desert track, the Desert hub.</summary>
    public void LoadNextScene()
    {
        int i = Active;
        FadeAndLoad(i == 13 ? GameScenes.DesertHub : i + 1);
    }

    public void LoadPrevScene() => FadeAndLoad(Active - 1);

    /// <summary>Fades, then loads the hub of the active scene's world; outside the worlds' bands, nothing.</summary>
    public void LoadContextScene()
    {
        int i = Active;
        if (i >= 1 && i <= 13) FadeAndLoad(GameScenes.DesertHub);
        if (i >= 14 && i <= 25) FadeAndLoad(GameScenes.ArcticHub);
        if (i >= 26 && i <= 37) FadeAndLoad(GameScenes.MoonHub);
        // A player's track and the editor belong to their world too.
        if (i >= GameScenes.FirstCustomTrack && i <= GameScenes.LastPlayerIndex) FadeAndLoad(GameScenes.HubOf(GameScenes.RegionOf(i)));
    }

    /// <summary>Fades, then loads the track menu of the active track's world; outside a track, nothing.</summary>
    public void LoadTTContext()
    {
        int i = Active;
        if (i >= 6 && i <= 13) FadeAndLoad(3);
        if (i >= 18 && i <= 25) FadeAndLoad(15);
        if (i >= 30 && i <= 37) FadeAndLoad(27);
        if (GameScenes.IsCustomTrack(i))
            FadeAndLoad(Engine.Objects.FindFirst<IPlayerTrackExit>()?.ExitScene ?? GameScenes.HubOf(GameScenes.RegionOf(i)));
    }

    /// <summary>The delayed step: loads what <see cref="SceneToStart"/> holds now.</summary>
    public void LoadDelayed() => Engine.Scenes.Load(scenetostart);

    private int Active => Engine.Scenes.ActiveIndex;

    private void FadeAndLoad(int target)
    {
        scenetostart = target;
        if (fadeColorAnimationClip is null)
        {
            Missing(nameof(fadeColorAnimationClip));
            return;
        }
        Invoke(loadDelayed, fadeColorAnimationClip.Length * 0.5f);
        if (animColorFade is null)
        {
            Missing(nameof(animColorFade));
            return;
        }
        animColorFade.SetTrigger(StartOptions2.FadeTrigger);
    }

    private void Missing(string field) =>
        Log.Throttled("LoadOnClickPro." + field, LogLevel.Warning, $"LoadOnClickPro on '{Name}': '{field}' is not set; the load stops there.");
}
