/*
 * Checks two pieces of menu behaviour: which links the store and social buttons may open, and how
 * the "More" button flips nine objects between two pages. In the link tests a URLloader passes its
 * links to the engine's opener, which is replaced by a recorder, so the links are listed instead
 * of opened. The desktop opener is tested through its conversion function alone. The page tests
 * build nine objects, flip them directly or by simulated touches, and read the result as a string
 * of ones and zeros.
 */
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Menus;

namespace Dustline.Game.Tests.Menus;

public class StoreLinkTests
{
    /// <summary>
    /// Keeps the links in the order they arrive and reports success, so the loader takes each one
    /// as opened.
    /// </summary>
    private sealed class RecordingOpener : ILinkOpener
    {
        public List<Uri> Opened = new();
        public bool Open(Uri link)
        {
            Opened.Add(link);
            return true;
        }
    }

    /// <summary>
    /// Builds a loader whose links end in the recorder. Without settings of its own it gets the
    /// default ones.
    /// </summary>
    private static (URLloader, RecordingOpener, LogCapture) Loader(StoreLinkSettings? links = null)
    {
        var engine = new GameEngine();
        var opener = new RecordingOpener();
        engine.UI.Links = opener;
        var loader = engine.CreateObject("Links").AddComponent(new URLloader { Links = links ?? StoreLinkSettings.Default });
        return (loader, opener, new LogCapture(engine.Log));
    }

    [Fact]
    public void EachButton_OpensItsPage_AndRatingsOpensTheLiteEditionsPage()
    {
        var (loader, opener, _) = Loader(new StoreLinkSettings { FullEditionId = "com.example.full", LiteEditionId = "com.example.lite", SocialPage = "https://social.example/dustline" });
        loader.OpenPlayStore();
        loader.OpenLiteStore();
        loader.OpenGoogleRatings();
        loader.OpenFacebook();

        // The list is compared in call order and by OriginalString, the text exactly as given, so
        // no normalising by Uri can hide a difference.
        Assert.Equal(new[]
        {
            "market://details?id=com.example.full",
            "market://details?id=com.example.lite",
            "market://details?id=com.example.lite",
            "https://social.example/dustline",
        }, opener.Opened.Select(u => u.OriginalString));
    }

