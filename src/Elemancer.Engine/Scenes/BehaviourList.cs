namespace Elemancer.Engine.Scenes;

/// <summary>
/// The behaviours that receive one per-frame step, in the order they were enabled. Removal leaves a hole
/// that is closed after the pass, so a step may enable or disable behaviours freely.
/// </summary>
internal sealed class BehaviourList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
{
    Behaviour?[] _items = new Behaviour?[64];
    int _count;
    int _holes;
    int _iterating;

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (getSlot(b) >= 0)
        {
            return;
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        setSlot(b, _count);
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int slot = getSlot(b);
        if (slot < 0)
        {
            return;
        }

        _items[slot] = null;
        setSlot(b, -1);
        _holes++;
    }

    /// <summary>Calls <paramref name="step"/> on each behaviour present when the pass began.</summary>
    public void ForEach(Action<Behaviour> step, World world)
    {
        int n = _count;
        _iterating++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                Behaviour? b = _items[i];
                if (b is null)
                {
                    continue;
                }

                try
                {
                    step(b);
                }
                catch (Exception e)
                {
                    world.ReportException(b, e);
                }
            }
        }
        finally
        {
            _iterating--;
        }

        if (_iterating == 0 && _holes > 0)
        {
            Compact();
        }
    }

    void Compact()
    {
        int write = 0;
        for (int i = 0; i < _count; i++)
        {
            Behaviour? b = _items[i];
            if (b is null)
            {
                continue;
            }

            if (write != i)
            {
                _items[write] = b;
                setSlot(b, write);
            }

            write++;
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
