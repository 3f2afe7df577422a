/*
 * Finds by reflection which per-frame steps a behaviour class overrides, and caches the answer per
 * type so the lookup is not repeated for each instance.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Elemancer.Engine.Scenes;

/// <summary>Which per-frame steps a behaviour class overrides, found once per class.</summary>
internal sealed class BehaviourTypeInfo
{
    /// <summary>
    /// Concurrent first requests may build an entry twice, but GetOrAdd keeps one and both hold
    /// equal flags.
    /// </summary>
    static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    public bool HasUpdate { get; private init; }

    public bool HasFixedUpdate { get; private init; }

    public bool HasLateUpdate { get; private init; }

    public static BehaviourTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new BehaviourTypeInfo
    {
        HasUpdate = Overrides(t, nameof(Behaviour.Update)),
        HasFixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate)),
        HasLateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
    });

    static bool Overrides(Type t, string name)
    {
        MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Behaviour's, so a method that merely hides the step with
        // "new" does not count, while an override inherited from an intermediate class does.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
