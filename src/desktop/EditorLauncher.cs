using System.Runtime.CompilerServices;

namespace Fusewick.Desktop;

/// <summary>
/// The one door from the executable to the level editor. Nothing in its signature names an editor
/// type, so a normal start never even loads the editor's assembly.
/// </summary>
internal static class EditorLauncher
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Run(CommandLine options) => EditorBridge.Run(options);
}
