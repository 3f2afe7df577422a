using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Elemancer.Engine.Audio;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Storage;

namespace Elemancer.Engine.Content;

/// <summary>
/// The resource folders: templates, text, sounds and the kinds other modules register, loaded by path
/// without extension ("Powers/Spell_Meteor") and kept once loaded. Which file a path means is decided by
/// the kind asked for: a template or a registered kind reads the <c>.json</c> file, text reads any file.
/// </summary>
public sealed class ContentLibrary
{
    /// <summary>Longest chain of templates that include or refer to one another.</summary>
    public const int MaxNesting = 64;

    readonly Dictionary<Type, Loader> _loaders = [];
    readonly Dictionary<(Type Type, string Path), Entry> _resources = [];
    readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    // The templates being parsed, outermost first: each one includes or refers to the next.
    readonly List<string> _parsing = [];
    readonly HashSet<Type> _assetTypes = [];
    readonly HashSet<object> _namedAssets = new(ReferenceEqualityComparer.Instance);
    ResourceIndex? _index;

    readonly SoundCache? _soundCache;
    Task? _soundsAhead;

    internal ContentLibrary(string? root, SoundCache? soundCache = null)
    {
        Root = root;
        _soundCache = soundCache;
        Shapes = new ValueShapes(IsResourceType);
        Copies = new CopyPlans(Shapes, IsAssetType, _namedAssets.Contains);
        RegisterComponentAssembly(typeof(ContentLibrary).Assembly);
        RegisterLoader((path, json) => AudioClipLoader.FromJson(path, json, _soundCache), "Sounds");
        RegisterAsset<Material>("Materials");
        RegisterAsset<PhysicsMaterial>("PhysicsMaterials");
        RegisterLoader(TextureLoader.FromJson, "Textures");
    }

    /// <summary>The content folder; null when the world has none (nothing can be loaded).</summary>
    public string? Root { get; }

    internal ComponentTypes ComponentTypes { get; } = new();

    internal ValueShapes Shapes { get; }

    internal CopyPlans Copies { get; }

    internal ResourceIndex Index => _index ??= new ResourceIndex(Root);

    /// <summary>
    /// Lets templates name the concrete component classes of <paramref name="assembly"/> by class name.
    /// Throws when two registered component classes share a name.
    /// </summary>
    public void RegisterComponentAssembly(Assembly assembly) => ComponentTypes.AddAssembly(assembly);

    /// <summary>Lets templates name these component classes (for components outside the game's assemblies, such as test fixtures).</summary>
    public void RegisterComponentTypes(params Type[] types)
    {
        foreach (Type t in types)
        {
            ComponentTypes.Add(t);
        }
    }

    /// <summary>
    /// Adds a kind of resource read from <c>.json</c> files: <paramref name="load"/> gets the resource path and the
    /// file's text and throws <see cref="ContentException"/> (or any exception, reported for the whole file) when
    /// the text is bad. Content validation reads the files under <paramref name="folder"/> as this kind.
    /// </summary>
    public void RegisterLoader<T>(Func<string, string, T> load, string? folder = null)
        where T : class
    {
        if (typeof(T) == typeof(Template) || typeof(T) == typeof(TextAsset) || _loaders.ContainsKey(typeof(T)))
        {
            throw new InvalidOperationException($"resources of type {typeof(T).Name} already have a loader");
        }

        _loaders[typeof(T)] = new Loader((path, text) => load(path, text), folder?.TrimEnd('/'));
    }

    /// <summary>
    /// Adds a kind of shared asset: a plain data class read from the <c>.json</c> files under <paramref name="folder"/>,
    /// one object whose keys are its members (<c>{ "color": "#7a3b1f", "unlit": true }</c>). A field of that type
    /// takes "@Folder/Name" (the one shared instance) or the same object written out in place (an instance of its own).
    /// Copies of an object share the named instances and get copies of their own of the others.
    /// </summary>
    public void RegisterAsset<T>(string folder)
        where T : class, new()
    {
        RegisterLoader(
            (path, text) =>
            {
                var asset = (T)TemplateParser.ParseAsset(this, typeof(T), FileFor(typeof(T), path) ?? path, text);
                _namedAssets.Add(asset);
                return asset;
            },
            folder);
        _assetTypes.Add(typeof(T));
    }