    /// <summary>
    /// The third link has the store's scheme and form and differs just in its id, so a check of the
    /// scheme alone would not refuse it.
    /// </summary>
    [Theory]
    [InlineData("https://evil.example/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("market://details?id=com.other.game")]
    public void ALinkOutsideTheFixedSet_IsRefused(string link)
    {
        var (loader, opener, log) = Loader();
        Assert.False(loader.OpenLink(new Uri(link)));
        Assert.Empty(opener.Opened);
        Assert.True(log.Contains("refused"));
    }

    /// <summary>
    /// The first four rows spoil the package id and leave the social page at its default; the last
    /// four keep a good id and spoil the page. Each row therefore has one link that must still
    /// open.
    /// </summary>
    [Theory]
    [InlineData("com.example.full; rm -rf ~", null)]
    [InlineData("com.example.full&id=other", null)]
    [InlineData("nodots", null)]
    [InlineData("com.example.1up", null)]
    [InlineData("com.example.full", "https://social.example/x y")]
    [InlineData("com.example.full", "javascript:alert(1)")]
    [InlineData("com.example.full", "http://social.example/plain")]
    [InlineData("com.example.full", "https://user:pw@social.example/")]
    public void ASettingThatIsNotAPlainStoreOrHttpsLink_OpensNothing(string packageId, string? social)
    {
        var settings = new StoreLinkSettings { FullEditionId = packageId, SocialPage = social ?? StoreLinkSettings.Default.SocialPage };
        var (loader, opener, log) = Loader(settings);
        loader.OpenPlayStore();
        loader.OpenFacebook();
        // One for the default page, one for a valid id: "nodots" gives 1 + 0, and the javascript
        // row gives 0 + 1. The log check below makes sure that the other link was turned down.
        int expected = (social is null ? 1 : 0) + (StoreLinks.IsPackageId(packageId) ? 1 : 0);
        Assert.Equal(expected, opener.Opened.Count);
        Assert.True(log.Contains("nothing opened"));
    }

    /// <summary>
    /// The expected value is the web address to show, and null means the link is refused. A store
    /// link keeps its id on the way to the website, but a store search has no such page here.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.dustline.offroad", "https://play.google.com/store/apps/details?id=com.dustline.offroad")]
    [InlineData("https://www.facebook.com/dustlinegame", "https://www.facebook.com/dustlinegame")]
    [InlineData("http://www.facebook.com/dustlinegame", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("market://search?q=dustline", null)]
    [InlineData("ftp://files.example/", null)]
    public void TheDesktopOpener_OpensHttpsLinks_ShowsStoreLinksOnTheStoresWebsite_AndRefusesTheRest(string link, string? web) =>
        Assert.Equal(web, DesktopLinkOpener.ToWebLink(new Uri(link))?.AbsoluteUri);
}

public class MoreButtonTests
{
    /// <summary>
    /// Starts on the first page: objects 1 to 6 on, 7 to 9 off. Passing 3 for missing clears the
    /// script's B4, while the object stays in the returned array so its state can still be read.
    /// </summary>
    private static (MoreButtonScript, SceneObject[]) Pages(GameEngine engine, int missing = -1)
    {
        var b = new SceneObject[9];
        for (int i = 0; i < 9; i++) b[i] = engine.CreateObject("B" + (i + 1), active: i < 6);
        var more = engine.CreateObject("More").AddComponent(new MoreButtonScript
        {
            B1 = b[0], B2 = b[1], B3 = b[2], B4 = b[3], B5 = b[4], B6 = b[5], B7 = b[6], B8 = b[7], B9 = b[8],
        });
        if (missing == 3) more.B4 = null;
        return (more, b);
    }

    /// <summary>
    /// One digit per object, B1 first, taken from the object's own switch.
    /// </summary>
    private static string Shown(SceneObject[] b) => string.Concat(b.Select(o => o.ActiveSelf ? "1" : "0"));

    [Fact]
    public void TwoPresses_FlipToTheSecondPageAndBack()
    {
        var (more, b) = Pages(new GameEngine());
        more.Flip();
        Assert.Equal(("<- Back", "000000111"), (more.MoreButton, Shown(b)));
        more.Flip();
        Assert.Equal(("More ->", "111111000"), (more.MoreButton, Shown(b)));
    }

    [Fact]
    public void AMissingPageObject_StopsTheFlipThere_AfterTheLabelChanged()
    {
        // The label changes first, then B1 to B3 go off and the flip stops at the empty B4. B4 to
        // B6 stay on and B7 to B9 stay off, hence 000111000.
        var (more, b) = Pages(new GameEngine(), missing: 3);
        more.Flip();
        Assert.Equal(("<- Back", "000111000"), (more.MoreButton, Shown(b)));
    }

    [Fact]
    public void ItIsAGuiButtonOfOneHundredByTwentyFive_AtItsPosition()
    {
        var engine = new GameEngine();
        var (more, b) = Pages(engine);
        // With a size of 100 by 125 the button covers 20 to 120 across and 600 to 725 down from
        // the top.
        more.Position = new System.Numerics.Vector2(20f, 600f);
        var input = new Dustline.Game.Tests.Controls.NextFrame();
        engine.InputSource = input;
        engine.RunFrame(1f / 60f);

        // Tap at GUI (110, 620): 100 from the bottom of 720.
        input.Do(i => i.TouchDown(0, new System.Numerics.Vector2(110f, 100f)));
        engine.RunFrame(1f / 60f);
        input.Do(i => i.TouchUp(0));
        engine.RunFrames(2, 1f / 60f);
        Assert.Equal("000000111", Shown(b));

        // Just outside its right edge.
        input.Do(i => i.TouchDown(0, new System.Numerics.Vector2(121f, 100f)));
        engine.RunFrame(1f / 60f);
        input.Do(i => i.TouchUp(0));
        engine.RunFrames(2, 1f / 60f);
        Assert.Equal("000000111", Shown(b));
    }
}
