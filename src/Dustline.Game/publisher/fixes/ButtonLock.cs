using System.Collections;
using Dustline.Engine;
using Dustline.Engine.Scheduling;
using Dustline.Engine.UI;

namespace Dustline.Game.Publisher.Fixes;

/// <summary>
/// Locks its button for a moment after each click, so a double click cannot start a second scene
/// load or a second request while the first is under way.
/// </summary>
public sealed class ButtonLock : Behaviour
{
    /// <summary>Seconds of game time the button stays locked after a click (0–100).</summary>
    public float lockTime = 2f;

    /// <summary>The button on the same object, found on creation.</summary>
    public Button? btn;

    private Routine? running;

    protected override void OnCreate()
    {
        lockTime = Math.Clamp(lockTime, 0f, 100f);
        btn = Object.GetComponent<Button>();
        if (btn is null) return;
        btn.OnClick.AddListener(Lock);
        btn.Interactable = true;
    }

    public void Lock()
    {
        StopRoutine(running);
        running = StartRoutine(Locked());
    }

    private IEnumerator Locked()
    {
        if (btn != null) btn.Interactable = false;
        yield return new WaitForSeconds(lockTime);
        if (btn != null) btn.Interactable = true;
        running = null;
    }

    // A lock cut short (the panel hidden mid-lock) must not leave the button dead.
    protected override void OnDisable()
    {
        StopRoutine(running);
        running = null;
        if (btn != null) btn.Interactable = true;
    }

    protected override void OnDestroy()
    {
        if (btn != null) btn.Interactable = true;
    }
}
