using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Fusewick.Platform.Content;

/// <summary>A compiled reader, writer and copier for one field, where the runtime can compile code.</summary>
internal static class FieldAccessors
{
    public static bool TryCompile(FieldInfo field, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Func<object, object?>? get,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Action<object, object?>? set, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Action<object, object>? copy)
    {
        get = null;
        set = null;
        copy = null;
        var owner = field.DeclaringType;
        if (!RuntimeFeature.IsDynamicCodeSupported || owner is null || field.IsStatic || field.IsLiteral || owner.ContainsGenericParameters) return false;
        try
        {
            var reader = new DynamicMethod($"get_{field.Name}", typeof(object), [typeof(object)], typeof(FieldAccessors).Module, skipVisibility: true);
            var il = reader.GetILGenerator();
            LoadOwner(il, owner);
            il.Emit(OpCodes.Ldfld, field);
            if (field.FieldType.IsValueType) il.Emit(OpCodes.Box, field.FieldType);
            il.Emit(OpCodes.Ret);

            var writer = new DynamicMethod($"set_{field.Name}", typeof(void), [typeof(object), typeof(object)], typeof(FieldAccessors).Module, skipVisibility: true);
            il = writer.GetILGenerator();
            LoadOwner(il, owner);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(field.FieldType.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, field.FieldType);
            il.Emit(OpCodes.Stfld, field);
            il.Emit(OpCodes.Ret);

            // From one object's field straight into another's, with no box between.
            var copier = new DynamicMethod($"copy_{field.Name}", typeof(void), [typeof(object), typeof(object)], typeof(FieldAccessors).Module, skipVisibility: true);
            il = copier.GetILGenerator();
            LoadOwner(il, owner, OpCodes.Ldarg_1);
            LoadOwner(il, owner);
            il.Emit(OpCodes.Ldfld, field);
            il.Emit(OpCodes.Stfld, field);
            il.Emit(OpCodes.Ret);

            get = reader.CreateDelegate<Func<object, object?>>();
            set = writer.CreateDelegate<Action<object, object?>>();
            copy = copier.CreateDelegate<Action<object, object>>();
            return true;
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidProgramException or MemberAccessException)
        {
            return false;
        }
    }

    // The object itself for a class; the struct inside the box for a struct, so the write lands in the box.
    private static void LoadOwner(ILGenerator il, Type owner) => LoadOwner(il, owner, OpCodes.Ldarg_0);

    private static void LoadOwner(ILGenerator il, Type owner, OpCode argument)
    {
        il.Emit(argument);
        il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);
    }
}
