using Dustline.Engine;

namespace Dustline.Game.Replay.Theatre;

/// <summary>
/// The course's checkpoint chain as a replay shows it: the checkpoints behind the car lit as
/// passed with their barriers open, the next one glowing, the finish glowing once they are all
/// passed. Set from the count alone, so a seek shows the chain as the run had it then.
/// </summary>
public sealed class CourseGates
{
    private readonly SceneObject?[] triggers;
    private readonly SceneObject?[] passed;
    private readonly SceneObject?[] blockers;
    private readonly SceneObject? finish;
    private int shown = -1;

    public CourseGates(SceneObject?[] triggers, SceneObject?[] passed, SceneObject?[] blockers, SceneObject? finish)
    {
        this.triggers = triggers;
        this.passed = passed;
        this.blockers = blockers;
        this.finish = finish;
    }

    public int Count => triggers.Length;

    /// <summary>Shows the chain with <paramref name="count"/> checkpoints passed.</summary>
    public void Show(int count)
    {
        count = Math.Clamp(count, 0, Count);
        if (count == shown) return;
        shown = count;
        for (int i = 0; i < Count; i++)
        {
            Set(triggers[i], i == count);
            Set(passed[i], i < count);
            Set(blockers[i], i >= count);
        }
        Set(finish, count == Count);
    }

    private static void Set(SceneObject? obj, bool on)
    {
        if (obj != null && obj.ActiveSelf != on) obj.SetActive(on);
    }
}
