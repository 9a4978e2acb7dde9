using Dustline.Engine;

namespace Dustline.Game.Cameras;

/// <summary>The step both camera-list cyclers share: activate the next entry, wrapping to the first.</summary>
internal static class ObjectCycler
{
    /// <summary>Activates exactly the entry after <paramref name="current"/> and returns its index (0 for an empty list).</summary>
    public static int Next(SceneObject?[]? objects, int current)
    {
        int count = objects?.Length ?? 0;
        int next = current + 1 >= count ? 0 : current + 1;
        for (int i = 0; i < count; i++) objects![i]?.SetActive(i == next);
        return next;
    }
}
