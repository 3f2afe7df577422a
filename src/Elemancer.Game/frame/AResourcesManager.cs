using System.Text.Json;

using Elemancer.Engine.Audio;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;

using Morvalen.VezaRezer;

namespace Elemancer.Game;

/// <summary>
/// Loads resources by path from the resource folders: one at a time, numbered series, whole folders by
/// name and JSON text. A missing resource gives null; a damaged one is logged and gives null too. A
/// component type loads the template at the path and answers that template's component, kept in an
/// inactive holder under this object (the template's stored form, as other components read it); the service
/// registry never takes a component from that holder.
/// Diagnostics go to the log only when the publisher configuration enables resource-loader logs.
/// </summary>
public abstract class AResourcesManager : MVBehaviour
{
    static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    readonly Dictionary<string, SceneObject> _stored = new(StringComparer.Ordinal);
    SceneObject? _holder;

    /// <summary>The resource of type <typeparamref name="T"/> at <paramref name="path"/>, or null.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (typeof(Component).IsAssignableFrom(typeof(T)))
        {
            return Stored(path, typeof(T)) as T;
        }

        try
        {
            return World.Content.TryLoad<T>(path, out T? resource) ? resource : null;
        }
        catch (ContentException e)
        {
            World.Log.Error($"[VezaRezer - Ressource Loader] {Log.Quote(path)}: {e.Message}");
            return null;
        }
    }

    /// <summary>Loads <paramref name="path"/> + <paramref name="startIndex"/>, + 1, ... up to the first index that loads nothing.</summary>
    public T[] LoadIterator<T>(string path, int startIndex = 0) where T : class
    {
        var loaded = new List<T>();
        for (int i = startIndex; Load<T>(path + i.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } item; i++)
        {
            loaded.Add(item);
        }

        DebugLog("[" + path + "] : " + loaded.Count + " " + typeof(T).Name + " load !");
        return [.. loaded];
    }

    /// <summary>Every resource of type <typeparamref name="T"/> under the folder <paramref name="path"/>, by object name (a later one of the same name wins).</summary>
    public Dictionary<string, T> LoadDictionary<T>(string path) where T : class
    {
        var byName = new Dictionary<string, T>(StringComparer.Ordinal);
        try
        {
            if (typeof(Component).IsAssignableFrom(typeof(T)))
            {
                foreach (Template template in World.Content.LoadAll<Template>(path))
                {
                    if (Load<T>(template.Path) is { } item)
                    {
                        byName[((Component)(object)item).SceneObject.Name] = item;
                    }
                }
            }
            else
            {
                foreach (T item in World.Content.LoadAll<T>(path))
                {
                    byName[ObjectName(item)] = item;
                }
            }
        }
        catch (ContentException e)
        {
            World.Log.Error($"[VezaRezer - Ressource Loader] {Log.Quote(path)}: {e.Message}");
        }

        DebugLog("[" + path + "] : " + byName.Count + " " + typeof(T).Name + " load !");
        return byName;
    }

    /// <summary>The text asset <paramref name="file"/> read as JSON; the type's default when there is none or it is not valid JSON for the type (logged).</summary>
    public T? LoadJson<T>(string file)
    {
        if (Load<TextAsset>(file) is not { } text)
        {
            DebugLog("[JSON]: " + file + " not found !");
            return default;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text.Text, JsonOptions);
        }
        catch (JsonException e)
        {
            World.Log.Error($"[VezaRezer - Ressource Loader] {Log.Quote(file)}: {Log.Quote(e.Message)}");
            return default;
        }
    }

    /// <summary>Writes "[VezaRezer - Ressource Loader] " + <paramref name="message"/> when resource-loader logs are on.</summary>
    protected void DebugLog(string message)
    {
        if (MVMANAGER?.mvConfig?.IsLogActive(MVLogCategories.GUResourceLoad) == true)
        {
            World.Log.Info("[VezaRezer - Ressource Loader] " + message);
        }
    }

    Component? Stored(string path, Type type)
    {
        if (!_stored.TryGetValue(path, out SceneObject? copy))
        {
            if (Load<Template>(path) is not { } template)
            {
                return null;
            }

            if (_holder is not { IsDestroyed: false })
            {
                _holder = World.CreateObject("StoredTemplates", Transform);
                _holder.SetActive(false);
                _holder.AddComponent<StoredTemplateHolder>();
            }

            copy = World.Instantiate(template, _holder.Transform);
            _stored[path] = copy;
        }

        foreach (Component c in copy.Components)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }

    static string ObjectName(object resource) => resource switch
    {
        AudioClip clip => clip.Name,
        TextAsset text => text.Name,
        Template template => NameOf(template.Path),
        _ => resource.ToString() ?? "",
    };

    static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];
}

/// <summary>Marks the holder of the stored template copies, so that nothing takes them for live scene objects.</summary>
internal sealed class StoredTemplateHolder : Component
{
}
