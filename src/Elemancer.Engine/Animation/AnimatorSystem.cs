using System.Runtime.InteropServices;

namespace Elemancer.Engine.Animation;

/// <summary>
/// Advances every enabled animator once a frame, after Update, and applies the enabled look-at constraints after
/// LateUpdate; loads controllers from <c>Animators/&lt;Name&gt;.json</c>.
/// </summary>
public sealed class AnimatorSystem
{
    readonly World _world;
    readonly List<Animator> _animators = [];
    readonly List<LookAtConstraint> _constraints = [];
    int _cursor = -1;

    internal AnimatorSystem(World world)
    {
        _world = world;
        world.Content.RegisterLoader((path, json) => AnimatorController.FromJson(world.Content, path, json), "Animators");
    }

    /// <summary>The enabled animators of active objects (for the host, which poses their models).</summary>
    public ReadOnlySpan<Animator> Animators => CollectionsMarshal.AsSpan(_animators);

    internal void Update()
    {
        float dt = _world.Time.DeltaTime;

        // Events may enable or disable animators; Remove keeps the cursor on the next one.
        for (_cursor = 0; _cursor < _animators.Count; _cursor++)
        {
            Animator a = _animators[_cursor];
            try
            {
                a.Advance(dt);
            }
            catch (Exception e)
            {
                _world.ReportException(a, e);
            }
        }

        _cursor = -1;
    }

    internal void Add(Animator a) => _animators.Add(a);

    internal void Remove(Animator a)
    {
        int i = _animators.IndexOf(a);
        if (i < 0)
        {
            return;
        }

        _animators.RemoveAt(i);
        if (i <= _cursor)
        {
            _cursor--;
        }
    }

    /// <summary>Turns the objects of the enabled constraints, in the order they were enabled.</summary>
    internal void ApplyConstraints()
    {
        // A constraint is plain arithmetic on transforms: nothing it does can enable or disable another.
        foreach (LookAtConstraint c in _constraints)
        {
            try
            {
                c.Apply();
            }
            catch (Exception e)
            {
                _world.ReportException(c, e);
            }
        }
    }

    internal void Add(LookAtConstraint c) => _constraints.Add(c);

    internal void Remove(LookAtConstraint c) => _constraints.Remove(c);
}
