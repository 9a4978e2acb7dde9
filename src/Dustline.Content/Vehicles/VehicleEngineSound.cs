using Dustline.Content.Audio;
using Dustline.Engine;
using Dustline.Engine.Audio;
using Dustline.Game.Vehicle;
using Dustline.Game.Vehicle.Effects;

namespace Dustline.Content.Vehicles;

/// <summary>
/// Where a vehicle gets its sound: the looping synthesised engine of its sound character, pitched
/// by the drive model's revs, and the thump of its impacts, both through the effects group. The
/// one place the engine audio is attached to a template.
/// </summary>
public static class VehicleEngineSound
{
    /// <summary>The sound characters of vehicles 1–6, as the synthesised engines name them.</summary>
    public static readonly string[] Characters = { "Truck", "Rail", "Monster", "Baja", "RockBuggy", "SuperSand" };

    public static void Attach(SceneObject root, VehicleSpec spec)
    {
        var effects = GameMixer.Effects(root.Engine);
        // The impact source comes first, so the impact effect finds it rather than an engine loop.
        root.AddComponent(new AudioSource { OutputGroup = effects, SpatialBlend = 1f, MinDistance = 5f, MaxDistance = 500f });
        root.AddComponent(new ImpactEffect { impact = GameCues.Impact });
        var engineNote = new MyCarAudio { FxMixer = effects };
        var sounds = spec.Number is >= 1 and <= EngineSounds.VehicleCount ? EngineSounds.For(spec.Number) : EngineSounds.TestBuggy;
        sounds.ApplyTo(engineNote);
        root.AddComponent(engineNote);
    }
}
