namespace Dustline.Engine.Rendering;

public enum LightType { Directional, Point, Spot }

/// <summary>
/// A light shining along its object's forward axis. The first enabled directional light is the
/// sun; point and spot lights (lamps, headlights) light what is within <see cref="Range"/>.
/// </summary>
public sealed class Light : Component
{
    /// <summary>Lamps beyond this many are ignored by the drawing side.</summary>
    public const int MaxLamps = 4;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point or spot light in metres.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    /// <summary>Casts shadows (the sun only, at quality levels that have shadows).</summary>
    public bool Shadows { get; set; }

    protected override void OnEnable() => Engine.Rendering.Add(this);
    protected override void OnDisable() => Engine.Rendering.Remove(this);
}
