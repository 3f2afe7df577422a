using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Content;

/// <summary>The originals of a copied hierarchy (objects, transforms, components) and their copies.</summary>
internal sealed class CopyMap() : Dictionary<object, object>(ReferenceEqualityComparer.Instance)
{
    /// <summary>The copy of <paramref name="value"/> when it belongs to the copied hierarchy, else the value itself.</summary>
    public object? Remap(object? value) => value is not null && TryGetValue(value, out object? copy) ? copy : value;
}

/// <summary>Copies one member value of an object being copied.</summary>
internal abstract class ValueCopier
{
    public abstract object? Copy(object? value, CopyMap map);
}

/// <summary>An object or component reference: into the copies when it points inside the copied hierarchy.</summary>
internal sealed class ReferenceCopier : ValueCopier
{
    public static readonly ReferenceCopier Instance = new();

    public override object? Copy(object? value, CopyMap map) => map.Remap(value);
}

/// <summary>A nested data class (always a fresh instance) or a struct holding references or containers.</summary>
internal sealed class NestedCopier(SerialType type) : ValueCopier
{
    Action<object, object>? _copyShared;
    (SerialMember Member, ValueCopier Copier)[] _copied = [];

    /// <summary>Fills in the member plan (set after construction so that a class may contain itself); structs need no shared step.</summary>
    public void Plan(Action<object, object>? copyShared, (SerialMember, ValueCopier)[] copied)
    {
        _copyShared = copyShared;
        _copied = copied;
    }

    public override object? Copy(object? value, CopyMap map)
    {
        if (value is null)
        {
            return null;
        }

        // A struct arrives as a fresh box already holding the shared members; a class gets a new instance.
        object target = value;
        if (!type.Type.IsValueType)
        {
            target = type.Create();
            _copyShared!(value, target);
        }

        CopyMembers(_copied, value, target, map);
        return target;
    }

    internal static void CopyMembers((SerialMember Member, ValueCopier Copier)[] members, object from, object to, CopyMap map)
    {
        foreach ((SerialMember member, ValueCopier copier) in members)
        {
            member.Set(to, copier.Copy(member.Get(from), map));
        }
    }
}

/// <summary>
/// A shared asset (a material): the content's named instance stays shared by the copies; an instance of the object's
/// own (written out in a template, or made in code) is copied like nested data, so each copy has its own.
/// </summary>
internal sealed class AssetCopier(NestedCopier own, Func<object, bool> isNamed) : ValueCopier
{
    public override object? Copy(object? value, CopyMap map) => value is null || isNamed(value) ? value : own.Copy(value, map);
}

sealed class ArrayCloneCopier<T> : ValueCopier
{
    public override object? Copy(object? value, CopyMap map) => value is T[] { Length: > 0 } a ? a.Clone() : value;
}

sealed class ArrayMapCopier<T>(ValueCopier element) : ValueCopier
{
    public override object? Copy(object? value, CopyMap map)
    {
        if (value is not T[] source)
        {
            return null;
        }

        var array = new T[source.Length];
        for (int i = 0; i < array.Length; i++)
        {
            array[i] = (T)element.Copy(source[i], map)!;
        }

        return array;
    }
}

sealed class ListCloneCopier<T> : ValueCopier
{
    public override object? Copy(object? value, CopyMap map) => value is List<T> list ? new List<T>(list) : null;
}

sealed class ListMapCopier<T>(ValueCopier element) : ValueCopier
{
    public override object? Copy(object? value, CopyMap map)
    {
        if (value is not List<T> source)
        {
            return null;
        }

        var list = new List<T>(source.Count);
        foreach (T item in source)
        {
            list.Add((T)element.Copy(item, map)!);
        }

        return list;
    }
}

/// <summary>How to copy the members of one component type: the shared ones in one compiled step, the rest one by one.</summary>
internal sealed class ComponentCopyPlan(SerialType type, Action<object, object> copyShared, (SerialMember, ValueCopier)[] copied)
{
    public Component Create() => type.CanCreate
        ? (Component)type.Create()
        : throw new InvalidOperationException($"{type.Type.Name} cannot be copied: it has no parameterless constructor");

    public void CopyMembers(Component from, Component to, CopyMap map)
    {
        copyShared(from, to);
        NestedCopier.CopyMembers(copied, from, to, map);
    }
}

/// <summary>The copy plans of one content library, compiled once per type.</summary>
internal sealed class CopyPlans(ValueShapes shapes, Func<Type, bool> isAssetType, Func<object, bool> isNamedAsset)
{
    readonly Dictionary<Type, ComponentCopyPlan> _components = [];
    readonly Dictionary<Type, NestedCopier?> _nested = [];

    public ComponentCopyPlan For(Type componentType)
    {
        if (!_components.TryGetValue(componentType, out ComponentCopyPlan? plan))
        {
            SerialType type = SerialType.Of(componentType);
            (List<SerialMember> shared, (SerialMember, ValueCopier)[] copied) = Members(type);
            plan = new ComponentCopyPlan(type, type.CompileCopy(shared), copied);
            _components[componentType] = plan;
        }

        return plan;
    }

    /// <summary>The members copies share as they are, and the members copied one by one; members of other types are not copied.</summary>
    (List<SerialMember> Shared, (SerialMember, ValueCopier)[] Copied) Members(SerialType type)
    {
        var shared = new List<SerialMember>();
        var copied = new List<(SerialMember, ValueCopier)>();
        foreach (SerialMember m in type.Members)
        {
            ValueShape shape = shapes.Of(m.Type);
            if (shape.Kind == ValueKind.Unsupported)
            {
                continue;
            }

            ValueCopier? copier = CopierOf(shape);
            if (copier is null)
            {
                shared.Add(m);
            }
            else
            {
                copied.Add((m, copier));
            }
        }

        return (shared, [.. copied]);
    }

    /// <summary>The copier of a value of <paramref name="shape"/>, or null when copies share the value.</summary>
    ValueCopier? CopierOf(ValueShape shape) => shape.Kind switch
    {
        ValueKind.SceneObject or ValueKind.Component => ReferenceCopier.Instance,
        ValueKind.Array => shape.Containers!.ArrayCopier(CopierOf(shape.Element!)),
        ValueKind.List => shape.Containers!.ListCopier(CopierOf(shape.Element!)),
        ValueKind.Nested => NestedCopierOf(shape.Nested!),
        ValueKind.Resource when isAssetType(shape.Type) && NestedCopierOf(SerialType.Of(shape.Type)) is { } own => new AssetCopier(own, isNamedAsset),
        _ => null,
    };

    NestedCopier? NestedCopierOf(SerialType type)
    {
        if (_nested.TryGetValue(type.Type, out NestedCopier? known))
        {
            return known;
        }

        var copier = new NestedCopier(type);
        _nested[type.Type] = copier;
        (List<SerialMember> shared, (SerialMember, ValueCopier)[] copied) = Members(type);
        if (!type.Type.IsValueType)
        {
            copier.Plan(type.CompileCopy(shared), copied);
            return copier;
        }

        // A struct comes out of its getter as a copy already; only its references and containers need work, if any.
        _nested[type.Type] = copied.Length == 0 ? null : copier;
        copier.Plan(null, copied);
        return _nested[type.Type];
    }
}
