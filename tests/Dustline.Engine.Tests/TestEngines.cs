namespace Dustline.Engine.Tests;

/// <summary>Small fixtures the engine's tests share (scene tables and probes come from <c>Dustline.Engine.Testing</c>).</summary>
internal static class TestEngines
{
    public const float Frame = 1f / 60f;
}
