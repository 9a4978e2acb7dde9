using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.Localization;
using Dustline.Game.Menus;
using Dustline.Game.State;

namespace Dustline.Game.Race;

/// <summary>
/// The fuel clock and score on every vehicle. Templates carry it disabled; the fuel run's start
/// control enables it. The clock drains in game time; each fuel can adds time and 100 points;
/// when it runs dry the game freezes, the end panel opens and the region's high score is checked.
/// </summary>
public sealed class FuelTimeController : Behaviour, IFuelScore
{
    private const float FullTank = 30f;
    private const float PointsPerCan = 100f;

    /// <summary>The score format; translated at start-up, so it stays a static text.</summary>
    [Translate]
    public static string display = "Score: {0}";

    /// <summary>Fuel time left, seconds.</summary>
    public float timer;

    /// <summary>Fuel time each can adds, seconds.</summary>
    public float addTime = 10f;

    /// <summary>Score of the current run.</summary>
    public float Fuelscore;

    private bool ended;

    /// <summary>Fuel time left; read only.</summary>
    public float fuelleft { get => timer; set { } }

    /// <summary>The same as <see cref="Fuelscore"/>.</summary>
    public float fuelscore { get => Fuelscore; set => Fuelscore = value; }

    float IFuelScore.Fuelscore => Fuelscore;

    public void ResetTimeNScore()
    {
        timer = FullTank;
        Fuelscore = 0f;
    }

    protected override void OnUpdate()
    {
        timer -= Time.DeltaTime;
        if (timer > 0f)
        {
            // A clock with fuel in it is a run in progress, so a reset run can end again.
            ended = false;
            return;
        }
        if (ended) return;
        ended = true;
        EndRun();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var can = other.Object;
        if (!can.CompareTag(Tags.FuelPickup)) return;
        timer += addTime;
        Fuelscore += PointsPerCan;
        // The car controller takes the can away; a vehicle driven by another model must not
        // collect the same can again on its next pass.
        if (can.ActiveSelf) can.SetActive(false);
    }

    private void EndRun()
    {
        Time.TimeScale = 0f;
        timer = 0f;
        var menu = Engine.Objects.Find(ObjectNames.Menu);
        var panels = menu?.GetComponent<ShowPanelsExt>();
        if (panels is null)
        {
            Log.Warning("FuelTimeController: the fuel ran out, but there is no menu object with a panel controller.");
            return;
        }
        panels.ShowFRendpanel();
        var scores = menu!.GetComponent<FRdata>();
        int scene = Engine.Scenes.ActiveIndex;
        if (GameScenes.KindOf(scene) != SceneKind.FuelRun || scores is null) return;
        switch (GameScenes.RegionOf(scene))
        {
            case Region.Desert: scores.DSscorecheck(); break;
            case Region.Arctic: scores.ACscorecheck(); break;
            case Region.Moon: scores.MOscorecheck(); break;
        }
    }
}
