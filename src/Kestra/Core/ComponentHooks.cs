/*
 * Finds by reflection which repeating hooks a component type overrides: Of answers from a cache
 * shared by all threads, and on a miss Find tests each hook through Overrides.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Kestra.Core;

/// <summary>Which of the repeating hooks a component type overrides, found once per type.</summary>
internal static class ComponentHooks
{
    /// <summary>
    /// Separate bits, so one type can carry several: overriding OnFrame and OnLateFrame gives 1 | 4
    /// = 5.
    /// </summary>
    [Flags]
    internal enum Kind { None = 0, Frame = 1, PhysicsStep = 2, Late = 4 }

    static readonly ConcurrentDictionary<Type, Kind> Known = new();

    /// <summary>
    /// Threads that miss together may both run Find; their results are equal and the first stored
    /// is kept.
    /// </summary>
    public static Kind Of([DynamicallyAccessedMembers(Component.ComponentMethods)] Type type) => Known.TryGetValue(type, out var kind) ? kind : Known.GetOrAdd(type, Find(type));

    static Kind Find([DynamicallyAccessedMembers(Component.ComponentMethods)] Type type)
    {
        var kind = Kind.None;
        if (Overrides(type, nameof(Component.OnFrame))) kind |= Kind.Frame;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) kind |= Kind.PhysicsStep;
        if (Overrides(type, nameof(Component.OnLateFrame))) kind |= Kind.Late;
        return kind;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Every type below Component keeps its methods: the base type's annotation holds for all that derive from it.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every type below Component keeps its methods: the base type's annotation holds for all that derive from it.")]
    static bool Overrides([DynamicallyAccessedMembers(Component.ComponentMethods)] Type type, string hook)
    {
        // The most derived declaration of the hook: anything but the empty base counts.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            // The empty parameter list passes over overloads that take arguments.
            var m = t.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            // A method hiding the hook with "new" is its own base definition, so it does not count
            // and the walk continues upwards.
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
