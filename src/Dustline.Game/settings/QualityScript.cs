using System.Collections;
using Dustline.Engine;
using Dustline.Engine.Scheduling;
using Dustline.Game.State;

namespace Dustline.Game.Settings;

/// <summary>
/// The graphics tier controller of the options panel: standard (0), high (1) and highest (2). A
/// tier sets the engine quality level, a reduced render resolution, 60 frames a second and the
/// terrain's detail; it is stored under "QualityInt" and applied again at start and after every
/// scene load.
/// </summary>
public sealed class QualityScript : Behaviour
{
    public const int TargetFrameRate = 60;
    public const float TerrainPixelError = 6f;
    public const float ReapplyDelay = 0.2f;

    private static readonly float[] BaseMapDistances = { 240f, 300f, 330f };

    public SceneObject? onLight;
    public SceneObject? onLight2;
    public SceneObject? onLight3;

    private int QualityInt;
    private bool started;

    private readonly Action reapplyAfterLoad;

    public QualityScript() => reapplyAfterLoad = ReapplyAfterLoad;

    /// <summary>The tier last read from the store.</summary>
    public int StoredTier => QualityInt;

    public void StandardQuality() => Select(0);
    public void HighQuality() => Select(1);
    public void HighestQuality() => Select(2);

    public void Quality1() => ApplyDisplay(0);
    public void Quality2() => ApplyDisplay(1);
    public void Quality3() => ApplyDisplay(2);

    protected override void OnStart()
    {
        started = true;
        StartRoutine(StartUp());
    }

    // The load that made this component also calls this; its start routine covers that load (and
    // reads a missing key as the high tier), so only the loads after it queue a re-apply.
    protected override void OnSceneLoaded(int buildIndex)
    {
        if (!started) return;
        DelayManager.Add(reapplyAfterLoad, ReapplyDelay);
    }

    private IEnumerator StartUp()
    {
        yield return new WaitForSeconds(ReapplyDelay);
        QualityInt = Prefs.GetInt(PrefKeys.QualityInt, 1);
        ApplyStored();
    }

    // Runs on the delayed-call host; a key still missing here reads as standard.
    private void ReapplyAfterLoad()
    {
        QualityInt = Prefs.GetInt(PrefKeys.QualityInt, 0);
        ApplyStored();
    }

    // A button press: the only path that saves the store.
    private void Select(int tier)
    {
        Engine.RenderSettings.SetQualityLevel(tier, true);
        Prefs.SetInt(PrefKeys.QualityInt, tier);
        Prefs.Save();
        ShowIndicator(tier);
        ApplyDisplay(tier);
    }

    private void ApplyStored()
    {
        int tier = QualityInt;
        if ((uint)tier > 2) return;
        Engine.RenderSettings.SetQualityLevel(tier, true);
        Prefs.SetInt(PrefKeys.QualityInt, tier);
        ShowIndicator(tier);
        ApplyDisplay(tier);
    }

    private void ApplyDisplay(int tier)
    {
        var (width, height) = ResolutionTable.For(tier, ScreenAspect());
        var settings = Engine.RenderSettings;
        settings.RequestResolution(width, height, fullScreen: true, refreshRate: ResolutionTable.RefreshRate);
        settings.TargetFrameRate = TargetFrameRate;
        // Both are skipped by the engine when no terrain is active.
        Engine.TerrainDetail.PixelError = TerrainPixelError;
        Engine.TerrainDetail.BaseMapDistance = BaseMapDistances[tier];
        Prefs.SetInt(PrefKeys.QualityInt, tier);
        settings.SetQualityLevel(tier, true);
    }

    private void ShowIndicator(int tier)
    {
        onLight?.SetActive(tier == 0);
        onLight2?.SetActive(tier == 1);
        onLight3?.SetActive(tier == 2);
    }

    private float ScreenAspect()
    {
        var main = Engine.Rendering.MainCamera;
        if (main != null) return main.Aspect;
        var screen = Engine.Screen;
        return (float)screen.Width / screen.Height;
    }
}
