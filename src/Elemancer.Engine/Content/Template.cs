using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Content;

/// <summary>
/// A parsed, checked scene-object template, ready to instantiate without parsing. Load one with
/// <see cref="ContentLibrary.Load{T}"/> and instantiate it with <see cref="World.Instantiate(Template, Transform?)"/>.
/// </summary>
/// <remarks>
/// <para>
/// A template file is one JSON object: <c>name</c> (the file's name when left out at the root), <c>tag</c>,
/// <c>layer</c>, <c>active</c>, <c>position</c>, <c>rotation</c> (Euler degrees), <c>scale</c> (three numbers or
/// one), <c>components</c> (each <c>{ "type": "ClassName", "field": value, ... }</c>, with <c>"enabled"</c> for a
/// behaviour) and <c>children</c>. A field is named as declared or with its first letter lowered; <c>"@Path"</c>
/// names a resource, <c>"#Child/Path"</c> an object (or a component of the field's type on it) of this file,
/// <c>"#"</c> its root.
/// </para>
/// <para>
/// An object <c>{ "template": "@Path", ... }</c> is an instance of another template, at a file's root too. Beside
/// <c>template</c> it takes the root's <c>name</c> (the included root's when left out, even at a file's root),
/// <c>active</c> flag and pose, and changes to the fields of the components it brings in, which the included file
/// does not see:
/// </para>
/// <code>
/// { "template": "@Buttons/Element", "name": "Fire",
///   "with": { "ActionHands": { "actionType": "FIRE" }, "Locked/Level/Text": { "Content": "Lv. 4" } } }
/// { "template": "@Placeholders/Grunt", "position": [-2, 0, 15], "set": 0 }
/// </code>
/// <para>
/// Under <c>with</c>, each key names a component by its class name, on the included root (<c>"ActionHands"</c>) or
/// on an object below it by its path (<c>"Locked/Level/Text"</c>); its value sets fields (and <c>enabled</c>) as a
/// component block does, each replacing that field's whole value. A field of one of the root's components may
/// also stand beside the include's own keys, as <c>set</c> does above; those keys come first (a field called
/// <c>name</c> is changed under <c>with</c>). References in a change point into the file that writes it. An
/// unknown object, component or field, a component of which the object has several, a field of several root
/// components, and a field changed twice are errors naming the file and the place.
/// </para>
/// </remarks>
public sealed class Template
{
    TemplateNode[] _nodes = [];
    int _componentCount;
    bool _prepared;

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

    /// <summary>Whether <see cref="Prepare"/> has run on this template.</summary>
    internal bool IsPrepared => _prepared;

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

    /// <summary>
    /// Pays ahead the first-use costs of instantiating this template and the templates its fields name (the
    /// compiled constructor calls and field setters), so that a game can do it while a level loads rather than in
    /// the frame the first instance lands. Changes nothing an instance does; a second call costs nothing.
    /// </summary>
    public void Prepare()
    {
        if (_prepared || State != TemplateState.Ready)
        {
            return;
        }

        _prepared = true;
        foreach (TemplateNode node in _nodes)
        {
            foreach (TemplateComponent part in node.Components)
            {
                part.Prepare();
            }
        }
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

    /// <summary>The template's resource path.</summary>
    public override string ToString() => Path;
}

internal enum TemplateState
{
    Unloaded,
    Parsing,
    Ready,
    Failed,
}
