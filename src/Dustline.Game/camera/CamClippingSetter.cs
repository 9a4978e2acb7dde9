using Dustline.Engine;

namespace Dustline.Game.Cameras;

/// <summary>Once at start: the main camera sees from 0.4 to 7000 metres, with high dynamic range allowed.</summary>
public sealed class CamClippingSetter : Behaviour
{
    public const float NearClip = 0.4f;
    public const float FarClip = 7000f;

    protected override void OnStart()
    {
        var main = Engine.Rendering.MainCamera;
        if (main is null) return;
        main.NearClip = NearClip;
        main.FarClip = FarClip;
        main.AllowHdr = true;
    }
}
