using System.Reflection;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.UI;

/// <summary>A resolved binding: the component, the operation and its argument, ready to call.</summary>
internal sealed class BoundCall
{
    private readonly Component _target;
    private readonly MethodInfo _method;
    private readonly object?[]? _arguments;
    private readonly Action? _direct;

    public BoundCall(Component target, MethodInfo method, object?[]? arguments)
    {
        _target = target;
        _method = method;
        _arguments = arguments;
        if (arguments is null && method.ReturnType == typeof(void)) _direct = method.CreateDelegate<Action>(target);
    }

    public Component Target => _target;
    public string Method => _method.Name;

    public void Invoke()
    {
        // A target destroyed since loading is skipped, like any absent optional reference.
        if (_target.IsDestroyed) return;
        if (_direct is not null)
        {
            _direct();
            return;
        }
        try
        {
            _method.Invoke(_target, _arguments);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
        }
    }
}
