namespace Dustline.Engine.Physics.Internal;

/// <summary>
/// Remembers a transform's chain of ancestors and their change counts, so that the world can tell
/// a static collider has not moved (the usual case, every step) without computing its world pose.
/// </summary>
internal sealed class PoseWatch
{
    private Transform[] chain = Array.Empty<Transform>();
    private int[] versions = Array.Empty<int>();
    private int depth = -1;
    private int rootTreeVersion;

    /// <summary>False only when neither the transform nor any ancestor has changed since <see cref="Record"/>.</summary>
    public bool MayHaveMoved(Transform transform)
    {
        if (depth < 0) return true;
        // Usually nothing at all has changed under the scenery's root: one look settles it.
        if (chain[depth - 1].TreeVersion == rootTreeVersion) return false;
        int i = 0;
        for (var t = transform; t != null; t = t.Parent, i++)
            if (i >= depth || !ReferenceEquals(chain[i], t) || versions[i] != t.Version) return true;
        return i != depth;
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
        }
        int i = 0;
        for (var t = transform; t != null; t = t.Parent, i++)
        {
            chain[i] = t;
            versions[i] = t.Version;
        }
        for (int k = n; k < depth; k++) chain[k] = null!;
        depth = n;
        rootTreeVersion = chain[n - 1].TreeVersion;
    }

    /// <summary>Forgets the chain: the next look computes the pose.</summary>
    public void Reset()
    {
        Array.Clear(chain);
        depth = -1;
    }
}
