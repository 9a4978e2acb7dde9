namespace Dustline.Engine.Audio;

/// <summary>
/// The ears of the scene: spatial sound pans and rolls off from this object's pose. Without one
/// the main camera listens.
/// </summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => Engine.Audio.AddListener(this);
    protected override void OnDisable() => Engine.Audio.RemoveListener(this);
}
