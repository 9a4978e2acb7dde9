using Dustline.Engine;
using Dustline.Engine.UI;

namespace Dustline.Game.Publisher.Fixes;

/// <summary>
/// Keeps its text on one line at its spaces: whenever the text is rebuilt and holds a plain
/// space, every space becomes a no-break space. Texts set later by other components are covered.
/// </summary>
public sealed class NonBreakingSpaceText : Behaviour
{
    /// <summary>The no-break space put in place of each space.</summary>
    public static readonly string no_breaking_space = "\u00A0";

    /// <summary>The text on the same object.</summary>
    public Text? mytext;

    private Action? listener;

    protected override void OnStart()
    {
        mytext = Object.GetComponent<Text>();
        if (mytext is null) return;
        listener = SetMyText;
        mytext.OnRebuild.AddListener(listener);
        SetMyText();
    }

    public void SetMyText()
    {
        if (mytext is null) return;
        var chars = mytext.Chars;
        if (chars.IndexOf(' ') < 0) return;
        // The change rebuilds once more; that pass finds no space and stops.
        mytext.Content = FixExtensions.SetMultiSpace(mytext.Content);
    }

    protected override void OnDestroy()
    {
        if (mytext != null && listener != null) mytext.OnRebuild.RemoveListener(listener);
    }
}
