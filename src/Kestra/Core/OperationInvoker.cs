using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Kestra.Platform;

namespace Kestra.Core;

/// <summary>Binds an operation name to a parameterless method of a component (used by calls and clip events).</summary>
public static class OperationInvoker
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    public static Action Bind(Component target, string operation)
    {
        var m = FindMethod(target.GetType(), operation);
        if (m == null)
        {
            return () => Log.Warning("operation " + operation + " not found on " + target.GetType().Name);
        }
        return (Action)Delegate.CreateDelegate(typeof(Action), target, m);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Components are the only targets, and every type below Component keeps its methods: the base type's annotation holds for all that derive from it.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Components are the only targets, and every type below Component keeps its methods: the base type's annotation holds for all that derive from it.")]
    public static MethodInfo? FindMethod([DynamicallyAccessedMembers(Component.ComponentMethods)] Type type, string operation)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(operation, Flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m != null) return m;
        }
        return null;
    }

    /// <summary>Calls the operation on every component of the object that has it. Answers whether any did.</summary>
    public static bool Send(SceneObject target, string operation)
    {
        bool any = false;
        foreach (var c in target.Components.ToArray())
        {
            if (!c.IsActiveAndEnabled) continue;
            var m = FindMethod(TypeOf(c), operation);
            if (m == null) continue;
            any = true;
            target.World.Guard(c, () => m.Invoke(c, null));
        }
        return any;
    }

    // The analysis loses a component's annotation once the loop's variable is captured by the call below.
    [return: DynamicallyAccessedMembers(Component.ComponentMethods)]
    static Type TypeOf(Component c) => c.GetType();
}
