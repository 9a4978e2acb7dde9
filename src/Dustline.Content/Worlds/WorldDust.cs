using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Game.State;
using Dustline.Game.Vehicle.Effects;

namespace Dustline.Content.Worlds;

/// <summary>
/// Gives the player's wheel dust the world's colour and fall (tan sand, white snow spray, grey
/// lunar dust that drops straight back for want of air), once for each car that arrives in the
/// scene, whenever it is spawned.
/// </summary>
public sealed class WorldDust : Behaviour
{
    /// <summary>Colour of a dust puff as it leaves the wheel, and as it fades.</summary>
    public Color StartColor = new(0.93f, 0.86f, 0.74f, 0.85f);
    public Color EndColor = new(0.90f, 0.84f, 0.74f, 0f);

    /// <summary>Acceleration on the dust, m/s² (up is positive: warm air lifts sand a little).</summary>
    public Vector3 Gravity = new(0f, 0.15f, 0f);

    /// <summary>How quickly the air stops the dust, per second.</summary>
    public float Drag = 1.2f;

    /// <summary>Seconds a puff lasts.</summary>
    public float Lifetime = 2.2f;

    private readonly List<DustControlScript> found = new();
    private SceneObject? tinted;

    protected override void OnUpdate()
    {
        var player = Engine.Objects.FindWithTag(Tags.Player);
        if (player is null || ReferenceEquals(player, tinted)) return;
        tinted = player;
        found.Clear();
        player.GetComponentsInChildren(found);
        foreach (var d in found)
        {
            if (d.GetComponent<ParticleEmitter>() is not { } e) continue;
            e.StartColor = StartColor;
            e.EndColor = EndColor;
            e.Gravity = Gravity;
            e.Drag = Drag;
            e.Lifetime = Lifetime;
        }
    }
}
