using System.Diagnostics.CodeAnalysis;
using Dustline.Engine;

namespace Dustline.Game.Publisher.Fixes;

/// <summary>Helpers of the layout fixes: a search by name below an object, and no-break spacing.</summary>
public static class FixExtensions
{
    /// <summary>The no-break space (U+00A0): lines never break at it.</summary>
    public const char NoBreakSpace = '\u00A0';

    /// <summary>
    /// Finds <paramref name="go"/> or a descendant named <paramref name="name"/> (ordinal). The
    /// walk is depth first on an explicit stack, starting at <paramref name="go"/>; the children
    /// of an object that does not match are pushed in index order, so the last child is looked
    /// at first. The first match wins.
    /// </summary>
    public static bool TryGetChild(this SceneObject? go, string name, [NotNullWhen(true)] out SceneObject? child)
    {
        child = null;
        if (go is null) return false;
        var stack = new Stack<Transform>();
        stack.Push(go.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (string.Equals(t.Object.Name, name, StringComparison.Ordinal))
            {
                child = t.Object;
                return true;
            }
            for (int i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
        return false;
    }

    /// <summary>The text with every plain space (U+0020) made a no-break space.</summary>
    public static string SetMultiSpace(string s) => s.Replace(' ', NoBreakSpace);
}
