/*
 * Bridges from an element type known only at run time to generic code. ContainerHelpers.Of builds
 * the ContainerHelpers<T> for that type by reflection and caches it; callers then use it through
 * the interface to get template values and copiers for arrays and lists.
 */
using System.Collections.Concurrent;

namespace Elemancer.Engine.Content;

/// <summary>Typed array and list handling for one element type, made once per type so that no step boxes arrays or reflects.</summary>
internal interface IContainerHelpers
{
    TemplateValue Array(TemplateValue[] items);

    TemplateValue List(TemplateValue[] items);

    /// <summary>Copies an array, its elements shared (<paramref name="element"/> null) or copied.</summary>
    ValueCopier ArrayCopier(ValueCopier? element);

    ValueCopier ListCopier(ValueCopier? element);
}

internal static class ContainerHelpers
{
    static readonly ConcurrentDictionary<Type, IContainerHelpers> Cache = new();

    /// <summary>
    /// Threads racing on a new type may each create a helper, but GetOrAdd hands all of them the
    /// one stored.
    /// </summary>
    public static IContainerHelpers Of(Type element) =>
        Cache.GetOrAdd(element, static t => (IContainerHelpers)Activator.CreateInstance(typeof(ContainerHelpers<>).MakeGenericType(t))!);
}

sealed class ContainerHelpers<T> : IContainerHelpers
{
    public TemplateValue Array(TemplateValue[] items)
    {
        // When every item is constant, the elements are converted once into a prototype; one
        // non-constant item keeps the whole item list instead. No items counts as constant.
        if (!AllConstant(items))
        {
            return new ArrayValue<T>(items);
        }

        T[] prototype = Prototype(items);
        // An empty array has no element to change, so one instance can be shared; an empty list
        // could still grow and goes through ListCloneValue.
        return prototype.Length == 0 ? new ConstantValue(System.Array.Empty<T>()) : new ArrayCloneValue<T>(prototype);
    }

    public TemplateValue List(TemplateValue[] items) => AllConstant(items) ? new ListCloneValue<T>(Prototype(items)) : new ListValue<T>(items);

    public ValueCopier ArrayCopier(ValueCopier? element) => element is null ? new ArrayCloneCopier<T>() : new ArrayMapCopier<T>(element);

    public ValueCopier ListCopier(ValueCopier? element) => element is null ? new ListCloneCopier<T>() : new ListMapCopier<T>(element);

    static bool AllConstant(TemplateValue[] items) => System.Array.TrueForAll(items, static i => i.IsConstant);

    /// <summary>
    /// Call only after AllConstant. The cast unboxes, so a value type must match T exactly: a boxed
    /// int fails for long.
    /// </summary>
    static T[] Prototype(TemplateValue[] items) => System.Array.ConvertAll(items, static i => (T)((ConstantValue)i).Value!);
}
