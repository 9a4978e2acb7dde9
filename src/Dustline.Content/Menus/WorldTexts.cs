using Dustline.Game.State;

namespace Dustline.Content.Menus;

/// <summary>The worlds' names and the lines the menus say about them (English; translated where shown).</summary>
public static class WorldTexts
{
    public static string Name(Region region) => region switch
    {
        Region.Desert => "Desert",
        Region.Arctic => "Arctic",
        Region.Moon => "Moon",
        _ => "",
    };

    public static string Tagline(Region region) => region switch
    {
        Region.Desert => "Dunes, canyons and salt flats under a hard sun.",
        Region.Arctic => "Ice sheets, snow drifts and frozen ridges.",
        Region.Moon => "Craters and dust at one-sixth gravity.",
        _ => "",
    };
}
