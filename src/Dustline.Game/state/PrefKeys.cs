namespace Dustline.Game.State;

/// <summary>Names of every stored key the game's own components use.</summary>
public static class PrefKeys
{
    public const string ActiveCar = "ActiveCar";
    public const string QualityInt = "QualityInt";
    public const string TurnControls = "TurnControls";
    public const string AirTilt = "AirTilt";
    public const string AirPref = "AirPref";
    public const string MusicMuted = "MusMast";
    public const string EffectsMuted = "SfxMast";
    public const string MusicLevel = "CurrMus";
    public const string EffectsLevel = "CurrSfx";
    public const string StartCount = "StartCount";

    public const string DesertFuelScore = "DSFR";
    public const string ArcticFuelScore = "ACFR";
    public const string MoonFuelScore = "MOFR";

    public const float NoBestTime = 9999f;

    /// <summary>Best-time key of a track: "DSTT3b", "ACTT3b", but "MOTT3" without the b.</summary>
    public static string BestTime(Region region, int track) =>
        GameScenes.RegionCode(region) + "TT" + track + (region == Region.Moon ? "" : "b");

    /// <summary>Medal key of a track: "DSTT3medalb", "ACTT3medalb", but "MOTT3medal".</summary>
    public static string Medal(Region region, int track) =>
        GameScenes.RegionCode(region) + "TT" + track + (region == Region.Moon ? "medal" : "medalb");

    public static string FuelScore(Region region) => region switch
    {
        Region.Desert => DesertFuelScore,
        Region.Arctic => ArcticFuelScore,
        Region.Moon => MoonFuelScore,
        _ => "",
    };

    /// <summary>The six saved-pose keys of a scene, in the order they are written.</summary>
    public readonly record struct PoseKeys(string X, string Y, string Z, string Xr, string Yr, string Zr)
    {
        // Made once for the game's scenes: a free run saves its pose every three seconds.
        private static readonly PoseKeys[] ForScenes = Enumerable.Range(0, GameScenes.Count).Select(Make).ToArray();

        public static PoseKeys For(int buildIndex) => (uint)buildIndex < (uint)ForScenes.Length ? ForScenes[buildIndex] : Make(buildIndex);

        private static PoseKeys Make(int buildIndex)
        {
            var s = buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return new PoseKeys("PlayerX" + s, "PlayerY" + s, "PlayerZ" + s, "PlayerXr" + s, "PlayerYr" + s, "PlayerZr" + s);
        }
    }
}
