namespace Dustline.Game.Editor;

/// <summary>One edit as the history keeps it: what it was called, and the state before and after it.</summary>
public sealed record EditStep<T>(string Label, T Before, T After);

/// <summary>
/// The editor's undo and redo: a stack of the edits made, each holding the state it left and the
/// one it made, so undoing puts back exactly what was there. A new edit after undoing drops the
/// steps that were undone; beyond <see cref="Capacity"/> the oldest steps are forgotten.
/// </summary>
public sealed class EditHistory<T>
{
    private readonly List<EditStep<T>> steps = new();
    private int done;

    /// <param name="capacity">How many steps are kept (at least 100).</param>
    public EditHistory(int capacity = 200)
    {
        Capacity = Math.Max(100, capacity);
    }

    public int Capacity { get; }

    public bool CanUndo => done > 0;
    public bool CanRedo => done < steps.Count;

    /// <summary>Steps that can be undone.</summary>
    public int UndoCount => done;

    /// <summary>Steps that can be redone.</summary>
    public int RedoCount => steps.Count - done;

    /// <summary>What undoing would undo, or null.</summary>
    public string? NextUndo => done > 0 ? steps[done - 1].Label : null;

    /// <summary>What redoing would redo, or null.</summary>
    public string? NextRedo => done < steps.Count ? steps[done].Label : null;

    /// <summary>Keeps an edit that has been made.</summary>
    public void Push(string label, T before, T after)
    {
        if (done < steps.Count) steps.RemoveRange(done, steps.Count - done);
        steps.Add(new EditStep<T>(label, before, after));
        if (steps.Count > Capacity) steps.RemoveAt(0);
        done = steps.Count;
    }

    /// <summary>The state before the last edit, or null when there is nothing to undo.</summary>
    public EditStep<T>? Undo() => done > 0 ? steps[--done] : null;

    /// <summary>The state after the next undone edit, or null when there is nothing to redo.</summary>
    public EditStep<T>? Redo() => done < steps.Count ? steps[done++] : null;

    public void Clear()
    {
        steps.Clear();
        done = 0;
    }
}
