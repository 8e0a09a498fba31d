using Fusewick.Platform.Input;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Puts the autoplay pilot's finger in place of the player's: the device is still read (keys,
/// pointer position), but whether the pointer is held is the pilot's call.
/// </summary>
public sealed class AutoplayInput(IInputSource inner, AutoplayPilot pilot) : IInputSource
{
    public AutoplayPilot Pilot => pilot;

    public void Poll(InputFrame frame)
    {
        inner.Poll(frame);
        pilot.Think();
        frame.PointerHeld = pilot.WantsHold;
        if (pilot.WantsHold) frame.PointerPosition = pilot.FingerPosition;
        frame.TouchCount = 0;
    }
}
