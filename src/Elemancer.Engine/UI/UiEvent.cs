using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.UI;

/// <summary>A list of actions run when a widget fires (a button's click). Listeners are wired in code.</summary>
public sealed class UiEvent
{
    readonly List<Action> _listeners = [];

    /// <summary>How many listeners are registered.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds <paramref name="listener"/>, to run after those added before it.</summary>
    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes one registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the listeners in the order they were added; listeners added or removed meanwhile take effect next time.</summary>
    public void Invoke()
    {
        foreach (Action listener in _listeners.ToArray())
        {
            listener();
        }
    }

    /// <summary>Like <see cref="Invoke"/>, but a throwing listener is logged against <paramref name="source"/> and the others still run.</summary>
    internal void InvokeGuarded(Component source)
    {
        foreach (Action listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                source.World.ReportException(source, e);
            }
        }
    }
}
