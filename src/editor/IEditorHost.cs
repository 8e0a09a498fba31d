using Fusewick.Platform.Core;
using Fusewick.Platform.Input;

namespace Fusewick.Editor;

/// <summary>What the editor borrows from the game's executable: its window, its renderer and a way to play.</summary>
public interface IEditorHost
{
    string ContentRoot { get; }
    IReadOnlyList<System.Reflection.Assembly> Assemblies { get; }
    Fusewick.Platform.Diagnostics.Log Log { get; }

    void OpenWindow(int width, int height, string title);
    IInputSource CreateInput();

    /// <summary>Draws the engine's 3D view through its main camera, as the game draws it.</summary>
    void DrawScene(Engine engine);

    /// <summary>Starts the game on a scene given as text, in this window, as that level number (which picks the path variant).</summary>
    IPlaySession StartPlay(string sceneText, string displayName, int levelNumber);

    void SaveScreenshot(string path);
    void Close();
}

/// <summary>A run of the game inside the editor's window.</summary>
public interface IPlaySession : IDisposable
{
    /// <summary>Steps and draws one frame (between the window's begin and end of drawing); false once Esc asks to go back to the editor.</summary>
    bool Frame(double elapsedSeconds);
}
