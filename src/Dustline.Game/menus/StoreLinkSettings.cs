using Dustline.Engine.UI;

namespace Dustline.Game.Menus;

/// <summary>
/// The outside pages the menus link to: the store pages of the full and the lite edition and the
/// game's social page. These are the only links the game ever opens.
/// </summary>
public sealed record StoreLinkSettings
{
    /// <summary>Package identifier of the full edition.</summary>
    public string FullEditionId { get; init; } = "com.dustline.offroad";

    /// <summary>Package identifier of the lite edition (also where players rate the game).</summary>
    public string LiteEditionId { get; init; } = "com.dustline.offroad.lite";

    /// <summary>The game's page on a social network (https only).</summary>
    public string SocialPage { get; init; } = "https://www.facebook.com/dustlinegame";

    public static StoreLinkSettings Default { get; } = new();

    public Uri? FullEditionLink => StoreLinks.For(FullEditionId);
    public Uri? LiteEditionLink => StoreLinks.For(LiteEditionId);

    /// <summary>The social page as a link, or null when it is not a plain https address.</summary>
    public Uri? SocialLink =>
        Uri.TryCreate(SocialPage, UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttps
        && !string.IsNullOrEmpty(u.Host) && string.IsNullOrEmpty(u.UserInfo) && !SocialPage.Any(char.IsWhiteSpace)
            ? u : null;

    /// <summary>Whether a link is one of the fixed ones.</summary>
    public bool Allows(Uri link) =>
        link == FullEditionLink || link == LiteEditionLink || link == SocialLink;
}
