using Elemancer.Engine.Scenes;

namespace Morvalen.VezaRezer;

/// <summary>
/// Base of every publisher service. Services reach the hub through <see cref="MVMANAGER"/> and write
/// themselves into its service properties when they are created.
/// </summary>
public abstract class BaseManager : Behaviour
{
    static MVManager? _hub;

    /// <summary>Set when the application quits; <see cref="OnDestroyNotQuitting"/> is skipped from then on.</summary>
    public bool isQuitting;

    /// <summary>The hub, set by the hub when it is created; null once it is destroyed.</summary>
    public static MVManager? MVMANAGER
    {
        get => _hub is { IsAlive: true } ? _hub : null;
        internal set => _hub = value;
    }

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting)
        {
            OnDestroyNotQuitting();
        }
    }

    /// <summary>Clean-up that must not run while the application shuts down.</summary>
    protected virtual void OnDestroyNotQuitting()
    {
    }
}
