/*
 * Turns the JSON text of a template into a flat, depth-first array of nodes, and the JSON of a
 * plain data asset into one object. Parse first reads objects, includes and components into a tree
 * of NodeDrafts, converting field values by the shape of the member's type, then flattens the tree
 * with Layout, and only then resolves '#' references, which need final positions. ParseAsset uses
 * the same value conversion without nodes or layout. Readers report failure by recording an error
 * and returning null, and a template completes only when no error was recorded. Includes and
 * resource fields can load other templates through the library in the middle of a read, so parsing
 * is re-entrant across templates, and a template's state tells whether it is still being read.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Content;

/// <summary>
/// Reads a template file into its nodes, converting every field value once and collecting every problem
/// (file, JSON path, what is wrong) rather than stopping at the first.
/// </summary>
internal sealed class TemplateParser : ContentJsonReader
{
    /// <summary>
    /// The keys a plain object may have. "template" has no case in ReadNode's switch, because an
    /// object with that key is handed to ReadInclude before the switch is reached.
    /// </summary>
    static readonly string[] NodeKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template"];
    /// <summary>
    /// Used only for the error text in ChangeRootField. The keys ReadInclude really handles are the
    /// cases of its switch, so a new case there must be added here too.
    /// </summary>
    static readonly string[] IncludeKeys = ["template", "name", "active", "position", "rotation", "scale", "with"];
    /// <summary>
    /// The two boolean constants are shared by all the fields that Value converts, instead of one
    /// object being made per field.
    /// </summary>
    static readonly ConstantValue True = new(true);
    static readonly ConstantValue False = new(false);

    readonly ContentLibrary _library;
    /// <summary>
    /// Null when ParseAsset made the parser. Only ReadNode uses it, to name the root, and the asset
    /// path does not reach ReadNode.
    /// </summary>
    readonly Template? _template;
    /// <summary>
    /// References met while reading. Each holds the same ReferenceValue that was placed in a
    /// component's fields, so resolving it here completes the field without touching the node.
    /// </summary>
    readonly List<PendingReference> _references = [];

    TemplateParser(ContentLibrary library, Template? template, string file)
        : base(file)
    {
        _library = library;
        _template = template;
    }

    /// <summary>Parses <paramref name="json"/> into <paramref name="template"/>, which ends up ready or failed.</summary>
    public static void Parse(ContentLibrary library, Template template, string json)
    {
        // Comes before the read, because reading may load templates that point back to this one,
        // and they decide by its state whether that is a cycle.
        template.BeginParse();
        var parser = new TemplateParser(library, template, template.File);
        TemplateNode[]? nodes = parser.Read(json);
        // Both tests are needed: Read returns null when reading fails, but a reference that cannot
        // be resolved is recorded after the layout is made, so nodes can be present together with
        // errors.
        if (nodes is not null && parser.Errors.Count == 0)
        {
            template.Complete(nodes);
        }
        else
        {
            template.Fail(parser.Errors);
        }
    }

    /// <summary>
    /// Reads a file of plain data (a material, a physics material, an animator controller): one object whose keys
    /// are the members of <paramref name="type"/>, read like a field of that type in a template.
    /// </summary>
    /// <exception cref="ContentException">Every problem found, naming <paramref name="file"/> and the JSON path.</exception>
    public static object ParseAsset(ContentLibrary library, Type type, string file, string json)
    {
        var parser = new TemplateParser(library, null, file);
        object? asset = null;
        if (parser.Document(json) is { } document)
        {
            using (document)
            {
                // Value conversion needs an owner for references, but an asset has no scene
                // objects. This empty draft only fills the parameter: any reference that records
                // it is turned into an error just below, and its owner is not looked at.
                var owner = new Owner(new NodeDraft(), 0);
                TemplateValue? value = parser.Nested(document.RootElement, SerialType.Of(type), "", owner);
                if (parser._references.Count > 0)
                {
                    parser.Error("", "a shared asset cannot refer to objects ('#...')");
                }

                // Produce runs only when there are no errors, and a reference counts as one, so
                // the value holds no ReferenceValue that would have to look up objects in the
                // default context.
                asset = parser.Errors.Count == 0 ? value?.Produce(default) : null;
            }
        }

        return parser.Result(asset);
    }

    /// <summary>
    /// Returns null if the text is not a document or anything was wrong while reading; otherwise
    /// the laid-out nodes, even if resolving references then added errors.
    /// </summary>
    TemplateNode[]? Read(string json)
    {
        if (Document(json) is not { } document)
        {
            return null;
        }

        // JsonElements are views into the document and fail once it is disposed, so all reading
        // stays inside this block. Nodes and pending references keep only converted values and
        // strings.
        using (document)
        {
            NodeDraft? root = ReadNode(document.RootElement, "", isRoot: true);
            // Layout needs a complete tree. An object or component dropped because of an error
            // would shift the indexes and slots after it, and correct references to it would be
            // reported as missing.
            if (root is null || Errors.Count > 0)
            {
                return null;
            }

            var layout = new Layout();
            layout.Add(root, parent: -1);
            // Resolved after the whole layout, as a reference may name an object that comes later
            // in the file than the component holding it.
            foreach (PendingReference r in _references)
            {
                Resolve(r, layout);
            }

            return [.. layout.Nodes];
        }
    }

    /// <summary>
    /// Reads one object and, through "children", everything below it. Null means it was not an
    /// object, nested too deeply, or was an include whose template could not be used. Other errors
    /// still give a draft, so that the remaining keys are checked too; the recorded errors keep it
    /// from being laid out.
    /// </summary>
    NodeDraft? ReadNode(JsonElement e, string path, bool isRoot)
    {
        if (!Expect(e, JsonValueKind.Object, path))
        {
            return null;
        }

        // Deep children inside deep includes: an error rather than the end of the process.
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
        {
            Error(path, "objects, includes and references nest too deeply to be read");
            return null;
        }

        // An include may stand at the root or as a child. It takes no "children" or "components"
        // of its own: such a key is looked up as a field of the included root's components.
        if (e.TryGetProperty("template", out _))
        {
            return ReadInclude(e, path);
        }

        // Made before the components are read, because their references keep this draft as their
        // owner. Its Index is not known until layout, so they must hold the draft rather than a
        // number.
        var draft = new NodeDraft();
        // A root without a "name" is called after the last part of its template path:
        // "Props/Barrel" gives "Barrel". With no slash LastIndexOf returns -1, so the slice starts
        // at 0 and takes the whole path.
        string? name = isRoot ? _template!.Path[(_template.Path.LastIndexOf('/') + 1)..] : null;
        string? tag = null;
        int layer = Layers.Default;
        bool active = true;
        Vector3? position = null;
        Vector3? scale = null;
        Quaternion? rotation = null;
        var components = new List<TemplateComponent>();
        foreach (JsonProperty p in Properties(e, path, NodeKeys))
        {
            string at = Join(path, p.Name);
            switch (p.Name)
            {
                case "name":
                    name = String(p.Value, at) ?? name;
                    break;
                case "tag":
                    tag = String(p.Value, at);
                    break;
                case "layer":
                    layer = Layer(p.Value, at);
                    break;
                case "active":
                    active = Bool(p.Value, at) ?? true;
                    break;
                case "position":
                    position = Within(Vector(p.Value, at), ContentRanges.Position, at);
                    break;
                case "rotation":
                    rotation = Rotation(p.Value, at);
                    break;
                case "scale":
                    scale = Within(Scale(p.Value, at), ContentRanges.Scale, at);
                    break;
                case "components":
                    ForEachItem(p.Value, at, (item, itemPath) =>
                    {
                        // components.Count is read before the new part is added, so it is the
                        // index that part will have. References inside it need that index to find
                        // their own slot.
                        if (ReadComponent(item, itemPath, draft, components.Count) is { } part)
                        {
                            components.Add(part);
                        }
                    });
                    break;
                case "children":
                    ForEachItem(p.Value, at, (item, itemPath) =>
                    {
                        if (ReadNode(item, itemPath, isRoot: false) is { } child)
                        {
                            draft.Children.Add(child);
                        }
                    });
                    break;
            }
        }

        if (name is null)
        {
            Error(path, "an object needs a \"name\"");
        }

        // ParentOffset is left at 0 here, since indexes do not exist yet; Layout.Add writes it
        // into a copy of the node.
        draft.Node = new TemplateNode
        {
            Name = name ?? "",
            Tag = tag,
            Layer = layer,
            Active = active,
            Position = position,
            Rotation = rotation,
            Scale = scale,
            Components = [.. components],
        };
        return draft;
    }

    /// <summary>
    /// An object that is an instance of another template, with its root's name, pose or active flag changed, and
    /// fields of the components it brings changed: under "with", by component type ("Image") or by a child's path
    /// and type ("Icon/Image"); or, for a field of the root's components, by its name beside the include's own keys.
    /// </summary>
    NodeDraft? ReadInclude(JsonElement e, string path)
    {
        Template? included = null;
        string? name = null;
        bool? active = null;
        Vector3? position = null;
        Vector3? scale = null;
        Quaternion? rotation = null;
        // "with" and the root fields are only collected in the loop. Converting them needs the
        // included template's components, and the "template" key may come after them in the file.
        JsonElement? with = null;
        var rootFields = new List<JsonProperty>();
        foreach (JsonProperty p in Properties(e, path, null))
        {
            string at = Join(path, p.Name);
            switch (p.Name)
            {
                case "template":
                    included = IncludedTemplate(p.Value, at);
                    break;
                case "name":
                    name = String(p.Value, at);
                    break;
                case "active":
                    active = Bool(p.Value, at);
                    break;
                case "position":
                    position = Within(Vector(p.Value, at), ContentRanges.Position, at);
                    break;
                case "rotation":
                    rotation = Rotation(p.Value, at);
                    break;
                case "scale":
                    scale = Within(Scale(p.Value, at), ContentRanges.Scale, at);
                    break;
                case "with":
                    with = p.Value;
                    break;
                default:
                    rootFields.Add(p);
                    break;
            }
        }

        // IncludedTemplate has already recorded why. Without its nodes, the changes cannot be
        // checked against any component, so they are left unread.
        if (included is null)
        {
            return null;
        }

        // The array is copied because the included template keeps using its own. Its nodes are
        // immutable records, so a change puts a new record in this copy and does not affect the
        // template or its other includes.
        TemplateNode[] nodes = [.. included.Nodes];
        TemplateNode root = nodes[0];
        nodes[0] = root with
        {
            Name = name ?? root.Name,
            Active = active ?? root.Active,
            Position = position ?? root.Position,
            Rotation = rotation ?? root.Rotation,
            Scale = scale ?? root.Scale,
        };
        // The draft holds the same array that the changes below write to, so what they replace
        // after this point is still seen by the layout.
        var draft = new NodeDraft { Included = nodes };
        // One set covers both ways of changing a field. With "with": {"Image": {"size": 2}} and
        // also "size": 3 beside it, the second Add finds the same node, component and member and
        // the change is reported.
        var changed = new HashSet<(int Node, int Component, SerialMember Member)>();
        if (with is { } changes && Expect(changes, JsonValueKind.Object, Join(path, "with")))
        {
            foreach (JsonProperty p in Properties(changes, Join(path, "with"), null))
            {
                string at = Join(Join(path, "with"), p.Name);
                if (ChangedComponent(p.Name, at, nodes, included.Path) is { } target && Expect(p.Value, JsonValueKind.Object, at))
                {
                    // The changed component may sit on an object deeper in the include. Its index
                    // there is passed as Below, so for node 3 of the include a reference counts
                    // from the draft's index plus 3.
                    SerialType serial = nodes[target.Node].Components[target.Component].Serial;
                    (bool? enabled, List<(SerialMember, TemplateValue)> fields) = ReadFields(p.Value, at, serial, new Owner(draft, target.Component, target.Node), skip: null);
                    Change(nodes, target, enabled, fields, at, changed);
                }
            }
        }

        foreach (JsonProperty p in rootFields)
        {
            ChangeRootField(p, Join(path, p.Name), draft, changed);
        }

        // Taken only after all changes, because Change replaces nodes[0] when it alters a
        // component of the root. Layout.Add places this node, not nodes[0], so an earlier read
        // would lose those changes.
        draft.Node = nodes[0];
        return draft;
    }

    /// <summary>The component a key of "with" names: "Type" on the included root, "Child/Path/Type" on an object below it.</summary>
    (int Node, int Component)? ChangedComponent(string key, string path, TemplateNode[] nodes, string template)
    {
        // Splits at the last slash: "Icon/Image" gives type "Image" on the object "Icon". Without
        // a slash the index is -1, so the type name is the whole key and the node is the root, 0.
        int slash = key.LastIndexOf('/');
        string typeName = key[(slash + 1)..];
        int node = slash < 0 ? 0 : Find(nodes, key[..slash]);
        if (node < 0)
        {
            Error(path, $"'{template}' has no object '{Log.Quote(key[..slash])}'");
            return null;
        }

        Type? type = _library.ComponentTypes.Find(typeName);
        if (type is null)
        {
            Error(path, $"unknown component type '{Log.Quote(typeName)}'");
            return null;
        }

        // Compares exact types, so naming a base class does not match a derived component, unlike
        // a '#' reference, which accepts one. More than one match is an error rather than a choice
        // of the first.
        int[] found = [.. nodes[node].Components.Select((part, i) => part.Type == type ? i : -1).Where(i => i >= 0)];
        if (found.Length != 1)
        {
            string where = slash < 0 ? $"the root of '{template}'" : $"'{Log.Quote(key[..slash])}' in '{template}'";
            Error(path, found.Length == 0 ? $"{where} has no {typeName} component" : $"{where} has {found.Length} {typeName} components, so which one is meant is unclear");
            return null;
        }

        return (node, found[0]);
    }

    /// <summary>A key beside an include's own: a field of one of the included root's components.</summary>
    void ChangeRootField(JsonProperty p, string path, NodeDraft draft, HashSet<(int, int, SerialMember)> changed)
    {
        // ReadInclude is the only caller and sets Included before it calls, so it is not null
        // here.
        TemplateNode[] nodes = draft.Included!;
        TemplateComponent[] parts = nodes[0].Components;
        // Indexes of the root's components that have a member of this name. Exactly one must
        // remain: none means a mistyped key, several means the short form cannot tell which
        // component is meant.
        int[] owners = [.. parts.Select((part, i) => part.Serial.Find(p.Name) is null ? -1 : i).Where(i => i >= 0)];
        if (owners.Length != 1)
        {
            Error(path, owners.Length == 0
                ? $"unknown key (expected one of {string.Join(", ", IncludeKeys)}, or a field of the included root's components: {string.Join(", ", parts.Select(part => part.Type.Name).DefaultIfEmpty("it has none"))})"
                : $"'{Log.Quote(p.Name)}' is a field of several of the included root's components ({string.Join(", ", owners.Select(i => parts[i].Type.Name))}): name the component under \"with\"");
            return;
        }

        SerialMember member = parts[owners[0]].Serial.Find(p.Name)!;
        // The owner leaves Below at 0, since these fields belong to the included root itself. A
        // null value has had its error recorded by Value.
        if (Value(p.Value, member.Type, path, new Owner(draft, owners[0])) is { } value && InRange(member, value, path))
        {
            Change(nodes, (0, owners[0]), null, [(member, value)], path, changed);
        }
    }

    /// <summary>Replaces a component of <paramref name="nodes"/> by itself with <paramref name="fields"/> changed; a field changed twice is an error.</summary>
    void Change(TemplateNode[] nodes, (int Node, int Component) target, bool? enabled, List<(SerialMember Member, TemplateValue Value)> fields, string path, HashSet<(int, int, SerialMember)> changed)
    {
        foreach ((SerialMember member, _) in fields)
        {
            if (!changed.Add((target.Node, target.Component, member)))
            {
                Error(path, $"changes {member.Name} a second time (once beside the include's keys, once under \"with\")");
            }
        }

        // The component array is still the one the included template holds, as copying a node
        // record copies only the reference to it. It is therefore copied before an entry is
        // replaced. The number and order of components stay the same, so slot offsets already
        // resolved inside the include remain right.
        TemplateComponent[] parts = [.. nodes[target.Node].Components];
        parts[target.Component] = parts[target.Component].With(enabled, fields);
        nodes[target.Node] = nodes[target.Node] with { Components = parts };
    }

    Template? IncludedTemplate(JsonElement e, string path)
    {
        if (ResourcePath(e, path) is not { } target)
        {
            return null;
        }

        Template? t = FindTemplate(target, path);
        if (t is null)
        {
            return null;
        }

        // Must be tested before Loaded. An include copies finished nodes, and a template in this
        // state has none yet. If A includes B and B includes A, reading A parses B, which finds A
        // still being parsed and stops here; so does a template that includes itself.
        if (t.State == TemplateState.Parsing)
        {
            Error(path, $"including '{Log.Quote(target)}' makes a cycle: it includes or refers to this template, directly or through others");
            return null;
        }

        return Loaded(t, path) ? t : null;
    }

    TemplateComponent? ReadComponent(JsonElement e, string path, NodeDraft owner, int index)
    {
        if (!Expect(e, JsonValueKind.Object, path))
        {
            return null;
        }

        // The type is looked up ahead of the other keys, wherever it stands in the object, because
        // it decides which fields exist and how their values are converted.
        if (!e.TryGetProperty("type", out JsonElement typeName))
        {
            Error(path, "a component needs a \"type\"");
            return null;
        }

        if (String(typeName, Join(path, "type")) is not { } name)
        {
            return null;
        }

        Type? type = _library.ComponentTypes.Find(name);
        if (type is null)
        {
            Error(Join(path, "type"), $"unknown component type '{Log.Quote(name)}' (a type is the class name of a component of a registered assembly)");
            return null;
        }

        SerialType serial = SerialType.Of(type);
        (bool? enabled, List<(SerialMember, TemplateValue)> fields) = ReadFields(e, path, serial, new Owner(owner, index), skip: "type");
        // In a component's own block a missing flag means enabled. Only an include's change keeps
        // the null, which there means "leave as it was".
        return new TemplateComponent(serial, enabled ?? true, [.. fields]);
    }

    /// <summary>
    /// The "enabled" flag (null when not given) and the field values of a component block, or of an include's change
    /// to a component; <paramref name="skip"/> is a key read elsewhere.
    /// </summary>
    (bool? Enabled, List<(SerialMember, TemplateValue)> Fields) ReadFields(JsonElement e, string path, SerialType serial, Owner owner, string? skip)
    {
        bool? enabled = null;
        var fields = new List<(SerialMember, TemplateValue)>();
        foreach (JsonProperty p in Properties(e, path, null))
        {
            string at = Join(path, p.Name);
            // Passed over only for a component's own block, where "type" chooses the class. Under
            // "with" the skip key is null, so every key other than "enabled" is looked up as a
            // field.
            if (p.Name == skip)
            {
                continue;
            }

            if (p.Name == "enabled")
            {
                // TemplateComponent.AddTo casts to Behaviour when the flag is false. This error
                // stops the template from completing, so a disabled component that is not a
                // Behaviour does not get that far.
                if (!typeof(Behaviour).IsAssignableFrom(serial.Type))
                {
                    Error(at, $"{serial.Type.Name} has no enabled flag");
                }

                enabled = Bool(p.Value, at) ?? true;
                continue;
            }

            SerialMember? member = serial.Find(p.Name);
            if (member is null)
            {
                Error(at, $"{serial.Type.Name} has no field '{Log.Quote(p.Name)}'");
            }
            else if (Value(p.Value, member.Type, at, owner) is { } value && InRange(member, value, at))
            {
                fields.Add((member, value));
            }
        }

        return (enabled, fields);
    }

    /// <summary>Converts a field value by the member's type; null (with an error recorded) when it does not fit.</summary>
    TemplateValue? Value(JsonElement e, Type type, string path, Owner owner)
    {
        ValueShape shape = _library.Shapes.Of(type);
        // JSON null is a proper value for reference types and becomes the shared null constant,
        // which differs from a null result meaning failure. Value types refuse it. Unsupported
        // types go on to the switch, so that their message names the type and not the null.
        if (e.ValueKind == JsonValueKind.Null && shape.Kind != ValueKind.Unsupported)
        {
            return type.IsValueType ? Mismatch(e, Expected(shape), path) : ConstantValue.Null;
        }

        switch (shape.Kind)
        {
            case ValueKind.Bool:
                return Bool(e, path) is { } b ? (b ? True : False) : null;
            case ValueKind.Int:
                // The bounds passed to Whole make the narrowing cast lossless. The cast is needed
                // because the constant stores a boxed value, and a boxed long is not an int.
                return Whole(e, path, int.MinValue, int.MaxValue) is { } i ? new ConstantValue((int)i) : null;
            case ValueKind.Long:
                return Whole(e, path, long.MinValue, long.MaxValue) is { } l ? new ConstantValue(l) : null;
            case ValueKind.Float:
                return Float(e, path) is { } f ? new ConstantValue(f) : null;
            case ValueKind.Double:
                return Number(e, path) is { } d ? new ConstantValue(d) : null;
            case ValueKind.String:
                return String(e, path) is { } s ? new ConstantValue(s) : null;
            case ValueKind.Enum:
                return Enum(e, type, path) is { } en ? new ConstantValue(en) : null;
            case ValueKind.Vector2:
                return Floats(e, path, 2, 2) is { } v2 ? new ConstantValue(new Vector2(v2[0], v2[1])) : null;
            case ValueKind.Vector3:
                return Vector(e, path) is { } v3 ? new ConstantValue(v3) : null;
            case ValueKind.Vector4:
                return Floats(e, path, 4, 4) is { } v4 ? new ConstantValue(new Vector4(v4[0], v4[1], v4[2], v4[3])) : null;
            case ValueKind.Quaternion:
                return Rotation(e, path) is { } q ? new ConstantValue(q) : null;
            case ValueKind.Color:
                return Colour(e, path) is { } c ? new ConstantValue(c) : null;
            case ValueKind.LayerMask:
                return Mask(e, path) is { } m ? new ConstantValue(m) : null;
            case ValueKind.SceneObject:
                return Reference(e, type, path, owner, ReferenceTarget.Object);
            case ValueKind.Component:
                // A field typed Transform, or any base type of it, receives the object's
                // transform. Other component types are searched for among the node's components
                // when references are resolved.
                return Reference(e, type, path, owner, type.IsAssignableFrom(typeof(Transform)) ? ReferenceTarget.Transform : ReferenceTarget.Component);
            case ValueKind.Resource:
                // A shared asset kind may also be written out in place, as an object of its members.
                return e.ValueKind == JsonValueKind.Object && _library.IsAssetType(type) ? Nested(e, SerialType.Of(type), path, owner) : Resource(e, type, path);
            case ValueKind.Array:
            case ValueKind.List:
                return Items(e, shape, path, owner);
            case ValueKind.Nested:
                return Nested(e, shape.Nested!, path, owner);
            default:
                Error(path, $"a field of type {TypeName(type)} cannot be set from content");
                return null;
        }
    }

    /// <summary>Whether a number of a member with a <see cref="ValueRangeAttribute"/> lies in its range; an error names the range when not.</summary>
    bool InRange(SerialMember member, TemplateValue value, string path)
    {
        // Only a single constant number is checked. Null, vectors, lists and nested objects pass,
        // as does any member without a range.
        if (member.Range is not { } range || value is not ConstantValue { Value: float or double or int or long } number)
        {
            return true;
        }

        return InBounds(number.Value, new Bounds(range.Min, range.Max), path);
    }

    /// <summary>The vector when each coordinate lies within ±<paramref name="limit"/>; otherwise null, with an error naming the range.</summary>
    Vector3? Within(Vector3? v, float limit, string path)
    {
        // Written as "not within" so that NaN is refused too: comparisons with NaN are false, and
        // a plain "greater than" test would let it through. A null vector passes on as null, its
        // error having been recorded if it was misread.
        if (v is { } x && !(Math.Abs(x.X) <= limit && Math.Abs(x.Y) <= limit && Math.Abs(x.Z) <= limit))
        {
            Error(path, $"[{x.X}, {x.Y}, {x.Z}] is out of range (each coordinate from {-limit} to {limit})");
            return null;
        }

        return v;
    }

    TemplateValue? Items(JsonElement e, ValueShape shape, string path, Owner owner)
    {
        if (!Expect(e, JsonValueKind.Array, path))
        {
            return null;
        }

        var items = new TemplateValue[e.GetArrayLength()];
        bool ok = true;
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            TemplateValue? value = Value(item, shape.Element!.Type, $"{path}[{i}]", owner);
            // Reading goes on after a bad item, so each one gets its own error with its index in
            // the path. Items with JSON null count as good, because Value returns the null
            // constant for them.
            ok &= value is not null;
            items[i++] = value!;
        }

        // items has a null entry only when ok is false, so the container is built from complete
        // values. Its kind, array or list, follows the declared type of the field.
        return !ok ? null : shape.Kind == ValueKind.Array ? shape.Containers!.Array(items) : shape.Containers!.List(items);
    }

    TemplateValue? Nested(JsonElement e, SerialType type, string path, Owner owner)
    {
        if (!Expect(e, JsonValueKind.Object, path))
        {
            return null;
        }

        // Members not named in the JSON are left out of this list, so they keep whatever the
        // type's creation gives them.
        var members = new List<(SerialMember Member, TemplateValue Value)>();
        bool ok = true;
        foreach (JsonProperty p in Properties(e, path, null))
        {
            string at = Join(path, p.Name);
            SerialMember? member = type.Find(p.Name);
            TemplateValue? value = null;
            if (member is null)
            {
                Error(at, $"{TypeName(type.Type)} has no field '{Log.Quote(p.Name)}'");
            }
            else
            {
                value = Value(p.Value, member.Type, at, owner);
            }

            ok &= value is not null;
            if (value is not null)
            {
                members.Add((member!, value));
            }
        }

        if (!ok)
        {
            return null;
        }

        // A struct of shared values is made once: each field assignment unboxes a copy of it.
        if (type.Type.IsValueType && members.TrueForAll(static m => m.Value.IsConstant))
        {
            // The struct is kept boxed so that each Set writes into the same box. Held in a typed
            // local, it would be boxed anew for each call and the changes would be lost with the
            // copies.
            object box = type.Create();
            foreach ((SerialMember member, TemplateValue value) in members)
            {
                member.Set(box, ((ConstantValue)value).Value);
            }

            return new ConstantValue(box);
        }

        // Reached by every class, and by a struct with a member that is not constant. A class made
        // once as a constant would be one object shared by all instances, and a reference has a
        // different result in each instance.
        return new NestedValue(type, [.. members]);
    }

    TemplateValue? Reference(JsonElement e, Type type, string path, Owner owner, ReferenceTarget target)
    {
        if (String(e, path) is not { } text)
        {
            return null;
        }

        if (!text.StartsWith('#'))
        {
            Error(path, text.StartsWith('@')
                ? $"a {TypeName(type)} field takes '#Child/Path' inside this template; '{Log.Quote(text)}' names a resource (a template goes in a Template field)"
                : $"expected '#Child/Path' (an object inside this template, '#' for its root), got '{Log.Quote(text)}'");
            return null;
        }

        // Returned with its Offset not yet set; Resolve fills it in on this same object. The '#'
        // is cut off, so "#Icon/Label" is kept as "Icon/Label" and "#" as the empty path, which
        // Find takes as the root.
        var value = new ReferenceValue(target);
        _references.Add(new PendingReference(value, text[1..], type, owner, path));
        return value;
    }

    TemplateValue? Resource(JsonElement e, Type type, string path)
    {
        if (ResourcePath(e, path) is not { } target)
        {
            return null;
        }

        if (type == typeof(Template))
        {
            // A template referenced by a field is not built with this one, so it may refer back to it (or be itself).
            Template? t = FindTemplate(target, path);
            // A template still being parsed is accepted without waiting, since the field stores
            // only the Template object and not its nodes. Any other is parsed now, so that a
            // broken one is reported at this field.
            return t is not null && (t.State == TemplateState.Parsing || Loaded(t, path)) ? new ConstantValue(t) : null;
        }

        // A failure in the other resource becomes one error at this field's path, so reading goes
        // on to the next field. Asking for the file first gives a missing resource its own
        // message, apart from one that exists but does not load.
        try
        {
            if (_library.FileFor(type, target) is null)
            {
                Error(path, $"no {ContentLibrary.KindName(type)} '{Log.Quote(target)}' in the content");
                return null;
            }

            return new ConstantValue(_library.Load(type, target));
        }
        catch (ContentException x)
        {
            CannotLoad(path, target, x.Errors[0]);
            return null;
        }
    }

    /// <summary>
    /// Finds the template without checking its state. Both callers test for Parsing themselves
    /// before using Loaded, because an include and a field treat that state differently.
    /// </summary>
    Template? FindTemplate(string target, string path)
    {
        try
        {
            Template? t = _library.TemplateFor(target);
            if (t is null)
            {
                Error(path, $"no template '{Log.Quote(target)}' in the content");
            }

            return t;
        }
        catch (ContentException x)
        {
            Error(path, x.Problem);
            return null;
        }
    }

    /// <summary>
    /// May run a whole parse of another template before returning. The callers do not pass a
    /// template that is being parsed, as its state could not yet say whether it failed.
    /// </summary>
    bool Loaded(Template t, string path)
    {
        _library.EnsureParsed(t);
        if (t.State == TemplateState.Failed)
        {
            CannotLoad(path, t.Path, t.Errors[0]);
            return false;
        }

        return true;
    }

    string? ResourcePath(JsonElement e, string path)
    {
        if (String(e, path) is not { } text)
        {
            return null;
        }

        if (!text.StartsWith('@') || text.Length == 1)
        {
            Error(path, $"expected '@Path' (a resource path without its extension), got '{Log.Quote(text)}'");
            return null;
        }

        return text[1..];
    }

    /// <summary>
    /// Stores the distance from owner to target, not the target's index. When another template
    /// includes this one, its nodes are copied as one unbroken block in the same order, so
    /// distances inside the block stay right wherever it lands.
    /// </summary>
    void Resolve(PendingReference r, Layout layout)
    {
        // The draft's index is known by now, as layout is complete. Below adds the position inside
        // an include, and is 0 for a component written directly on the object.
        int owner = r.Owner.Node.Index + r.Owner.Below;
        int target = Find(layout.Nodes, r.Path);
        if (target < 0)
        {
            Error(r.JsonPath, $"no object '#{Log.Quote(r.Path)}' in this template");
            return;
        }

        if (r.Value.Target != ReferenceTarget.Component)
        {
            // Objects and transforms are counted in nodes: an owner at 2 and a target at 5 give 3.
            // Negative distances point to an earlier object, and 0 to the owner itself.
            r.Value.Offset = target - owner;
            return;
        }

        TemplateComponent[] parts = layout.Nodes[target].Components;
        // Takes the first component that is of the field's type or derived from it. When several
        // fit, their order in "components" decides.
        int found = Array.FindIndex(parts, s => r.FieldType.IsAssignableFrom(s.Type));
        if (found < 0)
        {
            Error(r.JsonPath, $"'#{Log.Quote(r.Path)}' has no {TypeName(r.FieldType)} component");
            return;
        }

        // Components are counted in slots numbered through the whole template. With 2, 0 and 3
        // components on three nodes, the first slots are 0, 2 and 2. From component 1 of node 0
        // (slot 1) to component 2 of node 2 (slot 4), the offset is 3.
        r.Value.Offset = layout.FirstSlot[target] + found - (layout.FirstSlot[owner] + r.Owner.Component);
    }

    object? Enum(JsonElement e, Type type, string path)
    {
        // System.Enum is written in full because this method's own name hides the type.
        string[] names = System.Enum.GetNames(type);
        if (e.ValueKind == JsonValueKind.Array && type.IsDefined(typeof(FlagsAttribute), false))
        {
            // For a flags enum, a list combines its names: values 1 and 4 give 5, and an empty
            // list gives 0. A bad name adds no bits but leaves an error, so the incomplete value
            // does not reach a finished template.
            long bits = 0;
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                if (Enum(item, type, $"{path}[{i++}]") is { } flag)
                {
                    bits |= Convert.ToInt64(flag, CultureInfo.InvariantCulture);
                }
            }

            return System.Enum.ToObject(type, bits);
        }

        return Choice(e, path, names) is { } chosen ? System.Enum.Parse(type, names[chosen]) : null;
    }

    Color? Colour(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            string text = e.GetString()!;
            // Seven or nine characters are "#" with six or eight digits. Testing the length first
            // holds the input to the two forms the message names, whatever else TryParseHex may
            // take.
            if (text.Length is 7 or 9 && Color.TryParseHex(text, out Color c))
            {
                return c;
            }

            Error(path, $"'{Log.Quote(text)}' is not a colour (expected \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a])");
            return null;
        }

        if (e.ValueKind != JsonValueKind.Array)
        {
            return Mismatch<Color?>(e, "a colour (\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a])", path);
        }

        // With only three numbers, alpha is 1.
        return Floats(e, path, 3, 4) is { } v ? new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f) : null;
    }

    /// <summary>
    /// The default is returned only after LayerIndex has recorded an error, so it lets reading go
    /// on but does not hide an unknown name.
    /// </summary>
    int Layer(JsonElement e, string path) => LayerIndex(e, path) ?? Layers.Default;

    int? LayerIndex(JsonElement e, string path)
    {
        if (String(e, path) is not { } name)
        {
            return null;
        }

        int layer = Layers.IndexOf(name);
        if (layer < 0)
        {
            Error(path, $"unknown layer '{Log.Quote(name)}' (layers: {string.Join(", ", Enumerable.Range(0, Layers.Count).Select(Layers.NameOf))})");
            return null;
        }

        return layer;
    }

    /// <summary>A list of layer names, or one name.</summary>
    LayerMask? Mask(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            // Layer 3 becomes 1 << 3, which is 8. Layer numbers must stay below 32, because C#
            // uses only the low five bits of an int's shift count and 32 would come out as layer
            // 0.
            return LayerIndex(e, path) is { } single ? new LayerMask(1 << single) : null;
        }

        if (e.ValueKind != JsonValueKind.Array)
        {
            return Mismatch<LayerMask?>(e, "a list of layer names", path);
        }

        // Each layer sets one bit, so layers 0 and 3 give 1 | 8 = 9, naming a layer twice changes
        // nothing, and an empty list gives a mask of 0. One bad name makes the whole result null,
        // after the rest have been checked.
        int bits = 0;
        bool ok = true;
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            int? layer = LayerIndex(item, $"{path}[{i++}]");
            ok &= layer.HasValue;
            bits |= layer is { } l ? 1 << l : 0;
        }

        return ok ? new LayerMask(bits) : null;
    }

    /// <summary>Euler angles in degrees, [pitch, yaw, roll].</summary>
    Quaternion? Rotation(JsonElement e, string path) => Vector(e, path) is { } euler ? Mathx.Euler(euler) : null;

    /// <summary>[x, y, z], or one number for all three.</summary>
    Vector3? Scale(JsonElement e, string path) => e.ValueKind == JsonValueKind.Number ? Float(e, path) is { } k ? new Vector3(k) : null : Vector(e, path);

    Vector3? Vector(JsonElement e, string path) => Floats(e, path, 3, 3) is { } v ? new Vector3(v[0], v[1], v[2]) : null;

    /// <summary>
    /// Returns between min and max numbers, or null with an error recorded. A wrong count is
    /// reported once for the array; wrong items are reported one by one with their index.
    /// </summary>
    float[]? Floats(JsonElement e, string path, int min, int max)
    {
        string expected = min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers";
        if (e.ValueKind != JsonValueKind.Array)
        {
            return Mismatch<float[]?>(e, expected, path);
        }

        int count = e.GetArrayLength();
        if (count < min || count > max)
        {
            Error(path, $"expected {expected}, got {count}");
            return null;
        }

        var values = new float[count];
        int i = 0;
        bool ok = true;
        foreach (JsonElement item in e.EnumerateArray())
        {
            float? f = Float(item, $"{path}[{i}]");
            ok &= f.HasValue;
            // The 0 only keeps the array filled while later items are checked. ok is already false
            // then, so the array is not returned.
            values[i++] = f ?? 0f;
        }

        return ok ? values : null;
    }

    void ForEachItem(JsonElement e, string path, Action<JsonElement, string> read)
    {
        if (Expect(e, JsonValueKind.Array, path))
        {
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                // The index counts all items in the JSON, including those the callback rejects, so
                // the path in an error matches the file.
                read(item, $"{path}[{i++}]");
            }
        }
    }

    TemplateValue? Mismatch(JsonElement e, string expected, string path) => Mismatch<TemplateValue?>(e, expected, path);

    /// <summary>A resource this file uses fails; a chain of such failures names only the fault at its end, so it stays short.</summary>
    void CannotLoad(string path, string target, ContentError inner)
    {
        // If A uses B, B uses C, and C has the fault, B's error carries C's error as its Cause. A
        // then quotes C's error directly and passes on the same Cause, instead of wrapping B's
        // message in another.
        ContentError cause = inner.Cause ?? inner;
        Add(new ContentError(File, path, $"'{Log.Quote(target)}' cannot be loaded: {cause}") { Cause = cause });
    }

    /// <summary>
    /// Asked only when JSON null is given for a value type, so kinds such as strings and lists need
    /// no wording of their own. The last case serves the vectors and the quaternion.
    /// </summary>
    static string Expected(ValueShape shape) => shape.Kind switch
    {
        ValueKind.Bool => "true or false",
        ValueKind.Int or ValueKind.Long => "a whole number",
        ValueKind.Float or ValueKind.Double => "a number",
        ValueKind.Enum => "a name",
        ValueKind.Color => "a colour",
        ValueKind.LayerMask => "a list of layer names",
        ValueKind.Nested => "an object",
        _ => "an array of numbers",
    };

    /// <summary>
    /// Cuts the arity mark from a generic name and adds its arguments, going into nested ones:
    /// List`1 of int becomes "List&lt;Int32&gt;".
    /// </summary>
    static string TypeName(Type t) => t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>" : t.Name;

    /// <summary>The node at a slash-separated path of names below the root of <paramref name="nodes"/> ("" is the root), or -1.</summary>
    static int Find(IReadOnlyList<TemplateNode> nodes, string path)
    {
        // Goes down one name at a time from the root, whose own name is not part of the path. It
        // works both on an included template's nodes and on a finished layout, since both are
        // depth-first with parent offsets.
        int current = 0;
        if (path.Length == 0)
        {
            return current;
        }

        foreach (string name in path.Split('/'))
        {
            int next = -1;
            // The search starts after the current node because depth-first order puts children
            // behind their parent. When siblings share a name, the first one is taken.
            for (int i = current + 1; i < nodes.Count && next < 0; i++)
            {
                // Index plus offset is the parent's index: node 4 with offset -3 is a child of
                // node 1. This keeps deeper objects of the same name from matching.
                if (i + nodes[i].ParentOffset == current && nodes[i].Name == name)
                {
                    next = i;
                }
            }

            if (next < 0)
            {
                return -1;
            }

            current = next;
        }

        return current;
    }

    /// <summary>An object being read: its node once known, an included template's nodes, its children.</summary>
    sealed class NodeDraft
    {
        /// <summary>
        /// Null until the object's keys have all been read. Owners and parents hold the draft
        /// meanwhile, so nothing may use Node before layout.
        /// </summary>
        public TemplateNode Node { get; set; } = null!;

        /// <summary>For an include: the included template's nodes as the include changed them, its root (<see cref="Node"/>) first.</summary>
        public TemplateNode[]? Included { get; init; }

        public List<NodeDraft> Children { get; } = [];

        /// <summary>Index in the laid-out template.</summary>
        public int Index { get; set; }
    }

    /// <summary>
    /// The component whose field holds a reference: its object and its place among that object's components. The
    /// object is the draft's own, or for a field an include changes, <see cref="Below"/> nodes after it.
    /// </summary>
    readonly record struct Owner(NodeDraft Node, int Component, int Below = 0);

    /// <summary>
    /// Keeps what Resolve needs after the JSON is gone: the value to complete, the path without its
    /// '#', the field's type for choosing a component, the component to count from, and the place
    /// to name in an error.
    /// </summary>
    readonly record struct PendingReference(ReferenceValue Value, string Path, Type FieldType, Owner Owner, string JsonPath);

    /// <summary>The nodes in depth-first order, with included templates' nodes copied in, and each node's first component slot.</summary>
    sealed class Layout
    {
        public List<TemplateNode> Nodes { get; } = [];

        /// <summary>
        /// Runs parallel to Nodes. A node without components has the same number as the node after
        /// it, so an entry is meaningful only together with an index into that node's components.
        /// </summary>
        public List<int> FirstSlot { get; } = [];

        /// <summary>
        /// Total of components on the nodes appended so far, which is the first slot of the next
        /// node.
        /// </summary>
        int _slots;

        public void Add(NodeDraft draft, int parent)
        {
            // Set before the node is appended, so the count equals the position it is about to
            // take. The parent offset is computed from it: parent 1 and index 4 give -3.
            draft.Index = Nodes.Count;
            Append(draft.Node with { ParentOffset = parent < 0 ? 0 : parent - draft.Index });
            if (draft.Included is { } nodes)
            {
                // Starts at 1 because the include's root was appended above as draft.Node, with a
                // new parent offset. The other nodes keep theirs, which are relative to nodes in
                // the same block and so hold at any position.
                for (int i = 1; i < nodes.Length; i++)
                {
                    Append(nodes[i]);
                }
            }

            // Each child is added with its whole subtree before the next, which gives the
            // depth-first order that Find and the copying of includes depend on. An include's
            // draft has no children here, since its objects are in Included.
            foreach (NodeDraft child in draft.Children)
            {
                Add(child, draft.Index);
            }
        }

        void Append(TemplateNode node)
        {
            Nodes.Add(node);
            // Recorded before the node's own components are counted, so it is the slot of its
            // first component and not the one after its last.
            FirstSlot.Add(_slots);
            _slots += node.Components.Length;
        }
    }
}
