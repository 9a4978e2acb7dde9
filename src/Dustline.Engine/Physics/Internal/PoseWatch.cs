namespace Dustline.Engine.Physics.Internal;

/// <summary>
/// Remembers a transform's chain of ancestors and their change counts, so that the world can tell
/// a static collider has not moved (the usual case, every step) without computing its world pose.
/// </summary>
internal sealed class PoseWatch
{
    private Transform[] chain = Array.Empty<Transform>();
    private int[] versions = Array.Empty<int>();
    private int[] treeVersions = Array.Empty<int>();
    private int depth = -1;

    /// <summary>False only when neither the transform nor any ancestor has changed since <see cref="Record"/>.</summary>
    public bool MayHaveMoved(Transform transform)
    {
        if (depth < 0 || !ReferenceEquals(chain[0], transform)) return true;
        // From the root down: below an ancestor whose subtree is unchanged nothing has moved; above
        // it, an ancestor whose own pose or parent changed moves everything under it. A sibling's
        // turning prop changes the root's subtree but stops the walk a level or two down.
        for (int i = depth - 1; i >= 0; i--)
        {
            var t = chain[i];
            if (t.TreeVersion == treeVersions[i]) return false;
            if (t.Version != versions[i]) return true;
        }
        return false;
    }

    /// <summary>Takes the transform's current chain as the one seen.</summary>
    public void Record(Transform transform)
    {
        int n = 0;
        for (var t = transform; t != null; t = t.Parent) n++;
        if (chain.Length < n)
        {
            chain = new Transform[n];
            versions = new int[n];
            treeVersions = new int[n];
        }
        int i = 0;
        for (var t = transform; t != null; t = t.Parent, i++)
        {
            chain[i] = t;
            versions[i] = t.Version;
            treeVersions[i] = t.TreeVersion;
        }
        for (int k = n; k < depth; k++) chain[k] = null!;
        depth = n;
    }

    /// <summary>Forgets the chain: the next look computes the pose.</summary>
    public void Reset()
    {
        Array.Clear(chain);
        depth = -1;
    }
}
