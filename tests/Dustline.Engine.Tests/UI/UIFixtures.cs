using System.Numerics;
using Dustline.Engine.Input;
using Dustline.Engine.UI;

namespace Dustline.Engine.Tests.UI;

/// <summary>Engines with a canvas, a font of known widths, and input applied inside the next frame.</summary>
internal static class UIFixtures
{
    public const float Frame = 1f / 60f;

    /// <summary>Every printable ASCII character advances half the size; ascent 0.8, descent 0.2, no line gap.</summary>
    public static readonly Font HalfWidthFont = Font.CreateFixed("half", 0.5f, Enumerable.Range(32, 95).Concat(new[] { 0xA0, 0x4E2D, 0x6587, 0x5B57 }));

    public static (GameEngine Engine, Canvas Canvas, ScriptedInput Input) NewCanvas(int width = 1280, int height = 720)
    {
        var engine = new GameEngine();
        engine.Screen.ReportSize(width, height);
        engine.UI.DefaultFont = HalfWidthFont;
        var input = new ScriptedInput();
        engine.InputSource = input;
        var canvas = engine.CreateObject("Canvas").AddComponent(new Canvas());
        return (engine, canvas, input);
    }

    /// <summary>A child element anchored at one point (also the pivot unless given).</summary>
    public static RectTransform Place(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = parent.Object.Engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A clickable button filling a placed rectangle.</summary>
    public static Button AddButton(Transform parent, string name, Vector2 center, Vector2? size = null)
    {
        var rt = Place(parent, name, new Vector2(0f, 0f), center, size ?? new Vector2(100f, 40f), new Vector2(0.5f, 0.5f));
        rt.Object.AddComponent<Image>();
        return rt.Object.AddComponent<Button>();
    }

    /// <summary>Screen rectangle (pixels, y up) of an element, from its world corners.</summary>
    public static Rect ScreenRect(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var min = Vector2.Min(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
        var max = Vector2.Max(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
        return Rect.FromMinMax(min, max);
    }

    public static Vector2 ScreenCenter(RectTransform rt) => ScreenRect(rt).Center;

    /// <summary>Taps a screen point with finger 0: down for a frame, then up.</summary>
    public static void Tap(GameEngine engine, ScriptedInput input, Vector2 at)
    {
        input.Do(i => i.TouchDown(0, at));
        engine.RunFrame(Frame);
        input.Do(i => i.TouchUp(0));
        engine.RunFrames(2, Frame);
    }

    public static void Press(GameEngine engine, ScriptedInput input, Key key)
    {
        input.Do(i => i.SetKey(key, true));
        engine.RunFrame(Frame);
        input.Do(i => i.SetKey(key, false));
        engine.RunFrame(Frame);
    }
}

/// <summary>Raw input changes applied inside the next frame, after the engine has cleared last frame's flags.</summary>
internal sealed class ScriptedInput : IInputSource
{
    private readonly List<Action<InputState>> pending = new();

    public void Do(Action<InputState> change) => pending.Add(change);

    public void Sample(InputState input, Time time)
    {
        foreach (var change in pending) change(input);
        pending.Clear();
    }
}
