using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Localization;
using Dustline.Game.State;

namespace Dustline.Game.Race;

/// <summary>
/// The race clock of the time-trial HUD: shows the player's race timer every frame, after the
/// frame's updates so it never lags the timer by a frame.
/// </summary>
public sealed class TTtimecount : Behaviour
{
    /// <summary>The clock's format; translated at start-up, so it stays a static text.</summary>
    [Translate]
    public static string display = "Time: {0:00}:{1:00}:{2:00}";

    private Text? RaceTime;
    private float playerscore;
    private readonly TimeTextCache cache = new();

    /// <summary>The time shown last, seconds.</summary>
    public float ShownTime => playerscore;

    protected override void OnStart() => RaceTime = GetComponent<Text>();

    protected override void OnLateUpdate()
    {
        var timer = Engine.Objects.FindWithTag(Tags.Player)?.GetComponent<TTender>();
        if (timer is null || RaceTime is null) return;
        playerscore = timer.Ttimer;
        cache.Write(RaceTime, display, playerscore);
    }
}
