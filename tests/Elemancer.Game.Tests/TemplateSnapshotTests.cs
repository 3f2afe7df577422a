/*
 * Builds each content template in a world of its own, writes the result as indented text and
 * compares it with the snapshot kept in the source tree. The main test walks TemplatePaths, gets a
 * text from Dump and reports the first differing line of each template, or rewrites the files in
 * update mode. TreeWriter makes the text: it goes down the objects, their components and their
 * members, and decides for each value whether it fits on one line, is a reference or must be
 * opened up. A writer serves for one template only, since its text builds up and its world is shut
 * down at the end.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Elemancer.Demo;
using Elemancer.Engine;
using Elemancer.Engine.Animation;
using Elemancer.Engine.Audio;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;

namespace Elemancer.Game.Tests;

/// <summary>
/// Every template of the game, built and written out as the object tree it makes: each object's name, active flag,
/// layer, tag and pose, each component with every field a template can set (defaults too), the children in order,
/// objects and components referred to by their path in the tree, shared resources by their resource path. The
/// trees are kept under Snapshots/Templates/, one file per template, so a rewrite of the content that is meant
/// to change nothing (a template made of includes in place of copies) shows any object, value or default it
/// changes. When content changes on purpose, write the snapshots anew and read their diff:
///
///     ELEMANCER_SNAPSHOTS=update dotnet test tests/Elemancer.Game.Tests -c Release --filter TemplateSnapshotTests
/// </summary>
public sealed class TemplateSnapshotTests
{
    static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>
    /// Where NameOf looks for shared resources, and under which type it loads them. A resource of a
    /// type not listed here gets no path from it and is written out member by member.
    /// </summary>
    static readonly (string Folder, Type Type)[] Resources =
    [
        ("Materials", typeof(Material)), ("PhysicsMaterials", typeof(PhysicsMaterial)), ("Textures", typeof(Texture)), ("Animators", typeof(AnimatorController)),
    ];

    /// <summary>
    /// Call it without an argument: the compiler then passes the path of this source file. The
    /// snapshots are thus read and written beside the source and not in the build output, so an
    /// update shows up as a change to the sources.
    /// </summary>
    static string SnapshotFolder([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "Snapshots", "Templates");

    [Fact]
    public void Every_template_builds_the_tree_of_its_snapshot()
    {
        bool update = Environment.GetEnvironmentVariable("ELEMANCER_SNAPSHOTS") == "update";
        string folder = SnapshotFolder();
        // Turns each file into the form of a template path: relative, without the four characters
        // of ".txt", with forward slashes. Enemies\Enemy.txt becomes Enemies/Enemy. With no folder
        // the set is empty and each template is reported as lacking a snapshot.
        var kept = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.txt", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f)[..^4].Replace('\\', '/')).ToHashSet()
            : [];
        // Collected rather than thrown at once, so a single run names all the templates that
        // differ.
        var problems = new List<string>();
        foreach (string path in TemplatePaths())
        {
            string dump = Dump(path);
            string file = Path.Combine(folder, path + ".txt");
            // Each template strikes its own name off. What remains after the loop are snapshots
            // whose template is gone.
            kept.Remove(path);
            if (update)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, dump);
            }
            else if (!File.Exists(file))
            {
                problems.Add($"{path}: no snapshot");
            }
            else if (FirstDifference(File.ReadAllText(file).ReplaceLineEndings("\n"), dump) is { } difference)
            {
                // The file's line endings were brought to a bare newline first, as the writer
                // uses, so a checkout that converts them is not taken for a change.
                problems.Add($"{path}: {difference}");
            }
        }

        foreach (string gone in kept.Order(StringComparer.Ordinal))
        {
            if (update)
            {
                File.Delete(Path.Combine(folder, gone + ".txt"));
            }
            else
            {
                problems.Add($"{gone}: a snapshot of no template");
            }
        }

        // In update mode nothing is added to the list, so the test passes once the files are
        // written.
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    /// <summary>
    /// Guards what the snapshots rely on: a value the template leaves out is still written. If
    /// defaults were skipped, the second text would have no moveSpeed line and the last
    /// Assert.Single would fail.
    /// </summary>
    [Fact]
    public void A_field_left_to_its_default_shows_in_the_tree()
    {
        const string Placeholder = """{ "name": "Grunt", "components": [{ "type": "EnemyPlaceHolder", "set": 1, "moveSpeed": 0.6 }] }""";

        string[] given = DumpOf("Placeholders/Grunt", Placeholder).Split('\n');
        // The same template without its moveSpeed. The text removed has to match the JSON above to
        // the letter, or both trees would be equal.
        string[] left = DumpOf("Placeholders/Grunt", Placeholder.Replace(", \"moveSpeed\": 0.6", "", StringComparison.Ordinal)).Split('\n');

        // Except keeps the lines found in one tree only. There must be exactly one on each side:
        // 0.6 as given, and 1.5 as the component's default. The four spaces are the indent for
        // members of a root object's component.
        Assert.Equal("    moveSpeed = 0.6", Assert.Single(given.Except(left)));
        Assert.Equal("    moveSpeed = 1.5", Assert.Single(left.Except(given)));
    }

    /// <summary>The game's template files, sorted: what content validation reads as templates.</summary>
    static IEnumerable<string> TemplatePaths()
    {
        // This world is made only for its content index; nothing is built in it.
        ContentLibrary content = NewWorld(Root).Content;
        // A path counts when at least one of its files is classed as a template. Ordinal order
        // keeps the sequence the same under any culture.
        return content.Index.Paths.Where(p => content.Index.FilesOf(p).Any(f => ContentValidator.KindOf(content, p, f) == typeof(Template))).Order(StringComparer.Ordinal);
    }

    static World NewWorld(string root)
    {
        // The log is kept off the console, since a new world is made for each template.
        var world = new World(new WorldOptions { ContentRoot = root, Log = new Log { WriteToConsole = false } });
        // Templates name their components by type name, as "EnemyPlaceHolder" above, and both the
        // game and the demo supply such types, so both assemblies are registered before anything
        // is loaded.
        world.Content.RegisterComponentAssembly(typeof(Game).Assembly);
        world.Content.RegisterComponentAssembly(typeof(SpellShowcase).Assembly);
        return world;
    }

    /// <summary>
    /// A new world and writer each time, so no loaded content, object or text carries over from one
    /// template to the next.
    /// </summary>
    static string Dump(string path) => new TreeWriter(NewWorld(Root)).Write(path);

    /// <summary>The tree of <paramref name="json"/> read as the only file of a content folder.</summary>
    static string DumpOf(string path, string json)
    {
        // A folder of its own for each call, removed in the finally block even when building the
        // template throws.
        string root = Directory.CreateTempSubdirectory("elemancer-snapshot-").FullName;
        try
        {
            string file = Path.Combine(root, path + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json);
            return new TreeWriter(NewWorld(root)).Write(path);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    static string? FirstDifference(string expected, string actual)
    {
        string[] a = expected.Split('\n');
        string[] b = actual.Split('\n');
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            string x = i < a.Length ? a[i] : "(end)";
            string y = i < b.Length ? b[i] : "(end)";
            if (x != y)
            {
                return $"line {i + 1}: snapshot '{x.Trim()}', now '{y.Trim()}'";
            }
        }

        return null;
    }

    /// <summary>Writes one template's built tree, before any of its components has woken.</summary>
    sealed class TreeWriter(World world)
    {
        readonly StringBuilder _text = new();
        /// <summary>
        /// Maps a loaded resource to its "@" path. Keys are compared by reference, so a resource
        /// made in place is not mistaken for a loaded one that happens to have equal values.
        /// </summary>
        readonly Dictionary<object, string> _named = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// The types whose folder has been loaded into _named, so each is read at most once, and
        /// only when a value of that type turns up.
        /// </summary>
        readonly HashSet<Type> _namesRead = [];
        /// <summary>
        /// Set by Write before anything is written; PathOf measures its paths from here.
        /// </summary>
        SceneObject _root = null!;

        public string Write(string path)
        {
            // Under an inactive object nothing wakes, so every field holds what the template and the defaults gave it.
            SceneObject holder = world.CreateObject("Holder");
            // Has to come before Instantiate: under an active holder the components would wake and
            // could change their fields before they are read.
            holder.SetActive(false);
            _root = world.Instantiate(world.Content.Load<Template>(path), holder.Transform);
            WriteObject(_root, 0);
            // Only after the tree is written, since the writer reads live objects and may still
            // load resources from this world.
            world.Shutdown();
            return _text.ToString();
        }

        /// <summary>
        /// Writes an object, then its components, then its children one level deeper. Each level
        /// indents by two spaces, component headings by two more and their members by four, so a
        /// changed line can be traced to its owner by its indent.
        /// </summary>
        void WriteObject(SceneObject obj, int depth)
        {
            string indent = new(' ', depth * 2);
            Transform t = obj.Transform;
            _text.Append(indent).Append(obj.Name).Append(obj.ActiveSelf ? "" : " (inactive)")
                .Append(" layer=").Append(Layers.NameOf(obj.Layer)).Append(" tag=").Append(obj.Tag)
                .Append(" position=").Append(Format(t.LocalPosition)).Append(" rotation=").Append(Format(t.LocalRotation))
                .Append(" scale=").Append(Format(t.LocalScale)).Append('\n');
            foreach (Component c in obj.Components)
            {
                _text.Append(indent).Append("  [").Append(c.GetType().Name).Append(']')
                    .Append(c is Behaviour { Enabled: false } ? " disabled" : "").Append('\n');
                WriteMembers(c, indent + "    ", 0);
            }

            foreach (Transform child in t.Children)
            {
                WriteObject(child.SceneObject, depth + 1);
            }
        }

        /// <summary>
        /// Used for components and, through WriteValue, for plain objects nested in them. Here
        /// depth counts the nesting of values within one component, not the level in the object
        /// tree.
        /// </summary>
        void WriteMembers(object target, string indent, int depth)
        {
            foreach (SerialMember m in SerialType.Of(target.GetType()).Members)
            {
                // The pose stands on the object's line.
                if (target is Transform && typeof(Transform).GetProperty(m.Name) is not null)
                {
                    continue;
                }

                object? value;
                try
                {
                    value = m.Get(target);
                }
                catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
                {
                    // Some getters cannot answer before the component has woken. The kind of
                    // exception is written in place of the value, which keeps the member in the
                    // snapshot and lets the rest of the tree follow; other exceptions end the
                    // test.
                    _text.Append(indent).Append(m.Name).Append(" throws ").Append(e.GetType().Name).Append('\n');
                    continue;
                }

                WriteValue(m.Name, value, indent, depth);
            }
        }

        void WriteValue(string name, object? value, string indent, int depth)
        {
            // Comes first because it settles more than short values. A string is also a sequence
            // and would be listed character by character below, and a reference to an object or
            // component would be opened up instead of named.
            if (Inline(value) is { } text)
            {
                _text.Append(indent).Append(name).Append(" = ").Append(text).Append('\n');
                return;
            }

            // Each list or object opened adds one, so nine levels, 0 to 8, are written. This is
            // what ends the recursion when values refer to each other in a circle.
            if (depth > 8)
            {
                _text.Append(indent).Append(name).Append(" = (deeper than 8)\n");
                return;
            }

            if (value is IEnumerable items)
            {
                _text.Append(indent).Append(name).Append(" = [\n");
                int i = 0;
                foreach (object? item in items)
                {
                    // Entries are named by their index, so a changed order shows as changed lines.
                    WriteValue($"[{i++}]", item, indent + "  ", depth + 1);
                }

                _text.Append(indent).Append("]\n");
                return;
            }

            // The value cannot be null here, as Inline has already answered "null" for that.
            _text.Append(indent).Append(name).Append(" = ").Append(value!.GetType().Name).Append(" {\n");
            WriteMembers(value, indent + "  ", depth + 1);
            _text.Append(indent).Append("}\n");
        }

        /// <summary>The value on one line, or null for a list or an object written out member by member.</summary>
        string? Inline(object? value)
        {
            switch (value)
            {
                case null:
                    return "null";
                case string s:
                    // JSON quoting escapes line breaks, so a string of several lines still takes
                    // one line of the snapshot.
                    return JsonSerializer.Serialize(s);
                case bool b:
                    return b ? "true" : "false";
                case float f:
                    // Round-trip format in the invariant culture: the smallest change of a value
                    // shows, and the machine's decimal sign does not.
                    return f.ToString("R", CultureInfo.InvariantCulture);
                case double d:
                    return d.ToString("R", CultureInfo.InvariantCulture);
                case Enum e:
                    return e.ToString();
                case IConvertible c when value.GetType().IsPrimitive:
                    return c.ToString(CultureInfo.InvariantCulture);
                case Vector2 v:
                    return $"({F(v.X)}, {F(v.Y)})";
                case Vector3 v:
                    return Format(v);
                case Vector4 v:
                    return $"({F(v.X)}, {F(v.Y)}, {F(v.Z)}, {F(v.W)})";
                case Quaternion q:
                    return Format(q);
                case Color c:
                    return $"rgba({F(c.R)}, {F(c.G)}, {F(c.B)}, {F(c.A)})";
                case LayerMask m:
                    // Lists the names of the set bits from 0 to 31: a mask of 9 gives the names of
                    // layers 0 and 3 joined by a bar, and a mask of 0 gives nothing after the
                    // equals sign.
                    return string.Join("|", Enumerable.Range(0, 32).Where(i => (m.Value & (1 << i)) != 0).Select(Layers.NameOf));
                case Delegate:
                    return "(delegate)";
                case Template t:
                    // A template is named and not opened, so a change inside it does not spread to
                    // the snapshots of those that refer to it.
                    return "@" + t.Path;
                case SceneObject o:
                    return PathOf(o);
                case Component c:
                    // The index counts components of exactly the same type on that object, so the
                    // second of two equal ones reads [1] and a reference that moves from one to
                    // the other is noticed.
                    return $"{PathOf(c.SceneObject)} {c.GetType().Name}[{Array.IndexOf([.. c.SceneObject.Components.Where(x => x.GetType() == c.GetType())], c)}]";
                case TextAsset text:
                    return $"text {JsonSerializer.Serialize(text.Name)}";
                case AudioClip clip:
                    return $"clip {JsonSerializer.Serialize(clip.Name)}";
                default:
                    return NameOf(value);
            }
        }

        /// <summary>
        /// Climbs from the object to the template's root, gathering names from the bottom up, then
        /// reverses them. A Sword under a Hand under the root gives "#Hand/Sword"; the root itself
        /// gives "#", as its own name is never added. A climb that ends without meeting the root
        /// marks an object outside the template.
        /// </summary>
        string PathOf(SceneObject o)
        {
            var names = new List<string>();
            for (Transform? t = o.Transform; t is not null; t = t.Parent)
            {
                if (t == _root.Transform)
                {
                    names.Reverse();
                    return "#" + string.Join("/", names);
                }

                names.Add(t.SceneObject.Name);
            }

            return $"(outside: {o.Name})";
        }

        /// <summary>"@Path" for a resource loaded from its own file; null for a value made in place.</summary>
        string? NameOf(object value)
        {
            foreach ((string folder, Type type) in Resources)
            {
                // Add returns true only the first time, so the folder is loaded when the first
                // value of its type comes by and not again.
                if (type == value.GetType() && _namesRead.Add(type))
                {
                    foreach (string path in world.Content.Index.Paths.Where(p => p.StartsWith(folder + "/", StringComparison.Ordinal)))
                    {
                        // The later lookup goes by reference, so it relies on Load handing out the
                        // same object that the template holds.
                        _named[world.Content.Load(type, path)] = "@" + path;
                    }
                }
            }

            // A miss gives null, which makes WriteValue write the value out in full.
            return _named.GetValueOrDefault(value);
        }

        static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);

        static string Format(Vector3 v) => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})";

        static string Format(Quaternion q) => $"({F(q.X)}, {F(q.Y)}, {F(q.Z)}, {F(q.W)})";
    }
}
