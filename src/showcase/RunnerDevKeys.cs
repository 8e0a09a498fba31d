using Fusewick.Platform.Core;
using Fusewick.Platform.Input;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Development aid for showcase scenes: K shoots the walking runner (as a guard would), T puts
/// it near the end of the path. Not placed in the levels.
/// </summary>
public sealed class RunnerDevKeys : Behaviour
{
    protected override void Update()
    {
        var runner = ActorController.Instance;
        if (runner is null) return;
        if (Input.GetKeyDown(Key.K)) runner.Die();
        if (Input.GetKeyDown(Key.T)) runner.TeleportToEnd();
    }
}
