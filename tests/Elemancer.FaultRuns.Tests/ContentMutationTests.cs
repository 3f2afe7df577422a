/*
 * Damages the game's real templates one at a time and checks that the loader refuses each with a
 * useful error. The constructor copies the resources to a temporary folder; Templates picks the
 * files that describe objects, Mutate damages the text of one, and Load tries it in a fresh world.
 * The test sorts each outcome into refused, accepted, unnamed or crashed, and puts the files back
 * before the next round. Tripwire counts its own making, which shows whether a type from outside
 * the registered assemblies was built.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

using Elemancer.Demo;
using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;
using Elemancer.Game;

using Xunit.Abstractions;

namespace Elemancer.FaultRuns.Tests;

/// <summary>A component of this assembly, which no template may make: the game's content knows only the game's types.</summary>
public sealed class Tripwire : Behaviour
{
    /// <summary>
    /// Counts for the whole process and is not reset, so a test compares it with the value it had
    /// at the start.
    /// </summary>
    public static int Made;

    /// <summary>
    /// Counting in the constructor catches an instance even if it is thrown away before it joins an
    /// object.
    /// </summary>
    public Tripwire() => Interlocked.Increment(ref Made);
}

/// <summary>
/// Real templates damaged at random, one damage at a time: each is refused with an error that names the file and
/// the place in it, none crashes the loader or the copy made of it, and none makes a type from outside the game.
/// </summary>
public sealed class ContentMutationTests : IDisposable
{
    /// <summary>
    /// Lets the test read templates with comments and trailing commas. Written back, they have
    /// neither, which is why the test first tries them rewritten but undamaged.
    /// </summary>
    static readonly JsonDocumentOptions Reading = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Foreign types by short name, full name and name with assembly, so that each way of looking a
    /// type up is tried.
    /// </summary>
    static readonly string[] ForeignTypes =
    [
        "Tripwire", "Elemancer.FaultRuns.Tests.Tripwire", "Elemancer.FaultRuns.Tests.Tripwire, Elemancer.FaultRuns.Tests",
        "System.Diagnostics.Process", "System.IO.FileInfo, System.IO.FileSystem", "System.AppDomain",
    ];

    /// <summary>
    /// The files are damaged in this copy, so the resources next to the test assembly stay as they
    /// were.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("elemancer-content-").FullName;

    readonly ITestOutputHelper _output;

    public ContentMutationTests(ITestOutputHelper output)
    {
        _output = output;
        Copy(Path.Combine(AppContext.BaseDirectory, "Resources"), _root);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Copies a folder with all below it; the target folder is made first because File.Copy needs
    /// it to exist.
    /// </summary>
    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (string dir in Directory.GetDirectories(from))
        {
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }

    /// <summary>The template files: JSON objects that describe an object hierarchy.</summary>
    List<string> Templates() =>
        [.. Directory.GetFiles(_root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_root, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("Sounds/", StringComparison.Ordinal) && !f.StartsWith("Materials/", StringComparison.Ordinal)
                && !f.StartsWith("PhysicsMaterials/", StringComparison.Ordinal) && !f.StartsWith("Textures/", StringComparison.Ordinal)
                && JsonNode.Parse(File.ReadAllText(Path.Combine(_root, f)), documentOptions: Reading) is JsonObject o
                && (o.ContainsKey("components") || o.ContainsKey("children") || o.ContainsKey("template")))
            .Order(StringComparer.Ordinal)];

    /// <summary>Every object of the hierarchy with a component list, and every component, depth first.</summary>
    static List<JsonObject> Objects(JsonNode node)
    {
        // Takes every JSON object, nested values such as a padding block included, with a parent
        // before its contents. Callers that want only components narrow the list themselves.
        var found = new List<JsonObject>();
        void Walk(JsonNode? n)
        {
            if (n is JsonObject o)
            {
                found.Add(o);
                foreach (KeyValuePair<string, JsonNode?> p in o)
                {
                    Walk(p.Value);
                }
            }
            else if (n is JsonArray a)
            {
                foreach (JsonNode? item in a)
                {
                    Walk(item);
                }
            }
        }

        Walk(node);
        return found;
    }

    /// <summary>
    /// A component is known by its shape: an object with a text "type" that sits directly in an
    /// array. Child objects sit in arrays too, but without such a type they are left out.
    /// </summary>
    static List<JsonObject> Components(JsonNode root) => [.. Objects(root).Where(o => o["type"] is JsonValue v && v.TryGetValue(out string? _) && o.Parent is JsonArray)];

    static JsonArray ComponentList(JsonObject root)
    {
        if (root["components"] is not JsonArray list)
        {
            // The new list is hung into the tree before it is returned, so what the caller adds
            // shows up when the root is written out.
            list = [];
            root["components"] = list;
        }

        return list;
    }

    /// <summary>One damage to <paramref name="text"/> (the file <paramref name="path"/>); null when the file offers no place for it.</summary>
    static (string Text, string What)? Mutate(string text, string path, int kind, Random random, IReadOnlyList<string> templates)
    {
        // Works on the raw text and so comes before the parsing; the other kinds change the parsed
        // tree and write it out again.
        if (kind == 0)
        {
            // Cut short: at least one character that matters goes.
            int last = text.TrimEnd().Length - 1;
            // The upper bound is exclusive, so at least the closing brace and the character before
            // it go: with 20 characters last is 19 and the cut falls at 1 to 18. Math.Max keeps
            // the range valid for a text as short as {}, which is cut to its first brace.
            int cut = random.Next(1, Math.Max(2, last));
            return (text[..cut], $"cut at {cut} of {text.Length}");
        }

        JsonObject root = JsonNode.Parse(text, documentOptions: Reading)!.AsObject();
        string self = "@" + path[..^".json".Length];
        switch (kind)
        {
            case 1:
                {
                    // A field of a component given a value of another kind.
                    var fields = Components(root).SelectMany(c => c.Where(p => p.Key != "type").Select(p => (c, p.Key))).ToList();
                    // Null tells the caller to draw another template for the same kind of damage.
                    if (fields.Count == 0)
                    {
                        return null;
                    }

                    (JsonObject component, string key) = fields[random.Next(fields.Count)];
                    JsonNode? old = component[key];
                    // Each kind of value is swapped for one it cannot be read as: text becomes
                    // true, a boolean an array, a number or an array text, and an object or null a
                    // number. The text and boolean cases must stand before the plain JsonValue,
                    // which would take them as well.
                    component[key] = old switch
                    {
                        JsonValue v when v.TryGetValue(out string? _) => JsonValue.Create(true),
                        JsonValue v when v.TryGetValue(out bool _) => new JsonArray(1),
                        JsonValue => JsonValue.Create("wrong"),
                        JsonArray => JsonValue.Create("wrong"),
                        _ => JsonValue.Create(7),
                    };
                    return (root.ToJsonString(), $"{component["type"]}.{key} of the wrong kind");
                }

            case 2:
                // A type name that exists nowhere, unlike the next kind, whose names are mostly
                // those of real types.
                ComponentList(root).Add(new JsonObject { ["type"] = "NoSuchComponent" + random.Next(1000) });
                return (root.ToJsonString(), "an unknown component type");
            case 3:
                {
                    string type = ForeignTypes[random.Next(ForeignTypes.Length)];
                    ComponentList(root).Add(new JsonObject { ["type"] = type });
                    return (root.ToJsonString(), "the type " + type);
                }

            case 4:
                {
                    // A reference to nothing, in place of one that was there or as a new child.
                    var references = Objects(root).SelectMany(o => o.Where(p => p.Value is JsonValue v && v.TryGetValue(out string? s) && s.StartsWith('@')).Select(p => (o, p.Key))).ToList();
                    // Where there are references, about seven times in ten one of them is broken;
                    // otherwise, and in files without any, a new child with a broken reference is
                    // added.
                    if (references.Count > 0 && random.NextDouble() < 0.7)
                    {
                        (JsonObject o, string key) = references[random.Next(references.Count)];
                        o[key] = "@Nowhere/Missing" + random.Next(1000);
                        return (root.ToJsonString(), $"{key} refers to nothing");
                    }

                    Children(root).Add(new JsonObject { ["template"] = "@Nowhere/Missing" });
                    return (root.ToJsonString(), "a child from nowhere");
                }

            case 5:
                // The template includes itself.
                Children(root).Add(new JsonObject { ["template"] = self });
                // This text lacks the "cycle:" mark, so no second file is changed and Names
                // expects the error in this very file.
                return (root.ToJsonString(), "a child that is the template itself");
            case 6:
                {
                    // A number made NaN, infinite or far too large.
                    var numbers = Objects(root).SelectMany(o => o.Where(p => p.Value is JsonValue v && v.TryGetValue(out double _)).Select(p => (o, p.Key))).ToList();
                    // Arrays made up of numbers alone, such as positions and sizes, where a single
                    // bad element must be noticed.
                    var arrays = Objects(root).SelectMany(o => o.Where(p => p.Value is JsonArray a && a.Count > 0 && a.All(x => x is JsonValue v && v.TryGetValue(out double _))).Select(p => (o, p.Key))).ToList();
                    // JSON has no NaN or infinity, so those two go in as text. 1e39 and -1e300 are
                    // valid JSON and fit a double, but are beyond a float, whose limit is about
                    // 3.4e38.
                    JsonNode bad = random.Next(4) switch
                    {
                        0 => JsonValue.Create("NaN"),
                        1 => JsonValue.Create("Infinity"),
                        2 => JsonNode.Parse("1e39")!,
                        _ => JsonNode.Parse("-1e300")!,
                    };
                    // With both sorts present each gets half the draws; with only one present,
                    // that one is used.
                    if (numbers.Count > 0 && (arrays.Count == 0 || random.NextDouble() < 0.5))
                    {
                        (JsonObject o, string key) = numbers[random.Next(numbers.Count)];
                        o[key] = bad;
                        return (root.ToJsonString(), $"{key} = {bad.ToJsonString()}");
                    }

                    if (arrays.Count > 0)
                    {
                        (JsonObject o, string key) = arrays[random.Next(arrays.Count)];
                        JsonArray a = o[key]!.AsArray();
                        // Only one element changes, so the array keeps its length and the error
                        // can only be about the value.
                        a[random.Next(a.Count)] = bad;
                        return (root.ToJsonString(), $"{key}[] holds {bad.ToJsonString()}");
                    }

                    return null;
                }

            default:
                {
                    // A cycle through another template: this one includes it, and it is made to include this one.
                    string other = templates[random.Next(templates.Count)];
                    // Drawing the template itself would make the direct self-reference of kind 5,
                    // so another draw is asked for.
                    if (other == path)
                    {
                        return null;
                    }

                    Children(root).Add(new JsonObject { ["template"] = "@" + other[..^".json".Length] });
                    // Only half of the cycle is made here. The caller reads the other file's name
                    // from behind "cycle:" and adds the way back, so the two must agree on this
                    // form.
                    return (root.ToJsonString(), "cycle:" + other);
                }
        }
    }

    /// <summary>
    /// Like ComponentList, gives the root's own list of children, and hangs in an empty one when
    /// there is none.
    /// </summary>
    static JsonArray Children(JsonObject root)
    {
        if (root["children"] is not JsonArray list)
        {
            list = [];
            root["children"] = list;
        }

        return list;
    }

    [Fact]
    public void Every_damaged_template_is_refused_naming_its_file_and_place_and_nothing_foreign_is_made()
    {
        int mutations = FaultScale.Pick(150, 1000);
        // The fixed seed, with the templates in ordinal order, makes a run repeat the same
        // damages, so a failure can be reproduced.
        var random = new Random(31);
        List<string> templates = Templates();
        var accepted = new List<string>();
        var unnamed = new List<string>();
        var crashes = new List<string>();
        int refused = 0;
        // The starting count; the test ends by asking that it has not moved.
        int made = Tripwire.Made;

        // The control: a template written back unchanged by the mutator loads, so a refusal below is the damage's doing.
        foreach (string path in templates.Take(FaultScale.Pick(20, templates.Count)))
        {
            string file = Path.Combine(_root, path);
            string original = File.ReadAllText(file);
            File.WriteAllText(file, JsonNode.Parse(original, documentOptions: Reading)!.ToJsonString());
            Exception? failure = Load(path);
            // Put back before the assertion, which may throw. Load returns its failure and does
            // not throw it, so this line is reached after a refusal too.
            File.WriteAllText(file, original);
            Assert.True(failure is null, $"{path} rewritten unchanged: {failure?.Message}");
        }

        for (int i = 0; i < mutations; i++)
        {
            string path = templates[random.Next(templates.Count)];
            string file = Path.Combine(_root, path);
            string original = File.ReadAllText(file);
            // The kinds take turns by i % 8, and 7 is the default case in Mutate. In 150 rounds
            // kinds 0 to 5 come 19 times and the last two 18 times.
            if (Mutate(original, path, i % 8, random, templates) is not { } mutation)
            {
                // The step back keeps the kind and draws a new template, so only damages really
                // made are counted. It relies on some template offering a place for each kind.
                i--;
                continue;
            }

            // Holds the texts to put back, noted before anything is overwritten, so the finally
            // block can undo a round that stopped halfway.
            var restore = new List<(string File, string Text)> { (file, original) };
            try
            {
                File.WriteAllText(file, mutation.Text);
                if (mutation.What.StartsWith("cycle:", StringComparison.Ordinal))
                {
                    string other = Path.Combine(_root, mutation.What["cycle:".Length..]);
                    string otherText = File.ReadAllText(other);
                    // Noted before the second file is written, for the same reason as the first.
                    restore.Add((other, otherText));
                    JsonObject o = JsonNode.Parse(otherText, documentOptions: Reading)!.AsObject();
                    // Closes the cycle: the other template now includes the one that was changed
                    // to include it.
                    Children(o).Add(new JsonObject { ["template"] = "@" + path[..^".json".Length] });
                    File.WriteAllText(other, o.ToJsonString());
                }

                string what = $"{path}: {mutation.What}";
                // The order of the cases matters: an error that names its place counts as refused,
                // any other ContentException as unnamed, and only what is left as a crash.
                switch (Load(path))
                {
                    case null:
                        accepted.Add(what);
                        break;
                    case ContentException e when Names(e, path, mutation.What):
                        refused++;
                        break;
                    case ContentException e:
                        unnamed.Add($"{what} -> {e.Errors[0]}");
                        break;
                    case Exception e:
                        crashes.Add($"{what} -> {e.GetType().Name}: {e.Message}");
                        break;
                }
            }
            finally
            {
                // Each round must start from whole files, or later errors could come from earlier
                // damage.
                foreach ((string f, string text) in restore)
                {
                    File.WriteAllText(f, text);
                }
            }
        }

        // Written before the assertions, so the totals and the first 40 offenders are there when
        // one of them fails.
        _output.WriteLine($"{mutations} mutations: {refused} refused naming file and place, {accepted.Count} accepted, {unnamed.Count} refused without naming them, {crashes.Count} crashes");
        foreach (string line in accepted.Concat(unnamed).Concat(crashes).Take(40))
        {
            _output.WriteLine(line);
        }

        // Checked apart from the outcomes, since a template could be refused after a foreign type
        // had already been made.
        Assert.Equal(made, Tripwire.Made);
        Assert.Empty(crashes);
        Assert.Empty(unnamed);
        Assert.Empty(accepted);
    }

    /// <summary>The error names the damaged file (or, for a cycle, one of the two) and a place in it.</summary>
    static bool Names(ContentException e, string path, string what)
    {
        // Only the first error is judged. Its chain of causes is followed to the innermost one,
        // since a template that includes a broken one may report the trouble from its own side.
        ContentError error = e.Errors[0];
        while (error.Cause is { } cause)
        {
            error = cause;
        }

        // A cycle is named in the file it was made through, or where it closes, which may be any file along it.
        bool cycle = what.StartsWith("cycle:", StringComparison.Ordinal)
            && (error.File == what["cycle:".Length..] || error.Problem.Contains("makes a cycle", StringComparison.Ordinal));
        // Without a cycle only the damaged file itself will do; with one, the partner file or an
        // error that says it makes a cycle is accepted too.
        bool file = error.File == path || cycle;
        // The file alone is not enough: the error must also carry a path within the JSON.
        return file && error.JsonPath.Length > 0;
    }

    /// <summary>Loads and makes the template in a world of its own: null when that worked, or what it threw.</summary>
    Exception? Load(string path)
    {
        var log = new Log { WriteToConsole = false };
        // A new world for each call, so nothing loaded from an earlier state of the files can
        // answer for this one.
        var world = new World(new WorldOptions { ContentRoot = _root, Log = log });
        try
        {
            // Only the game's and the demo's assemblies are registered. This test's own is left
            // out on purpose: registering it would make Tripwire a permitted type.
            world.Content.RegisterComponentAssembly(typeof(GameBoot).Assembly);
            world.Content.RegisterComponentAssembly(typeof(SpellShowcase).Assembly);
            Template template = world.Content.Load<Template>(path[..^".json".Length]);
            // Making the object is part of the trial, as some damage may pass the loading and show
            // only here.
            world.Instantiate(template);
            return null;
        }
        catch (Exception e)
        {
            // Everything is caught and handed back, so that the caller can tell a proper refusal
            // from a crash.
            return e;
        }
        finally
        {
            // Runs after success and failure alike. The log goes last because the world was given
            // it and may write to it while shutting down.
            world.Shutdown();
            log.Dispose();
        }
    }
}
