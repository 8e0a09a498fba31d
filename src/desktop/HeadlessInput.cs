using Fusewick.Platform.Input;
using HALVERY.HC.Fusewick;

namespace Fusewick.Desktop;

/// <summary>The headless game's only input: the pilot's finger, held up while the shopper is in the shop.</summary>
public sealed class HeadlessInput(AutoplayPilot pilot, AutoplayShopper? shopper) : IInputSource
{
    public void Poll(InputFrame frame)
    {
        shopper?.Think();
        if (shopper is { IsShopping: true })
        {
            frame.PointerHeld = false;
            return;
        }
        pilot.Think();
        frame.PointerHeld = pilot.WantsHold;
        if (pilot.WantsHold) frame.PointerPosition = pilot.FingerPosition;
        frame.TouchCount = 0;
    }
}
