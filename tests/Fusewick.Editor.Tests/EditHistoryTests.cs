/*
 * Drives EditHistory with single letters standing for whole scene texts. Reset sets the starting
 * state, Commit adds one, and Undo and Redo return the state they arrive at, or null when there is
 * nowhere to go.
 */
using Fusewick.Editor;

namespace Fusewick.Editor.Tests;

public class EditHistoryTests
{
    [Fact]
    public void UndoAndRedoWalkTheFinishedEditsAndANewEditDropsWhatWasUndone()
    {
        var history = new EditHistory();
        history.Reset("a");
        Assert.False(history.CanUndo);
        history.Commit("b");
        history.Commit("c");
        Assert.True(history.HasUnsavedChanges);
        Assert.Equal("b", history.Undo());
        Assert.Equal("a", history.Undo());
        Assert.Null(history.Undo());
        // Back at "a", the state given to Reset, the scene counts as unchanged although edits
        // remain to redo.
        Assert.False(history.HasUnsavedChanges);
        Assert.Equal("b", history.Redo());
        // Made while standing on "b", this drops "c" and leaves a, b, d.
        history.Commit("d");
        Assert.False(history.CanRedo);
        Assert.Equal("d", history.Current);
        Assert.Equal("b", history.Undo());
        Assert.Equal("a", history.Undo());
    }

    [Fact]
    public void AnEditThatChangesNothingIsNoStepAndSavingMarksTheSceneClean()
    {
        var history = new EditHistory();
        history.Reset("a");
        history.MarkPending();
        Assert.True(history.Pending);
        history.Commit("a");
        Assert.False(history.Pending);
        Assert.False(history.CanUndo);
        history.Commit("b");
        history.MarkSaved();
        Assert.False(history.HasUnsavedChanges);
        // The saved state is "b", so stepping back to "a" makes the scene differ from what was
        // saved.
        history.Undo();
        Assert.True(history.HasUnsavedChanges);
    }
}
