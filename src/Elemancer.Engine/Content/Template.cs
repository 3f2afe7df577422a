using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Content;

/// <summary>
/// A parsed, checked scene-object template, ready to instantiate without parsing. Load one with
/// <see cref="ContentLibrary.Load{T}"/> and instantiate it with <see cref="World.Instantiate(Template, Transform?)"/>.
/// </summary>
public sealed class Template
{
    TemplateNode[] _nodes = [];
    int _componentCount;

    internal Template(string path, string file)
    {
        Path = path;
        File = file;
    }

    /// <summary>The resource path ("Powers/Spell_Meteor").</summary>
    public string Path { get; }

    /// <summary>Number of objects in one instance (the root, its descendants, included templates' objects).</summary>
    public int ObjectCount => _nodes.Length;

    /// <summary>The file, relative to the content root.</summary>
    public string File { get; }

    /// <summary>Number of components of type <typeparamref name="T"/> (or derived from it) in one instance.</summary>
    public int Count<T>() => _nodes.Sum(n => n.Components.Count(c => c.Type.IsAssignableTo(typeof(T))));

    internal TemplateState State { get; private set; }

    internal IReadOnlyList<ContentError> Errors { get; private set; } = [];

    /// <summary>The objects in depth-first order, the root first; each names its parent by an offset back.</summary>
    internal IReadOnlyList<TemplateNode> Nodes => _nodes;

    internal void BeginParse() => State = TemplateState.Parsing;

    internal void Complete(TemplateNode[] nodes)
    {
        _nodes = nodes;
        _componentCount = nodes.Sum(n => n.Components.Length);
        State = TemplateState.Ready;
    }

    internal void Fail(IReadOnlyList<ContentError> errors)
    {
        Errors = errors;
        State = TemplateState.Failed;
    }

    /// <summary>Builds the hierarchy under <paramref name="parent"/> while the world holds back lifecycle steps.</summary>
    internal SceneObject Build(World world, Transform? parent)
    {
        if (State != TemplateState.Ready)
        {
            throw State == TemplateState.Failed
                ? new ContentException(Errors)
                : new InvalidOperationException($"template '{Path}' is instantiated before it has finished loading");
        }

        // First every object and component, so that "#" references can point anywhere in the hierarchy; then the fields.
        TemplateNode[] nodes = _nodes;
        var objects = new SceneObject[nodes.Length];
        var components = new Component[_componentCount];
        int slot = 0;
        for (int i = 0; i < nodes.Length; i++)
        {
            TemplateNode node = nodes[i];
            SceneObject obj = world.CreateObject(node.Name, i == 0 ? parent : objects[i + node.ParentOffset].Transform);
            node.Apply(obj);
            objects[i] = obj;
            foreach (TemplateComponent part in node.Components)
            {
                components[slot++] = part.AddTo(world, obj);
            }
        }

        slot = 0;
        for (int i = 0; i < nodes.Length; i++)
        {
            foreach (TemplateComponent part in nodes[i].Components)
            {
                part.SetFields(components[slot], new BuildContext(objects, components, i, slot));
                slot++;
            }
        }

        return objects[0];
    }

    public override string ToString() => Path;
}

internal enum TemplateState
{
    Unloaded,
    Parsing,
    Ready,
    Failed,
}
