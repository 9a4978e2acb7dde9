using System.Collections;
using System.Globalization;
using Dustline.Engine;
using Dustline.Engine.Scheduling;
using Dustline.Engine.UI;

namespace Dustline.Game.Race;

/// <summary>
/// A countdown with time-bonus pickups, for scenes that carry one on their "CarController"
/// object. It shows the time left in a small box and, for about 2 s after a bonus, a "+10" box.
/// Nothing happens when it runs out.
/// </summary>
public sealed class TTController : Behaviour
{
    private const float BonusShowSeconds = 2f;
    private static readonly Rect TimerBox = new(10f, 10f, 50f, 20f);
    private static readonly Rect BonusBox = new(65f, 10f, 50f, 20f);

    /// <summary>Time left, seconds; never below 0.</summary>
    public float timer = 10f;

    /// <summary>The bonus shown in the "+" box, seconds.</summary>
    public float plusTime = 10f;

    /// <summary>Set by a bonus pickup; cleared 2 s after the bonus box first shows.</summary>
    public bool guiShow;

    private readonly WaitForSeconds bonusWait = new(BonusShowSeconds);
    private bool hideScheduled;
    private double shownTimer = double.NaN;
    private double shownBonus = double.NaN;
    private string timerText = "";
    private string bonusText = "";

    /// <summary>Text of the time box (x 10, y 10, 50 × 20 px) as of the last GUI pass.</summary>
    public string TimerBoxText => timerText;

    /// <summary>Text of the bonus box (x 65, y 10, 50 × 20 px), or null while it is not shown.</summary>
    public string? BonusBoxText { get; private set; }

    protected override void OnUpdate() => timer = MathF.Max(timer - Time.DeltaTime, 0f);

    protected override void OnGui()
    {
        double whole = TimeText.Round(timer);
        if (whole != shownTimer)
        {
            shownTimer = whole;
            timerText = whole.ToString("0", CultureInfo.InvariantCulture);
        }

        BonusBoxText = null;
        if (guiShow)
        {
            double bonus = TimeText.Round(plusTime);
            if (bonus != shownBonus)
            {
                shownBonus = bonus;
                bonusText = "+" + bonus.ToString("0", CultureInfo.InvariantCulture);
            }
            BonusBoxText = bonusText;
            // One pending hide: a second bonus inside the 2 s does not stretch the box's time,
            // and an old hide never cuts a later bonus short.
            if (!hideScheduled)
            {
                hideScheduled = true;
                StartRoutine(HideBonus());
            }
        }

        var gui = Engine.UI.Gui;
        gui.Box(TimerBox, timerText);
        if (BonusBoxText != null) gui.Box(BonusBox, BonusBoxText);
    }

    protected override void OnDisable() => hideScheduled = false;

    private IEnumerator HideBonus()
    {
        yield return bonusWait;
        guiShow = false;
        hideScheduled = false;
    }
}
