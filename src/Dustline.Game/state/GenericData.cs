using Dustline.Engine;

namespace Dustline.Game.State;

/// <summary>Copies of the graphics tier and the vehicle choice, and the terrain detail applied after every load.</summary>
public sealed class GenericData : Behaviour
{
    public int QualityInt;
    public int ActiveCar;

    protected override void OnStart()
    {
        QualityInt = Prefs.GetInt(PrefKeys.QualityInt, 1);
        ActiveCar = VehicleChoice.Read(Prefs);
    }

    protected override void OnSceneLoaded(int buildIndex)
    {
        QualityInt = Prefs.GetInt(PrefKeys.QualityInt, 1);
        float? pixelError = PixelErrorFor(QualityInt);
        if (pixelError is float value) Engine.TerrainDetail.PixelError = value;
    }

    /// <summary>Terrain pixel error of a tier; any other value leaves the terrain as it is.</summary>
    public static float? PixelErrorFor(int tier) => tier switch
    {
        2 => 14f,
        1 => 14f,
        0 => 18f,
        _ => null,
    };
}
