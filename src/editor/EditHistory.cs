namespace Fusewick.Editor;

/// <summary>
/// Undo and redo as whole-scene snapshots in the file format: every kind of edit (a field, a
/// handle, a new object, a deleted one) is undone the same way, by reading the scene back.
/// </summary>
public sealed class EditHistory
{
    private readonly Stack<string> _undo = new();
    private readonly Stack<string> _redo = new();
    private string _saved = "";

    /// <summary>The scene as it stands after the last finished edit.</summary>
    public string Current { get; private set; } = "";

    /// <summary>An edit is under way and not yet a step of its own.</summary>
    public bool Pending { get; private set; }

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;
    public bool HasUnsavedChanges => Current != _saved;

    public void Reset(string scene)
    {
        _undo.Clear();
        _redo.Clear();
        Current = _saved = scene;
        Pending = false;
    }

    public void MarkPending() => Pending = true;

    public void MarkSaved() => _saved = Current;

    /// <summary>Ends an edit; a change that left the scene as it was is no step at all.</summary>
    public void Commit(string scene)
    {
        Pending = false;
        if (scene == Current) return;
        _undo.Push(Current);
        _redo.Clear();
        Current = scene;
    }

    /// <summary>The scene to go back to, or null when there is nothing to undo.</summary>
    public string? Undo()
    {
        Pending = false;
        if (_undo.Count == 0) return null;
        _redo.Push(Current);
        Current = _undo.Pop();
        return Current;
    }

    public string? Redo()
    {
        Pending = false;
        if (_redo.Count == 0) return null;
        _undo.Push(Current);
        Current = _redo.Pop();
        return Current;
    }
}