    /// <summary>The resource at <paramref name="path"/>; throws <see cref="ContentException"/> when it is missing or bad.</summary>
    public T Load<T>(string path)
        where T : class => (T)Load(typeof(T), path);

    /// <summary>False when there is no resource of this kind at <paramref name="path"/>; bad content still throws.</summary>
    public bool TryLoad<T>(string path, [NotNullWhen(true)] out T? resource)
        where T : class
    {
        resource = FileFor(typeof(T), path) is null ? null : Load<T>(path);
        return resource is not null;
    }

    /// <summary>The numbered series <paramref name="prefix"/>0, <paramref name="prefix"/>1, ... up to the first gap.</summary>
    public IReadOnlyList<T> LoadSeries<T>(string prefix)
        where T : class
    {
        var series = new List<T>();
        while (TryLoad(prefix + series.Count, out T? item))
        {
            series.Add(item);
        }

        return series;
    }

    /// <summary>Every resource of this kind under <paramref name="folder"/> and its subfolders, sorted by path.</summary>
    public IReadOnlyList<T> LoadAll<T>(string folder)
        where T : class
    {
        string prefix = folder.TrimEnd('/') is { Length: > 0 } f ? f + "/" : "";
        var all = new List<T>();
        foreach (string path in Index.Paths)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal) && FileFor(typeof(T), path) is not null)
            {
                all.Add(Load<T>(path));
            }
        }

        return all;
    }

    /// <summary>
    /// Starts making every sound recipe under "Sounds/" on worker threads, so that the loads which follow find
    /// their clips made (a load of one still being made waits for it): a start-up does its synthesis beside the rest.
    /// Clips come from the world's sound cache where it has them; once all are made, the cache is written to hold
    /// just these (a world's shutdown waits for that). A recipe that cannot be read or rendered is left to its load,
    /// which reports the error.
    /// </summary>
    public Task RenderSoundsAhead()
    {
        string[] paths = [.. Index.Paths.Where(p => p.StartsWith("Sounds/", StringComparison.Ordinal))];
        return _soundsAhead = Task.Run(() =>
        {
            var made = new (string Json, AudioClip Clip)?[paths.Length];
            Parallel.For(0, paths.Length, i =>
            {
                try
                {
                    if (FileFor(typeof(AudioClip), paths[i]) is { } file)
                    {
                        string json = ReadText(file);
                        made[i] = (json, AudioClipLoader.FromJson(paths[i], json, _soundCache));
                    }
                }
                catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
                {
                }
            });
            _soundCache?.Keep([.. made.OfType<(string, AudioClip)>()]);
        });
    }

    /// <summary>Waits, for a few seconds at most, until the sounds started by <see cref="RenderSoundsAhead"/> are made and kept.</summary>
    internal void FinishSoundsAhead() => _soundsAhead?.Wait(TimeSpan.FromSeconds(10));

    /// <summary>True when some file has this resource path.</summary>
    public bool Exists(string path) => Index.FilesOf(path).Count > 0;

    internal object Load(Type type, string path)
    {
        if (type == typeof(Template))
        {
            Template t = TemplateFor(path) ?? throw Missing(type, path);
            EnsureParsed(t);
            return t.State == TemplateState.Failed ? throw new ContentException(t.Errors) : t;
        }

        if (_resources.TryGetValue((type, path), out Entry? known))
        {
            return known.Value ?? throw new ContentException(known.Errors!);
        }

        Loader? loader = type == typeof(TextAsset) ? null : _loaders.GetValueOrDefault(type)
            ?? throw new ArgumentException($"resources of type {type.Name} have no loader", nameof(type));
        string file = FileFor(type, path) ?? throw Missing(type, path);
        Entry entry;
        try
        {
            string text = ReadText(file);
            entry = new Entry(loader is null ? new TextAsset(NameOf(path), text) : loader.Load(path, text), null);
        }
        catch (ContentException e)
        {
            entry = new Entry(null, e.Errors);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            entry = new Entry(null, [new ContentError(file, "$", e.Message)]);
        }

        _resources[(type, path)] = entry;
        return entry.Value ?? throw new ContentException(entry.Errors!);
    }

    /// <summary>Parses <paramref name="json"/> as if it were the template file of <paramref name="path"/>, without keeping it.</summary>
    internal Template ParseTemplate(string path, string json)
    {
        var template = new Template(path, path + ".json");
        TemplateParser.Parse(this, template, json);
        return template.State == TemplateState.Failed ? throw new ContentException(template.Errors) : template;
    }

    /// <summary>The template of <paramref name="path"/>, perhaps not parsed yet; null when there is no such template file.</summary>
    internal Template? TemplateFor(string path)
    {
        if (!_templates.TryGetValue(path, out Template? template) && FileFor(typeof(Template), path) is { } file)
        {
            template = new Template(path, file);
            _templates[path] = template;
        }

        return template;
    }

    /// <summary>Parses a template not parsed yet (a template being parsed is left alone: it is further up this load).</summary>
    internal void EnsureParsed(Template template)
    {
        if (template.State != TemplateState.Unloaded)
        {
            return;
        }

        if (_parsing.Count >= MaxNesting)
        {
            string chain = string.Join(" > ", _parsing.Take(3)) + " > ... > " + string.Join(" > ", _parsing.TakeLast(3));
            template.Fail([new ContentError(template.File, "$", $"includes and template references nest deeper than {MaxNesting} templates ({chain} > {template.Path})")]);
            return;
        }

        string text;
        try
        {
            text = ReadText(template.File);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            template.Fail([new ContentError(template.File, "$", e.Message)]);
            return;
        }

        _parsing.Add(template.Path);
        try
        {
            TemplateParser.Parse(this, template, text);
        }
        finally
        {
            _parsing.RemoveAt(_parsing.Count - 1);
        }
    }

    /// <summary>The text of a content file (relative to the root): only a regular file, and no larger than a content file may be.</summary>
    /// <exception cref="IOException">It is not a regular file, is too large or cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    internal string ReadText(string file) => StoredFile.ReadAllText(System.IO.Path.Combine(Root!, file));

    /// <summary>The file a resource of <paramref name="type"/> at <paramref name="path"/> is read from, or null when none is.</summary>
    /// <exception cref="ContentException">Several files could be meant.</exception>
    internal string? FileFor(Type type, string path)
    {
        IReadOnlyList<string> files = Index.FilesOf(path);
        bool anyFile = type == typeof(TextAsset);
        string[] matching = [.. files.Where(f => anyFile || f.EndsWith(".json", StringComparison.OrdinalIgnoreCase))];
        return matching.Length switch
        {
            0 => null,
            1 => matching[0],
            _ => throw new ContentException(new ContentError(matching[0], "$", $"'{path}' could mean any of {string.Join(", ", matching)}")),
        };
    }

    /// <summary>The kind the validator reads a file of <paramref name="path"/> as, from the loaders' folders; null when none claims it.</summary>
    internal Type? RegisteredKindOf(string path) =>
        _loaders.FirstOrDefault(l => l.Value.Folder is { } f && path.StartsWith(f + "/", StringComparison.Ordinal)).Key;

    internal static string KindName(Type type) => type == typeof(Template) ? "template" : type == typeof(TextAsset) ? "text" : type.Name;

    internal bool IsAssetType(Type type) => _assetTypes.Contains(type);

    bool IsResourceType(Type type) => type == typeof(Template) || type == typeof(TextAsset) || _loaders.ContainsKey(type);

    ContentException Missing(Type type, string path) =>
        new(new ContentError(path, "$", Root is null ? "the world has no content folder" : $"no {KindName(type)} '{Logging.Log.Quote(path)}' in {Root}"));

    static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];

    sealed record Loader(Func<string, string, object> Load, string? Folder);

    sealed record Entry(object? Value, IReadOnlyList<ContentError>? Errors);
}
