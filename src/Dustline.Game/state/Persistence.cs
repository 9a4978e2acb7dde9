using Dustline.Engine;

namespace Dustline.Game.State;

/// <summary>Before its first frame, keeps its object alive across scene loads.</summary>
public sealed class DontDestroy : Behaviour
{
    protected override void OnStart() => Engine.KeepAcrossLoads(Object);
}

/// <summary>On creation, keeps its object alive across scene loads.</summary>
public sealed class XtraDontDestroy : Behaviour
{
    protected override void OnCreate() => Engine.KeepAcrossLoads(Object);
}

/// <summary>On creation, keeps its object alive across scene loads.</summary>
public sealed class DontDestroyOnLoad : Behaviour
{
    protected override void OnCreate() => Engine.KeepAcrossLoads(Object);
}

/// <summary>Every 30th frame, asks the runtime for a full collection of unreferenced memory.</summary>
public sealed class MemManThing : Behaviour
{
    protected override void OnUpdate()
    {
        if (Time.FrameCount % 30 == 0) GC.Collect();
    }
}
