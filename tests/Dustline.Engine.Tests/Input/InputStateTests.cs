/*
 * Checks InputState by itself, with no engine or mapper: the tests call its setters as a device
 * would and read the result back. BeginFrame is the boundary everything turns on, as it ends the
 * one-frame button edges, clears touch movement and moves touch phases on. State is therefore read
 * after the setters and before the next BeginFrame.
 */
using System.Numerics;
using Dustline.Engine.Input;

namespace Dustline.Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void Button_WentDownAndUp_LastOneFrameEach()
    {
        var input = new InputState();
        input.SetButton("OnMouseDown", true);
        Assert.True(input.GetButtonDown("OnMouseDown"));
        // Setting a button that is already down must neither cancel the down edge in its own frame
        // nor raise a new one after BeginFrame.
        input.SetButton("OnMouseDown", true);
        Assert.True(input.GetButtonDown("OnMouseDown")); // still the same frame
        input.BeginFrame();
        input.SetButton("OnMouseDown", true);
        Assert.False(input.GetButtonDown("OnMouseDown"));
        Assert.True(input.GetButton("OnMouseDown"));
        input.SetButton("OnMouseDown", false);
        Assert.True(input.GetButtonUp("OnMouseDown"));
        input.BeginFrame();
        Assert.False(input.GetButtonUp("OnMouseDown"));
    }

    [Fact]
    public void Touch_TappedWithinOneFrame_ReportsBeganThenEnded()
    {
        var input = new InputState();
        input.TouchDown(0, new Vector2(5, 5));
        // Down and up arrive in the same frame, so the lift is held back: Began shows now, Ended
        // after one BeginFrame, and the touch is gone after two.
        input.TouchUp(0);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        input.BeginFrame();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        input.BeginFrame();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Touches_KeepTheOrderFingersCameDown_AndRemovingOneKeepsTheOthers()
    {
        var input = new InputState();
        input.TouchDown(7, new Vector2(1, 1));
        input.TouchDown(2, new Vector2(2, 2));
        input.TouchDown(4, new Vector2(3, 3));
        input.BeginFrame();
        // The lifted finger keeps its place in the list until the next BeginFrame, so indexes do
        // not shift within the frame.
        input.TouchUp(2);
        input.TouchMove(4, new Vector2(3, 3)); // no movement: stays stationary
        Assert.Equal(new[] { 7, 2, 4 }, Ids(input));
        Assert.Equal(new[] { TouchPhase.Stationary, TouchPhase.Ended, TouchPhase.Stationary }, Phases(input));
        input.BeginFrame();
        Assert.Equal(new[] { 7, 4 }, Ids(input));
    }

    [Fact]
    public void Touch_MovesWithinAFrame_AddUpToOneDelta()
    {
        var input = new InputState();
        input.TouchDown(0, new Vector2(10, 10));
        input.BeginFrame();
        input.TouchMove(0, new Vector2(15, 10));
        input.TouchMove(0, new Vector2(20, 13));
        var t = input.GetTouch(0);
        // The delta runs from the position at the start of the frame: (20, 13) minus (10, 10)
        // gives (10, 3).
        Assert.Equal((TouchPhase.Moved, new Vector2(10, 3), new Vector2(20, 13)), (t.Phase, t.DeltaPosition, t.Position));
        input.BeginFrame();
        Assert.Equal((TouchPhase.Stationary, Vector2.Zero), (input.GetTouch(0).Phase, input.GetTouch(0).DeltaPosition));
    }

    [Fact]
    public void Touch_DownAgainRightAfterLifting_BeginsAFreshTouchNextFrame()
    {
        var input = new InputState();
        input.TouchDown(0, new Vector2(1, 1));
        input.BeginFrame();
        input.TouchUp(0);
        // Finger 0 is still listed as Ended here, so the new touch has to wait for BeginFrame
        // before it shows.
        input.TouchDown(0, new Vector2(9, 9));
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        input.BeginFrame();
        var t = input.GetTouch(0);
        Assert.Equal((1, TouchPhase.Began, new Vector2(9, 9)), (input.TouchCount, t.Phase, t.Position));
    }

    /// <summary>
    /// GetTouch takes a position in the list, not a finger id, so the helpers walk the indexes up
    /// to TouchCount.
    /// </summary>
    private static int[] Ids(InputState s) => Enumerable.Range(0, s.TouchCount).Select(i => s.GetTouch(i).FingerId).ToArray();
    private static TouchPhase[] Phases(InputState s) => Enumerable.Range(0, s.TouchCount).Select(i => s.GetTouch(i).Phase).ToArray();
}
