using Fusewick.Platform.Input;

namespace Fusewick.Editor;

/// <summary>The window's input for the edit engine, with the keys held back while a panel is being typed into.</summary>
internal sealed class EditorInput : IInputSource
{
    public IInputSource? Inner { get; set; }
    public bool Blocked { get; set; }

    public void Poll(InputFrame frame)
    {
        Inner?.Poll(frame);
        if (!Blocked) return;
        foreach (var key in Enum.GetValues<Key>()) frame.Withhold(key);
    }
}
