using System.Numerics;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Content;

/// <summary>What kind of value a member holds, as far as templates and object copies are concerned.</summary>
internal enum ValueKind
{
    Unsupported,
    Bool,
    Int,
    Long,
    Float,
    Double,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    LayerMask,
    SceneObject,
    Component,
    Resource,
    Array,
    List,
    Nested,
}

/// <summary>The kind of a member type, with its element (arrays, lists) or its members (nested data).</summary>
internal sealed class ValueShape
{
    public ValueShape(Type type, ValueKind kind, ValueShape? element = null)
    {
        Type = type;
        Kind = kind;
        Element = element;
        Containers = element is null ? null : ContainerHelpers.Of(element.Type);
        Nested = kind == ValueKind.Nested ? SerialType.Of(type) : null;
    }

    public Type Type { get; }

    public ValueKind Kind { get; }

    public ValueShape? Element { get; }

    /// <summary>Typed array and list helpers of the element type (arrays and lists only).</summary>
    public IContainerHelpers? Containers { get; }

    public SerialType? Nested { get; }
}

/// <summary>Classifies member types once per content library (which resource types exist depends on its loaders).</summary>
internal sealed class ValueShapes(Func<Type, bool> isResource)
{
    static readonly Dictionary<Type, ValueKind> Simple = new()
    {
        [typeof(bool)] = ValueKind.Bool,
        [typeof(int)] = ValueKind.Int,
        [typeof(long)] = ValueKind.Long,
        [typeof(float)] = ValueKind.Float,
        [typeof(double)] = ValueKind.Double,
        [typeof(string)] = ValueKind.String,
        [typeof(Vector2)] = ValueKind.Vector2,
        [typeof(Vector3)] = ValueKind.Vector3,
        [typeof(Vector4)] = ValueKind.Vector4,
        [typeof(Quaternion)] = ValueKind.Quaternion,
        [typeof(Color)] = ValueKind.Color,
        [typeof(LayerMask)] = ValueKind.LayerMask,
        [typeof(SceneObject)] = ValueKind.SceneObject,
    };

    readonly Dictionary<Type, ValueShape> _cache = [];

    public ValueShape Of(Type type)
    {
        if (!_cache.TryGetValue(type, out ValueShape? shape))
        {
            shape = Classify(type);
            _cache[type] = shape;
        }

        return shape;
    }

    ValueShape Classify(Type t)
    {
        if (Simple.TryGetValue(t, out ValueKind kind))
        {
            return new ValueShape(t, kind);
        }

        if (t.IsEnum)
        {
            return new ValueShape(t, ValueKind.Enum);
        }

        if (typeof(Component).IsAssignableFrom(t))
        {
            return new ValueShape(t, ValueKind.Component);
        }

        if (isResource(t))
        {
            return new ValueShape(t, ValueKind.Resource);
        }

        if (t.IsArray && t.GetArrayRank() == 1)
        {
            return Container(t, ValueKind.Array, t.GetElementType()!);
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Container(t, ValueKind.List, t.GetGenericArguments()[0]);
        }

        return new ValueShape(t, IsNestedData(t) ? ValueKind.Nested : ValueKind.Unsupported);
    }

    ValueShape Container(Type t, ValueKind kind, Type element)
    {
        ValueShape e = Of(element);
        return e.Kind == ValueKind.Unsupported ? new ValueShape(t, ValueKind.Unsupported) : new ValueShape(t, kind, e);
    }

    /// <summary>A plain data class or struct of our own (framework types such as dictionaries are not data to us).</summary>
    static bool IsNestedData(Type t) =>
        !t.IsAbstract && !t.IsInterface && !t.IsPrimitive && !t.IsPointer && !t.IsByRef && !t.IsByRefLike && !t.ContainsGenericParameters
        && !typeof(Delegate).IsAssignableFrom(t)
        && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && SerialType.Of(t).CanCreate;
}
