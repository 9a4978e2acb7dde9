using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Localization;
using Dustline.Game.State;

namespace Dustline.Game.Race;

/// <summary>The fuel-run HUD's clock: the player's fuel time left, every frame after the updates.</summary>
public sealed class FuelLeftCount : Behaviour
{
    /// <summary>The clock's format; translated at start-up, so it stays a static text.</summary>
    [Translate]
    public static string display = "Fuel Left: {0:00}:{1:00}:{2:00}";

    private Text? FuelLeft;

    /// <summary>The fuel time shown last, seconds.</summary>
    public float playerfuel;

    private readonly TimeTextCache cache = new();

    protected override void OnStart() => FuelLeft = GetComponent<Text>();

    protected override void OnLateUpdate()
    {
        var fuel = Engine.Objects.FindWithTag(Tags.Player)?.GetComponent<FuelTimeController>();
        if (fuel is null || FuelLeft is null) return;
        playerfuel = fuel.timer;
        cache.Write(FuelLeft, display, playerfuel);
    }
}

/// <summary>The fuel-run HUD's score: the player's fuel score, every frame after the updates.</summary>
public sealed class FuelScoreGUI : Behaviour
{
    /// <summary>The score's format; translated at start-up, so it stays a static text.</summary>
    [Translate]
    public static string display = "Score: {0}";

    private Text? TankCount;

    /// <summary>The score shown last.</summary>
    public float playerscore;

    private readonly NumberTextCache cache = new();

    protected override void OnStart() => TankCount = GetComponent<Text>();

    protected override void OnLateUpdate()
    {
        var fuel = Engine.Objects.FindWithTag(Tags.Player)?.GetComponent<FuelTimeController>();
        if (fuel is null || TankCount is null) return;
        playerscore = fuel.Fuelscore;
        cache.Write(TankCount, display, playerscore);
    }
}

/// <summary>
/// The fuel-run HUD's high score, read from the store every frame so that a score stored at the
/// end of the run shows at once. Outside the three fuel runs it leaves its text alone.
/// </summary>
public sealed class FRHiScoreGUI : Behaviour
{
    /// <summary>The high score's format; translated at start-up, so it stays a static text.</summary>
    [Translate]
    public static string display = "Hi Score: {0}";

    private Text? TankCount;

    /// <summary>The high score shown last.</summary>
    public float playerscore;

    private readonly NumberTextCache cache = new();

    protected override void OnStart() => TankCount = GetComponent<Text>();

    protected override void OnLateUpdate()
    {
        int scene = Engine.Scenes.ActiveIndex;
        if (TankCount is null || GameScenes.KindOf(scene) != SceneKind.FuelRun) return;
        playerscore = Prefs.GetFloat(PrefKeys.FuelScore(GameScenes.RegionOf(scene)), 0f);
        cache.Write(TankCount, display, playerscore);
    }
}
