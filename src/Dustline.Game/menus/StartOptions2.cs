using Dustline.Engine;
using Dustline.Engine.Animation;
using Dustline.Game.Settings;

namespace Dustline.Game.Menus;

/// <summary>
/// The main menu's start flow on the menu object: the start button fades the screen and loads
/// the first scene of play halfway through the fade (or starts play in the same scene by fading
/// the menu out), and can switch the music on the way. While <see cref="inMainMenu"/> is true
/// the pause is off.
/// </summary>
public sealed class StartOptions2 : Behaviour
{
    /// <summary>The trigger both fades answer.</summary>
    public const string FadeTrigger = "fade";

    /// <summary>The start button loads build index <see cref="sceneToStart"/> + 1.</summary>
    public int sceneToStart = 1;

    /// <summary>Start loads another scene (true) or starts play in this one (false).</summary>
    public bool changeScenes;

    /// <summary>Start also fades the music down and switches to <see cref="musicToChangeTo"/>.</summary>
    public bool changeMusicOnStart;

    /// <summary>Index of the music piece to switch to, in the music player's list.</summary>
    public int musicToChangeTo;

    /// <summary>True while the main menu is in use; the pause is off while it is.</summary>
    public bool inMainMenu = true;

    /// <summary>The full-screen colour fade (trigger "fade").</summary>
    public Animator? animColorFade;

    /// <summary>The fade of the menu's opacity (trigger "fade").</summary>
    public Animator? animMenuAlpha;

    /// <summary>The colour fade's clip; its length times the load.</summary>
    public AnimationClip? fadeColorAnimationClip;

    /// <summary>The menu fade's clip; its length times the menu's hiding and the new music.</summary>
    public AnimationClip? fadeAlphaAnimationClip;

    private PlayMusic? playMusic;
    private float fastFadeIn = 0.01f;
    private ShowPanelsExt? showPanels;

    private readonly Action loadDelayed;
    private readonly Action playNewMusic;
    private readonly Action hideDelayed;

    public StartOptions2()
    {
        loadDelayed = LoadDelayed;
        playNewMusic = PlayNewMusic;
        hideDelayed = HideDelayed;
    }

    /// <summary>Seconds of the music's fade back up after a switch.</summary>
    public float FastFadeIn => fastFadeIn;

    protected override void OnCreate()
    {
        showPanels = GetComponent<ShowPanelsExt>();
        playMusic = GetComponent<PlayMusic>();
    }

    /// <summary>The main menu's start button.</summary>
    public void StartButtonClicked()
    {
        if (changeMusicOnStart)
        {
            if (fadeColorAnimationClip is null)
            {
                Missing(nameof(fadeColorAnimationClip));
                return;
            }
            playMusic?.FadeDown(fadeColorAnimationClip.Length);
            if (fadeAlphaAnimationClip is null)
            {
                Missing(nameof(fadeAlphaAnimationClip));
                return;
            }
            Invoke(playNewMusic, fadeAlphaAnimationClip.Length);
        }
        if (changeScenes)
        {
            if (fadeColorAnimationClip is null)
            {
                Missing(nameof(fadeColorAnimationClip));
                return;
            }
            // The load lands halfway through the colour fade, while the screen is covered.
            Invoke(loadDelayed, fadeColorAnimationClip.Length * 0.5f);
            if (animColorFade is null)
            {
                Missing(nameof(animColorFade));
                return;
            }
            animColorFade.SetTrigger(FadeTrigger);
        }
        else
        {
            StartGameInScene();
        }
    }

    /// <summary>Starts play without changing scene: the menu fades out and is hidden.</summary>
    public void StartGameInScene()
    {
        inMainMenu = false;
        if (fadeAlphaAnimationClip is null)
        {
            Missing(nameof(fadeAlphaAnimationClip));
            return;
        }
        float la = fadeAlphaAnimationClip.Length;
        if (changeMusicOnStart) Invoke(playNewMusic, la);
        if (animMenuAlpha is null)
        {
            Missing(nameof(animMenuAlpha));
            return;
        }
        animMenuAlpha.SetTrigger(FadeTrigger);
        Invoke(hideDelayed, la);
        Log.Info("Game started in same scene! Put your game starting stuff here.");
    }

    /// <summary>The delayed step of a start that changes scene.</summary>
    public void LoadDelayed()
    {
        inMainMenu = false;
        if (showPanels is null)
        {
            Missing(nameof(showPanels));
            return;
        }
        showPanels.HideMenu();
        Engine.Scenes.Load(sceneToStart + 1);
    }

    /// <summary>Brings the music back up at once and plays the chosen piece from its start.</summary>
    public void PlayNewMusic()
    {
        if (playMusic is null)
        {
            Missing(nameof(playMusic));
            return;
        }
        playMusic.FadeUp(fastFadeIn);
        playMusic.PlaySelectedMusic(musicToChangeTo);
    }

    public void HideDelayed()
    {
        if (showPanels is null)
        {
            Missing(nameof(showPanels));
            return;
        }
        showPanels.HideMenu();
    }

    private void Missing(string field) =>
        Log.Throttled("StartOptions2." + field, LogLevel.Warning, $"StartOptions2 on '{Name}': '{field}' is not set; the start stops there.");
}
