using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.UI;

namespace Dustline.Game.Tests.Controls;

/// <summary>Input applied inside the next frame, after the engine has cleared last frame's flags.</summary>
internal sealed class NextFrame : IInputSource
{
    private readonly List<Action<InputState>> pending = new();

    public static NextFrame On(GameEngine engine)
    {
        var source = new NextFrame();
        engine.InputSource = source;
        return source;
    }

    public void Do(Action<InputState> change) => pending.Add(change);

    public void Sample(InputState input, Time time)
    {
        foreach (var change in pending) change(input);
        pending.Clear();
    }
}

internal static class ControlsFixtures
{
    public const float Frame = 1f / 60f;

    public static (GameEngine Engine, Canvas Canvas, NextFrame Input) NewHud()
    {
        var engine = new GameEngine();
        var input = NextFrame.On(engine);
        var canvas = engine.CreateObject("Hud").AddComponent<Canvas>();
        return (engine, canvas, input);
    }

    /// <summary>An element with a graphic, its pivot at its centre, placed by its centre from the bottom-left.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var rt = parent.Object.Engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = center;
        rt.Object.AddComponent<Image>();
        return rt;
    }
}
