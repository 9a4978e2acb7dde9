using Dustline.Engine;
using Dustline.Engine.UI;

namespace Dustline.Game.Menus;

/// <summary>
/// Menu buttons that open the store pages and the social page in the player's browser. Only
/// the links of <see cref="Links"/> can be opened, each checked before it is handed over.
/// </summary>
public sealed class URLloader : Behaviour
{
    /// <summary>The package identifiers and the social page (values of the build).</summary>
    public StoreLinkSettings Links = StoreLinkSettings.Default;

    /// <summary>The full edition's store page.</summary>
    public void OpenPlayStore() => Open(Links.FullEditionLink, "the full edition's store page");

    /// <summary>The lite edition's store page.</summary>
    public void OpenLiteStore() => Open(Links.LiteEditionLink, "the lite edition's store page");

    /// <summary>Where players rate the game: the lite edition's store page.</summary>
    public void OpenGoogleRatings() => Open(Links.LiteEditionLink, "the ratings page");

    /// <summary>The game's social page.</summary>
    public void OpenFacebook() => Open(Links.SocialLink, "the social page");

    /// <summary>Opens a link only if it is one of the fixed ones; false otherwise.</summary>
    public bool OpenLink(Uri link)
    {
        if (!Links.Allows(link))
        {
            Log.Warning($"URLloader: refused to open a link that is not one of the game's own: {link}");
            return false;
        }
        return Engine.UI.Links.Open(link);
    }

    private void Open(Uri? link, string what)
    {
        if (link is null)
        {
            Log.Warning($"URLloader: the link to {what} is not a valid store or https link; nothing opened");
            return;
        }
        OpenLink(link);
    }
}
