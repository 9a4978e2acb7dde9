using Dustline.Engine.Audio;
using Dustline.Game.Vehicle;

namespace Dustline.Content.Audio;

/// <summary>The four engine loops of one vehicle and the pitch range they are made for.</summary>
public sealed class EngineSoundSet
{
    internal EngineSoundSet(EngineCharacter character)
    {
        Character = character;
        string n = character.Name;
        float idle = character.IdleRpm;
        LowAccel = EngineSynth.Render(character, n + "LowAccel", idle, 1f, 1);
        LowDecel = EngineSynth.Render(character, n + "LowDecel", idle, 0f, 2);
        HighAccel = EngineSynth.Render(character, n + "HighAccel", idle * 4f, 1f, 3);
        HighDecel = EngineSynth.Render(character, n + "HighDecel", idle * 4f, 0f, 4);
    }

    public EngineCharacter Character { get; }

    /// <summary>Recorded at the engine's idle revs, on the throttle.</summary>
    public AudioClip LowAccel { get; }

    public AudioClip LowDecel { get; }

    /// <summary>Recorded at four times idle, which the high sources' quarter pitch brings back in line with the low ones.</summary>
    public AudioClip HighAccel { get; }

    public AudioClip HighDecel { get; }

    /// <summary>Gives a car's engine audio these clips and the pitch range they suit.</summary>
    public void ApplyTo(MyCarAudio audio)
    {
        audio.lowAccelClip = LowAccel;
        audio.lowDecelClip = LowDecel;
        audio.highAccelClip = HighAccel;
        audio.highDecelClip = HighDecel;
        audio.lowPitchMax = Character.LowPitchMax;
    }
}

/// <summary>
/// Engine loops by vehicle number (1 truck, 2 rail, 3 monster, 4 baja car, 5 rock buggy, 6 super
/// sand) and for the test buggy. Each set is synthesised the first time it is asked for and then
/// shared.
/// </summary>
public static class EngineSounds
{
    public const int VehicleCount = 6;

    /// <summary>A diesel straight six: slow, knocking, a turbo spooling over it.</summary>
    public static readonly EngineCharacter Truck = new()
    {
        Name = "Truck", Seed = 11, Cylinders = 6, IdleRpm = 650f,
        Pipes = new[] { (70f, 1.8f, 1f), (180f, 2.2f, 0.7f), (420f, 2.5f, 0.35f) },
        Muffler = 1300f, OpenUp = 1.6f, PulseDecay = 0.0026f, Roughness = 0.25f, Drive = 1.6f,
        Clatter = 0.55f, Intake = 0.35f, Mechanical = 0.25f, TurboHz = 2900f, Turbo = 0.8f, LowPitchMax = 4f,
    };

    /// <summary>A light four with straight-cut gears: thin, buzzy and whining at the top.</summary>
    public static readonly EngineCharacter Rail = new()
    {
        Name = "Rail", Seed = 23, Cylinders = 4, IdleRpm = 1100f,
        Pipes = new[] { (260f, 2.5f, 1f), (820f, 3f, 0.6f), (1900f, 3f, 0.3f) },
        Muffler = 3800f, OpenUp = 1.5f, PulseDecay = 0.0009f, Roughness = 0.12f, Drive = 2.2f,
        Intake = 0.5f, Mechanical = 0.3f, WhineOrder = 9f, Whine = 0.9f, Crackle = 0.15f, LowPitchMax = 6f,
    };

    /// <summary>A big blown cross-plane V8: a deep lumpy burble with the blower singing over it.</summary>
    public static readonly EngineCharacter Monster = new()
    {
        Name = "Monster", Seed = 37, Cylinders = 8, TwoBanks = true, CrossPlane = true, IdleRpm = 700f,
        Pipes = new[] { (62f, 1.6f, 1f), (140f, 2f, 0.8f), (330f, 2.4f, 0.4f) },
        Muffler = 1150f, OpenUp = 1.8f, PulseDecay = 0.0024f, Roughness = 0.45f, Drive = 2.4f,
        Intake = 0.4f, Mechanical = 0.15f, WhineOrder = 2.6f, Whine = 0.7f, Crackle = 0.3f, LowPitchMax = 5f,
    };

