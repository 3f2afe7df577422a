/*
 * Maps simple class names to the component types that content may create. AddAssembly scans an
 * assembly and passes each suitable type to Add, so scanned and single types meet the same name
 * check before Find can return them. Scan results are shared by all instances, but each instance
 * has its own name table.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Content;

/// <summary>
/// The component types templates may name in <c>"type"</c>: the concrete component classes of the registered
/// assemblies, by simple class name. Nothing outside this list can be created from content.
/// </summary>
internal sealed class ComponentTypes
{
    static readonly ConcurrentDictionary<Assembly, Type[]> ByAssembly = new();

    readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    public void AddAssembly(Assembly assembly)
    {
        // Filtering inside the scan matters, because Add throws on an unsuitable type instead of
        // skipping it.
        foreach (Type t in ByAssembly.GetOrAdd(assembly, static a => [.. LoadableTypes(a).Where(IsCreatable)]))
        {
            Add(t);
        }
    }

    public void Add(Type type)
    {
        if (!IsCreatable(type))
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component class with a parameterless constructor", nameof(type));
        }

        // Adding the same type again is harmless; only a different type with an equal simple name,
        // even from another namespace, is refused.
        if (_byName.TryGetValue(type.Name, out Type? other) && other != type)
        {
            throw new InvalidOperationException($"two component types are named '{type.Name}': {other.FullName} and {type.FullName}");
        }

        _byName[type.Name] = type;
    }

    public Type? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>
    /// A non-public parameterless constructor is enough. Open generic types are ruled out because
    /// they can't be instantiated.
    /// </summary>
    static bool IsCreatable(Type t) =>
        typeof(Component).IsAssignableFrom(t) && t != typeof(Transform) && !t.IsAbstract && !t.ContainsGenericParameters
        && !t.IsDefined(typeof(CompilerGeneratedAttribute))
        && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    static IEnumerable<Type> LoadableTypes(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types holds null for each type that failed to load; OfType drops those and keeps the
            // rest.
            return e.Types.OfType<Type>();
        }
    }
}
