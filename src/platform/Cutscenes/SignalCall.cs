/*
 * Resolve picks the object or component a signal addresses, Bind searches it by reflection for a
 * fitting method or setter, and Make wraps the match in an Action. Failure is reported by a null
 * result with the reason in the out parameter, which CutscenePlayer logs before skipping that
 * signal. The class keeps no state; each Action holds its instance and argument.
 */
using System.Reflection;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Cutscenes;

/// <summary>
/// Turns a signal into a ready call on one object, found once when the cut-scene starts, so
/// firing it costs no lookup. Public operations and property setters are accepted; trailing
/// parameters with defaults may be left out.
/// </summary>
internal static class SignalCall
{
    public static Action? Resolve(GameObject target, CutsceneSignal signal, out string problem)
    {
        problem = "";
        // A bool wins if both arguments are set, here and in Missing; Validate reports such a
        // signal.
        var argumentType = signal.BoolArgument.HasValue ? typeof(bool) : signal.FloatArgument.HasValue ? typeof(float) : null;
        object? argument = signal.BoolArgument.HasValue ? signal.BoolArgument.Value : signal.FloatArgument;
        // The object is not among its own components, so it is bound directly.
        if (signal.Component == nameof(GameObject))
            return Bind(target, signal.Operation, argumentType, argument) ?? Missing(signal, out problem);

        bool anyComponent = signal.Component.Length == 0;
        bool sawComponent = false;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            var component = target.GetComponentAt(i);
            // The name must equal the component's own short or full type name; the name of a base
            // class does not match.
            if (!anyComponent && component.GetType().Name != signal.Component && component.GetType().FullName != signal.Component) continue;
            sawComponent = true;
            var call = Bind(component, signal.Operation, argumentType, argument);
            // The first component that can take the call wins; one that lacks the operation is
            // passed over.
            if (call is not null) return call;
        }
        // Tells a component that is absent from one that is there but lacks the operation.
        if (!anyComponent && !sawComponent)
        {
            problem = $"'{target.Name}' has no {signal.Component}";
            return null;
        }
        return Missing(signal, out problem);
    }

    private static Action? Missing(CutsceneSignal signal, out string problem)
    {
        var wanted = signal.BoolArgument.HasValue ? "bool" : signal.FloatArgument.HasValue ? "float" : "";
        problem = $"no public {signal.Operation}({wanted}) on {(signal.Component.Length > 0 ? signal.Component : "any component")} of '{signal.Target}'";
        return null;
    }

    private static Action? Bind(object instance, string operation, Type? argumentType, object? argument)
    {
        var type = instance.GetType();
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (method.Name != operation || method.ContainsGenericParameters) continue;
            var parameters = method.GetParameters();
            int given = argumentType is null ? 0 : 1;
            if (parameters.Length < given) continue;
            // The type must match exactly: a float argument does not reach an int or double
            // parameter.
            if (given == 1 && parameters[0].ParameterType != argumentType) continue;
            bool restOptional = true;
            // With a bool given, M(bool, int n = 3) fits and M(bool, int n) does not.
            for (int p = given; p < parameters.Length; p++) restOptional &= parameters[p].HasDefaultValue;
            if (!restOptional) continue;
            return Make(instance, method, parameters, argument, given);
        }
        var property = type.GetProperty(operation, BindingFlags.Instance | BindingFlags.Public);
        // Reached only when no method fits. A setter needs a value, so a signal without an
        // argument never matches a property.
        if (argumentType is not null && property?.SetMethod is { IsPublic: true } setter && property.PropertyType == argumentType)
            return Make(instance, setter, setter.GetParameters(), argument, 1);
        return null;
    }

    private static Action Make(object instance, MethodInfo method, ParameterInfo[] parameters, object? argument, int given)
    {
        if (parameters.Length == given)
        {
            // Typed delegates, so a signal firing boxes nothing.
            if (given == 0) return (Action)Delegate.CreateDelegate(typeof(Action), instance, method);
            if (argument is bool b)
            {
                var call = (Action<bool>)Delegate.CreateDelegate(typeof(Action<bool>), instance, method);
                return () => call(b);
            }
            // Bind passes one argument only when it is a bool or a float, so this must be the
            // float.
            var f = (float)argument!;
            var callFloat = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), instance, method);
            return () => callFloat(f);
        }
        // Filled once and reused at each firing. Invoke wraps what the method throws in a
        // TargetInvocationException, which CutscenePlayer.Fire unwraps for the log.
        var arguments = new object?[parameters.Length];
        if (given == 1) arguments[0] = argument;
        for (int p = given; p < parameters.Length; p++) arguments[p] = parameters[p].DefaultValue;
        return () => method.Invoke(instance, arguments);
    }
}
