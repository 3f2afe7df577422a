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

    /// <summary>The transform of this component's object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The world this component's object lives in.</summary>
    public World World => SceneObject.World;

    /// <summary>The world's clock: time, delta time, time scale.</summary>
    public Clock Time => SceneObject.World.Time;

    /// <summary>The name of this component's object.</summary>
    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    /// <summary>The tag of this component's object.</summary>
    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    /// <summary>Whether this component's object carries <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>True once the component or its object has been destroyed. Code that keeps references tests this.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the component is attached and not destroyed (the "is it still there" test).</summary>
    public bool IsAlive => _object is not null && !IsDestroyed;

    /// <summary>The first live component of type <typeparamref name="T"/> on this component's object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Like <see cref="GetComponent{T}"/>, saying whether one was found.</summary>
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a descendant, depth first; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The components of type <typeparamref name="T"/> on this object and its descendants, depth first; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>The first component of type <typeparamref name="T"/> on this object or an ancestor; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>The live components of type <typeparamref name="T"/> on this component's object, in order.</summary>
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    /// <summary>Copies a live object and its descendants, with their components' fields, under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) => World.Instantiate(original, parent);

    /// <summary>Copies a live object and its descendants under <paramref name="parent"/> and puts the copy at a world pose.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(original, position, rotation, parent);

    /// <summary>Destroys the object and its descendants at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject target, float delay = 0f) => World.Destroy(target, delay);

    /// <summary>Destroys a component (its whole object, for a transform) at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(Component target, float delay = 0f) => World.Destroy(target, delay);

    /// <summary>Called by the engine when the component is created, before <c>Awake</c>; engine components register here.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Called by the engine when the component is removed for good.</summary>
    internal virtual void OnDetached()
    {
    }

    /// <summary>The object's name and the component's type, for log lines.</summary>
    public override string ToString() => _object is null ? GetType().Name : $"{_object.Name} ({GetType().Name})";
}
