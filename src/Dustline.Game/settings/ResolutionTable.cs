namespace Dustline.Game.Settings;

/// <summary>
/// The reduced render resolution of each graphics tier, by the screen's aspect band. Each row keeps
/// its band's shape: 2:1, 16:9, 16:10, 3:2, 4:3.
/// </summary>
public static class ResolutionTable
{
    public const int RefreshRate = 60;

    private static readonly (int Width, int Height)[,] Rows =
    {
        { (700, 350), (1040, 520), (1160, 580) },
        { (640, 360), (960, 540), (1088, 612) },
        { (592, 370), (928, 580), (1008, 630) },
        { (570, 380), (906, 604), (990, 660) },
        { (520, 390), (832, 624), (936, 702) },
    };

    /// <summary>
    /// Row of the band an aspect ratio falls in, tested from the widest. The first three bounds are
    /// compared in double precision, the last in single: so 9:5 (1.79999995 as a float) falls below 1.8.
    /// </summary>
    public static int Band(float aspect)
    {
        double wide = aspect;
        if (wide >= 1.8) return 0;
        if (wide >= 1.7) return 1;
        if (wide >= 1.6) return 2;
        if (aspect >= 1.5f) return 3;
        return 4;
    }

    /// <summary>The resolution of tier 0, 1 or 2 at an aspect ratio.</summary>
    public static (int Width, int Height) For(int tier, float aspect)
    {
        if ((uint)tier > 2) throw new ArgumentOutOfRangeException(nameof(tier), "Tiers are 0, 1 and 2.");
        return Rows[Band(aspect), tier];
    }
}
