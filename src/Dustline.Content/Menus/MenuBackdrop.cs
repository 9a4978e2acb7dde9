using System.Numerics;
using Dustline.Content.Worlds;
using Dustline.Engine;
using Dustline.Engine.Audio;
using Dustline.Engine.Rendering;
using Dustline.Game.State;

namespace Dustline.Content.Menus;

/// <summary>
/// The world behind a menu scene: the world itself, as its scenes build it, seen from its vista
/// by a still camera that drifts slowly, so the hubs and track lists stand in front of a place.
/// </summary>
public static class MenuBackdrop
{
    public const string CameraName = "MenuCamera";

    /// <summary>Builds a world and a camera at its vista; <paramref name="turn"/> turns the view about the vista, degrees.</summary>
    public static (World World, Camera Camera) Build(GameEngine engine, WorldLibrary worlds, Region region, float turn = 0f)
    {
        var builder = worlds.For(region);
        var world = builder.Build(engine);
        var (from, at) = builder.Vista;
        var look = Vector3.Transform(at - from, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * EulerMath.Deg2Rad));
        var cam = engine.CreateObject(CameraName);
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.SetPositionAndRotation(from, EulerMath.LookRotation(look, Vector3.UnitY));
        var camera = cam.AddComponent(new Camera { FieldOfView = 55f, NearClip = 0.3f, FarClip = 2000f, KeepStillPicture = true });
        cam.AddComponent<AudioListener>();
        cam.AddComponent(new BackdropDrift());
        return (world, camera);
    }
}

/// <summary>Turns the menu camera a little to and fro, slowly, so the world behind a menu is alive.</summary>
public sealed class BackdropDrift : Behaviour
{
    /// <summary>Largest turn either way, degrees.</summary>
    public float Amplitude = 2.5f;

    /// <summary>Seconds of one swing there and back.</summary>
    public float Period = 40f;

    private Quaternion start;
    private float time;

    protected override void OnStart() => start = Transform.Rotation;

    protected override void OnUpdate()
    {
        time += Time.UnscaledDeltaTime;
        float yaw = Amplitude * MathF.Sin(time * MathF.Tau / Period);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * EulerMath.Deg2Rad) * start;
    }
}
