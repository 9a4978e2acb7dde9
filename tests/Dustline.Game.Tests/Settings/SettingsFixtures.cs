using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;

namespace Dustline.Game.Tests.Settings;

internal static class SettingsFixtures
{
    public const float Frame = 1f / 60f;

    /// <summary>A flat 20 × 30 m terrain on its own object.</summary>
    public static Terrain AddTerrain(GameEngine engine)
    {
        var obj = engine.CreateObject("Terrain");
        return obj.AddComponent(new Terrain { Data = new HeightField(3, 4, 10f, new float[12]) });
    }

    /// <summary>A main camera filling a screen of the given size.</summary>
    public static Camera AddMainCamera(GameEngine engine, int width, int height)
    {
        engine.Screen.ReportSize(width, height);
        var obj = engine.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        return obj.AddComponent(new Camera());
    }
}
