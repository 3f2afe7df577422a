using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Content;

/// <summary>The objects and components of one template instance being built, and whose field is being set.</summary>
internal readonly struct BuildContext(SceneObject[] objects, Component[] components, int node, int slot)
{
    public SceneObject[] Objects { get; } = objects;

    public Component[] Components { get; } = components;

    /// <summary>Index of the object that owns the field being set.</summary>
    public int Node { get; } = node;

    /// <summary>Index of the component that owns the field being set.</summary>
    public int Slot { get; } = slot;
}

/// <summary>A field value of a template, converted at load: each instance gets it without any parsing.</summary>
internal abstract class TemplateValue
{
    /// <summary>True when every instance may share the same value (it is immutable or a shared resource).</summary>
    public virtual bool IsConstant => false;

    public abstract object? Produce(in BuildContext context);

    /// <summary>Compiles, ahead of the first instance, whatever producing the value will call.</summary>
    public virtual void Prepare()
    {
    }

    protected static void PrepareAll(TemplateValue[] items)
    {
        foreach (TemplateValue item in items)
        {
            item.Prepare();
        }
    }
}

/// <summary>A shared value: a number, a string, a boxed struct (unboxed into the field, so a copy), a resource.</summary>
internal sealed class ConstantValue(object? value) : TemplateValue
{
    public static readonly ConstantValue Null = new(null);

    public override bool IsConstant => true;

    public object? Value { get; } = value;

    public override object? Produce(in BuildContext context) => Value;

    public override void Prepare() => (Value as Template)?.Prepare();
}

/// <summary>A fresh instance of a nested data class (or a struct holding fresh values), filled member by member.</summary>
internal sealed class NestedValue(SerialType type, (SerialMember Member, TemplateValue Value)[] members) : TemplateValue
{
    public override object? Produce(in BuildContext context)
    {
        object instance = type.Create();
        foreach ((SerialMember member, TemplateValue value) in members)
        {
            member.Set(instance, value.Produce(context));
        }

        return instance;
    }

    public override void Prepare() => TemplateComponent.Prepare(type, members);
}

internal enum ReferenceTarget
{
    Object,
    Transform,
    Component,
}

/// <summary>
/// A "#Child/Path" reference into the same template. It is kept as an offset from the object (or component)
/// that owns the field, so a template included in another keeps its references valid wherever it lands.
/// </summary>
internal sealed class ReferenceValue(ReferenceTarget target) : TemplateValue
{
    public ReferenceTarget Target { get; } = target;

    /// <summary>Offset of the target object from the owning object, or of the target component from the owning component.</summary>
    public int Offset { get; set; }

    public override object? Produce(in BuildContext context) => Target switch
    {
        ReferenceTarget.Object => context.Objects[context.Node + Offset],
        ReferenceTarget.Transform => context.Objects[context.Node + Offset].Transform,
        _ => context.Components[context.Slot + Offset],
    };
}

sealed class ArrayValue<T>(TemplateValue[] items) : TemplateValue
{
    public override object? Produce(in BuildContext context)
    {
        var array = new T[items.Length];
        for (int i = 0; i < array.Length; i++)
        {
            array[i] = (T)items[i].Produce(context)!;
        }

        return array;
    }

    public override void Prepare() => PrepareAll(items);
}

sealed class ArrayCloneValue<T>(T[] prototype) : TemplateValue
{
    public override object? Produce(in BuildContext context) => prototype.Clone();
}

sealed class ListValue<T>(TemplateValue[] items) : TemplateValue
{
    public override object? Produce(in BuildContext context)
    {
        var list = new List<T>(items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            list.Add((T)items[i].Produce(context)!);
        }

        return list;
    }

    public override void Prepare() => PrepareAll(items);
}

sealed class ListCloneValue<T>(T[] prototype) : TemplateValue
{
    public override object? Produce(in BuildContext context) => new List<T>(prototype);
}
