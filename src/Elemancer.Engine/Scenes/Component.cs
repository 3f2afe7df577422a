using System.Numerics;
using Elemancer.Engine.Timing;

namespace Elemancer.Engine.Scenes;

/// <summary>
/// A part of a scene object. Components are created with <see cref="SceneObject.AddComponent{T}"/> or by a
/// template; the engine sets <see cref="SceneObject"/> before anything else runs.
/// </summary>
public abstract class Component
{
    SceneObject? _object;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    internal void Attach(SceneObject owner) => _object = owner;

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    /// <summary>The world's clock: time, delta time, time scale.</summary>
    public Clock Time => SceneObject.World.Time;

    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>True once the component or its object has been destroyed. Code that keeps references tests this.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the component is attached and not destroyed (the "is it still there" test).</summary>
    public bool IsAlive => _object is not null && !IsDestroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public SceneObject Instantiate(SceneObject original, Transform? parent = null) => World.Instantiate(original, parent);

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(original, position, rotation, parent);

    public void Destroy(SceneObject target, float delay = 0f) => World.Destroy(target, delay);

    public void Destroy(Component target, float delay = 0f) => World.Destroy(target, delay);

    /// <summary>Called by the engine when the component is created, before <c>Awake</c>; engine components register here.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Called by the engine when the component is removed for good.</summary>
    internal virtual void OnDetached()
    {
    }

    public override string ToString() => _object is null ? GetType().Name : $"{_object.Name} ({GetType().Name})";
}
