using Fusewick.Platform.Core;
using Fusewick.Platform.Input;

namespace Fusewick.Editor;

/// <summary>
/// What the editor borrows from the game's executable: its window, its renderer and a way to play.
/// Plain delegates rather than an interface, so the executable's own types never name the editor
/// and a normal start never loads this assembly.
/// </summary>
public sealed class EditorHost
{
    public required string ContentRoot { get; init; }
    public required IReadOnlyList<System.Reflection.Assembly> Assemblies { get; init; }
    public required Fusewick.Platform.Diagnostics.Log Log { get; init; }

    /// <summary>Opens the window: width, height, title.</summary>
    public required Action<int, int, string> OpenWindow { get; init; }
    public required Func<IInputSource> CreateInput { get; init; }

    /// <summary>Draws the engine's 3D view through its main camera, as the game draws it.</summary>
    public required Action<Engine> DrawScene { get; init; }

    /// <summary>Starts the game on a scene given as text (scene text, display name, level number, which picks the path variant).</summary>
    public required Func<string, string, int, PlaySession> StartPlay { get; init; }

    public required Action<string> SaveScreenshot { get; init; }
    public required Action Close { get; init; }
}

/// <summary>A run of the game inside the editor's window.</summary>
public sealed class PlaySession : IDisposable
{
    private readonly Func<double, bool> _frame;
    private readonly Action _end;
    private bool _ended;

    /// <param name="frame">Steps and draws one frame; false once Esc asks to go back to the editor.</param>
    /// <param name="end">Closes the run.</param>
    public PlaySession(Func<double, bool> frame, Action end)
    {
        _frame = frame;
        _end = end;
    }

    /// <summary>Steps and draws one frame (between the window's begin and end of drawing); false once Esc asks to go back.</summary>
    public bool Frame(double elapsedSeconds) => !_ended && _frame(elapsedSeconds);

    public void Dispose()
    {
        if (_ended) return;
        _ended = true;
        _end();
    }
}
