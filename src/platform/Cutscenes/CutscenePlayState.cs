/*
 * Gates CutscenePlayer's Play, Pause, Stop and Update; Stopped, being zero, is the initial state.
 */
namespace Fusewick.Platform.Cutscenes;

public enum CutscenePlayState
{
    Stopped,
    Playing,
    Paused,
}
