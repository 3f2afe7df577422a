using System.Numerics;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Content;

/// <summary>One object of a template: its own settings and components, and where its parent is.</summary>
internal sealed record TemplateNode
{
    public required string Name { get; init; }

    public string? Tag { get; init; }

    public int Layer { get; init; }

    public bool Active { get; init; } = true;

    public Vector3? Position { get; init; }

    public Quaternion? Rotation { get; init; }

    public Vector3? Scale { get; init; }

    /// <summary>The parent's index minus this node's index (negative); unused for the root.</summary>
    public int ParentOffset { get; init; }

    public TemplateComponent[] Components { get; init; } = [];

    /// <summary>Sets the object's own settings; called before any child exists, so deactivating is cheap and silent.</summary>
    public void Apply(SceneObject obj)
    {
        if (!Active)
        {
            obj.SetActive(false);
        }

        if (Tag is not null)
        {
            obj.Tag = Tag;
        }

        obj.Layer = Layer;
        if (Position is { } p)
        {
            obj.Transform.LocalPosition = p;
        }

        if (Rotation is { } r)
        {
            obj.Transform.LocalRotation = r;
        }

        if (Scale is { } s)
        {
            obj.Transform.LocalScale = s;
        }
    }
}

/// <summary>One component of a template object: its type, enabled flag and converted field values.</summary>
internal sealed class TemplateComponent(SerialType type, bool enabled, (SerialMember Member, TemplateValue Value)[] fields)
{
    public Type Type => type.Type;

    public SerialType Serial => type;

    public Component AddTo(World world, SceneObject obj)
    {
        var component = (Component)type.Create();
        if (!enabled)
        {
            ((Behaviour)component).SetEnabledSilently(false);
        }

        return world.AddComponent(obj, component);
    }

    /// <summary>This component with its enabled flag (when given) and the fields in <paramref name="changes"/> changed.</summary>
    public TemplateComponent With(bool? enable, IEnumerable<(SerialMember Member, TemplateValue Value)> changes)
    {
        List<(SerialMember Member, TemplateValue Value)> merged = [.. fields];
        foreach ((SerialMember Member, TemplateValue Value) change in changes)
        {
            int at = merged.FindIndex(f => f.Member == change.Member);
            if (at >= 0)
            {
                merged[at] = change;
            }
            else
            {
                merged.Add(change);
            }
        }

        return new TemplateComponent(type, enable ?? enabled, [.. merged]);
    }

    /// <summary>Compiles this component's constructor call and its fields' setters, so that the first instance pays no compilation.</summary>
    public void Prepare() => Prepare(type, fields);

    internal static void Prepare(SerialType type, (SerialMember Member, TemplateValue Value)[] fields)
    {
        type.Prepare();
        foreach ((SerialMember member, TemplateValue value) in fields)
        {
            member.PrepareSet();
            value.Prepare();
        }
    }

    public void SetFields(Component component, in BuildContext context)
    {
        foreach ((SerialMember member, TemplateValue value) in fields)
        {
            member.Set(component, value.Produce(context));
        }
    }
}
