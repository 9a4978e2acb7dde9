using Dustline.Content.Audio;
using Dustline.Content.Vehicles;
using Dustline.Engine;
using Dustline.Engine.Audio;
using Dustline.Game.Vehicle;
using Dustline.Game.Vehicle.Effects;

namespace Dustline.Sandbox.TestDrive;

/// <summary>The test buggy's sound: its four-channel engine note and the thump of impacts, both through the effects group.</summary>
public static class TestVehicleAudio
{
    public static void Add(SceneObject car)
    {
        var effects = GameMixer.Effects(car.Engine);
        // The impact source comes first, so the impact effect finds it rather than an engine loop.
        car.AddComponent(new AudioSource { OutputGroup = effects, SpatialBlend = 1f, MinDistance = 5f, MaxDistance = 500f });
        car.AddComponent(new ImpactEffect { impact = GameCues.Impact });
        var engineNote = new MyCarAudio { FxMixer = effects };
        EngineSounds.TestBuggy.ApplyTo(engineNote);
        car.AddComponent(engineNote);
    }
}
