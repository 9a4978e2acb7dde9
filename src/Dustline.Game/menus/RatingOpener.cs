using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Menus;

/// <summary>
/// After every scene load, moves a launch counter that stands at 4 on to 5, so the rating
/// prompt that belongs to the fourth launch comes only once.
/// </summary>
public sealed class RatingOpener : Behaviour
{
    /// <summary>The counter value that is moved on.</summary>
    public const int PromptCount = 4;

    private int startcounts;

    /// <summary>The counter as read at the last scene load.</summary>
    public int Startcounts => startcounts;

    protected override void OnSceneLoaded(int buildIndex)
    {
        startcounts = Prefs.GetInt(PrefKeys.StartCount, 0);
        if (startcounts != PromptCount) return;
        var counter = Engine.Objects.FindWithTag(Tags.MainMenu)?.GetComponent<StartCounter>();
        if (counter is null)
        {
            Log.Warning("RatingOpener: no StartCounter on the object tagged MainMen; the launch counter stays at 4.");
            return;
        }
        counter.StartCountPlusOne();
    }
}
