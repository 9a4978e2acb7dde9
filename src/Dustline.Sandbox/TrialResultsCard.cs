using System.Numerics;
using Dustline.Content.Replay;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Replay;

namespace Dustline.Sandbox;

/// <summary>
/// A results card for scenes without the menu's end panel (the trial sandboxes): the finish
/// time and, under it, the run's splits table. Shown when the run's report comes.
/// </summary>
public sealed class TrialResultsCard : Behaviour
{
    public BestRunKeeper? Keeper;
    public SceneObject? Panel;
    public Text? Title;

    /// <summary>Hidden when the card shows (the HUD's split read-out under it).</summary>
    public SceneObject? Hide;

    private readonly Action<RunReport> onReport;

    public TrialResultsCard() => onReport = Show;

    protected override void OnEnable()
    {
        if (Keeper != null) Keeper.Reported += onReport;
    }

    protected override void OnDisable()
    {
        if (Keeper != null) Keeper.Reported -= onReport;
    }

    protected override void OnStart() => Panel?.SetActive(Keeper?.LastReport != null);

    private void Show(RunReport report)
    {
        if (Title != null) Title.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, ReplayTexts.finishedFormat, SplitText.Time(report.Run.FinishTime));
        Panel?.SetActive(true);
        Hide?.SetActive(false);
    }

    /// <summary>Builds the card on its own canvas above the HUD.</summary>
    public static TrialResultsCard Build(GameEngine engine, BestRunKeeper keeper, int checkpoints, SceneObject? hide = null)
    {
        var canvas = UiTheme.CreateCanvas(engine, "TrialResults", ReplayHud.SortOrder + 1);
        int rows = checkpoints + 1;
        float height = 96f + SplitTableView.Height(rows) + UiTheme.Padding;
        var panel = UiTheme.Place(canvas.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SplitTableView.Width + 2f * UiTheme.Padding + 16f, height));
        UiTheme.PanelOn(panel.Object);
        var head = UiTheme.Place(panel.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -UiTheme.Padding), new Vector2(SplitTableView.Width, 52f), new Vector2(0.5f, 1f));
        var title = UiTheme.LabelOn(head.Object, "", UiTheme.TitleSize, UiTheme.Text, TextAnchor.MiddleCenter);
        SplitTableView.Build(panel.Transform, new Vector2(0f, -96f), rows);
        panel.Object.SetActive(false);
        return canvas.Object.AddComponent(new TrialResultsCard { Keeper = keeper, Panel = panel.Object, Title = title, Hide = hide });
    }
}
