namespace Elemancer.Engine.Scenes;

/// <summary>The root objects of the world, in order, and the ones kept when another scene is loaded.</summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = [];
    readonly HashSet<SceneObject> _kept = [];

    /// <summary>The objects at the root of the world, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Marks a root object to survive scene loads (a child is moved to the root first).</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Transform.Parent is not null)
        {
            obj.Transform.SetParent(null);
        }

        _kept.Add(obj);
    }

    /// <summary>Whether <paramref name="obj"/> was marked to survive scene loads.</summary>
    public bool IsKeptAcrossLoads(SceneObject obj) => _kept.Contains(obj);

    /// <summary>The first active object with this name, searched depth first from the roots; a path "A/B" starts at a root.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            string root = nameOrPath[..slash];
            foreach (SceneObject r in _roots)
            {
                if (r.Name == root && r.ActiveInHierarchy)
                {
                    Transform? t = r.Transform.Find(nameOrPath[(slash + 1)..]);
                    if (t is not null && t.SceneObject.ActiveInHierarchy)
                    {
                        return t.SceneObject;
                    }
                }
            }

            return null;
        }

        foreach (SceneObject r in _roots)
        {
            SceneObject? found = FindIn(r, nameOrPath);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }

        if (o.Name == name)
        {
            return o;
        }

        foreach (Transform c in o.Transform.Children)
        {
            SceneObject? found = FindIn(c.SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>All active objects with the tag, depth first.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        foreach (SceneObject r in _roots)
        {
            Collect(r, tag, result);
        }

        return result;
    }

    static void Collect(SceneObject o, string tag, List<SceneObject> result)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        if (o.Tag == tag)
        {
            result.Add(o);
        }

        foreach (Transform c in o.Transform.Children)
        {
            Collect(c.SceneObject, tag, result);
        }
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene, depth first from the roots in order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (SceneObject r in _roots)
        {
            r.GetComponentsInChildren(result, includeInactive);
        }

        return result;
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the scene, depth first from the roots; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (SceneObject r in _roots)
        {
            T? found = r.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal IEnumerable<SceneObject> NotKept() => _roots.Where(r => !_kept.Contains(r)).ToList();

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    internal void RemoveRoot(SceneObject o)
    {
        _roots.Remove(o);
        _kept.Remove(o);
    }

    internal void MoveRoot(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }
}