    /// <summary>A V6 with an open exhaust: a mid-range growl that crackles on the overrun.</summary>
    public static readonly EngineCharacter BajaCar = new()
    {
        Name = "Baja", Seed = 41, Cylinders = 6, TwoBanks = true, IdleRpm = 850f,
        Pipes = new[] { (110f, 2f, 1f), (260f, 2.2f, 0.75f), (650f, 2.6f, 0.35f) },
        Muffler = 2100f, OpenUp = 1.7f, PulseDecay = 0.0016f, Roughness = 0.3f, Drive = 2f,
        Intake = 0.45f, Mechanical = 0.12f, Crackle = 0.45f, LowPitchMax = 6f,
    };

    /// <summary>A slow-turning crawler V8 behind heavy mufflers: a low grunt, lumpy and geared down.</summary>
    public static readonly EngineCharacter RockBuggy = new()
    {
        Name = "RockBuggy", Seed = 53, Cylinders = 8, TwoBanks = true, CrossPlane = true, IdleRpm = 600f,
        Pipes = new[] { (52f, 1.5f, 1f), (115f, 2f, 0.8f), (240f, 2.2f, 0.35f) },
        Muffler = 850f, OpenUp = 1.5f, PulseDecay = 0.003f, Roughness = 0.55f, Drive = 1.8f,
        Intake = 0.25f, Mechanical = 0.2f, WhineOrder = 5.5f, Whine = 0.35f, LowPitchMax = 4f,
    };

    /// <summary>A flat-plane race V8 with open pipes: hard-edged and screaming as it climbs.</summary>
    public static readonly EngineCharacter SuperSand = new()
    {
        Name = "SuperSand", Seed = 67, Cylinders = 8, TwoBanks = true, IdleRpm = 1200f,
        Pipes = new[] { (300f, 2.2f, 1f), (900f, 2.8f, 0.7f), (2200f, 3f, 0.4f) },
        Muffler = 5000f, OpenUp = 1.4f, PulseDecay = 0.0008f, Roughness = 0.15f, Drive = 3f,
        Intake = 0.6f, Mechanical = 0.2f, Crackle = 0.6f, LowPitchMax = 6f,
    };

    /// <summary>The test buggy's air-cooled flat four: a busy, rattly, friendly chug.</summary>
    public static readonly EngineCharacter TestBuggyEngine = new()
    {
        Name = "TestBuggy", Seed = 5, Cylinders = 4, TwoBanks = true, IdleRpm = 900f,
        Pipes = new[] { (150f, 2f, 1f), (430f, 2.5f, 0.55f), (1100f, 2.8f, 0.25f) },
        Muffler = 2400f, OpenUp = 1.6f, PulseDecay = 0.0014f, Roughness = 0.3f, Drive = 1.8f,
        Intake = 0.35f, Mechanical = 0.35f, WhineOrder = 3f, Whine = 0.2f, Crackle = 0.15f, LowPitchMax = 6f,
    };

    private static readonly EngineCharacter[] ByNumber = { Truck, Rail, Monster, BajaCar, RockBuggy, SuperSand };
    private static readonly Lazy<EngineSoundSet>[] Sets = ByNumber.Select(c => new Lazy<EngineSoundSet>(() => new EngineSoundSet(c))).ToArray();
    private static readonly Lazy<EngineSoundSet> Buggy = new(() => new EngineSoundSet(TestBuggyEngine));

    /// <summary>The loops of vehicle 1 … 6; any other number is refused.</summary>
    public static EngineSoundSet For(int vehicleNumber)
    {
        if (vehicleNumber < 1 || vehicleNumber > VehicleCount)
            throw new ArgumentOutOfRangeException(nameof(vehicleNumber), vehicleNumber, "Vehicles are numbered 1 to 6.");
        return Sets[vehicleNumber - 1].Value;
    }

    /// <summary>The test buggy's loops.</summary>
    public static EngineSoundSet TestBuggy => Buggy.Value;
}
