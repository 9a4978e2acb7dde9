using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Menus;

/// <summary>A copy of the stored launch counter "StartCount", refreshed on creation and after every scene load.</summary>
public sealed class StartCounter : Behaviour
{
    /// <summary>The stored counter as read last.</summary>
    public int StartCount;

    protected override void OnCreate() => StartCount = Prefs.GetInt(PrefKeys.StartCount, 0);

    protected override void OnSceneLoaded(int buildIndex) => StartCount = Prefs.GetInt(PrefKeys.StartCount, 0);

    /// <summary>Raises the stored counter by one (kept until the next save); it stops at the largest integer rather than wrap.</summary>
    public void StartCountPlusOne()
    {
        int count = Prefs.GetInt(PrefKeys.StartCount, 0);
        if (count < int.MaxValue) Prefs.SetInt(PrefKeys.StartCount, count + 1);
    }

    /// <summary>Sets the stored counter to 3, one launch before the rating prompt (for trying it).</summary>
    public void DebugSetCountThree() => Prefs.SetInt(PrefKeys.StartCount, 3);
}
