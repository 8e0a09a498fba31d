using Fusewick.Platform.Content;

namespace Fusewick.Platform.Scenes;

/// <summary>
/// A scene that could not be put in place: its path (content-relative, or the name of a scene
/// given as text), its index in the build list (-1 when it is not in it) and every problem found.
/// The errors are already in the log when this is raised.
/// </summary>
public sealed record SceneLoadFailure(string Path, int BuildIndex, IReadOnlyList<ContentError> Errors);
