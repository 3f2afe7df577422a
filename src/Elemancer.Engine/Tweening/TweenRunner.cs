using System.Numerics;

using Elemancer.Engine.Scenes;
using Elemancer.Engine.Timing;

namespace Elemancer.Engine.Tweening;

/// <summary>
/// Runs the world's tweens once a frame, after timed calls and before LateUpdate, in the order they were made.
/// A tween made during this pass (in a callback) first runs next frame. The Transform shortcuts are in <see cref="TweenExtensions"/>.
/// </summary>
public sealed class TweenRunner
{
    readonly World _world;
    readonly List<Tween> _tweens = [];

    internal TweenRunner(World world) => _world = world;

    /// <summary>Tweens that have not yet finished, been killed or lost their owner.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (Tween t in _tweens)
            {
                if (t.IsActive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>
    /// Tweens a float read by <paramref name="get"/> and written by <paramref name="set"/> to <paramref name="to"/>.
    /// <paramref name="target"/> is the key for <see cref="Kill(object, bool)"/>; the tween ends silently when <paramref name="owner"/>
    /// is destroyed (with no owner it runs until done).
    /// </summary>
    public Tween To(object target, SceneObject? owner, Func<float> get, Action<float> set, float to, float duration) =>
        Add(target, owner, new ValueTrack<float, FloatMath>(get, set, to), duration);

    /// <inheritdoc cref="To(object, SceneObject?, Func{float}, Action{float}, float, float)"/>
    public Tween To(object target, SceneObject? owner, Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration) =>
        Add(target, owner, new ValueTrack<Vector2, Vector2Math>(get, set, to), duration);

    /// <inheritdoc cref="To(object, SceneObject?, Func{float}, Action{float}, float, float)"/>
    public Tween To(object target, SceneObject? owner, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration) =>
        Add(target, owner, new ValueTrack<Vector3, Vector3Math>(get, set, to), duration);

    /// <inheritdoc cref="To(object, SceneObject?, Func{float}, Action{float}, float, float)"/>
    public Tween To(object target, SceneObject? owner, Func<Color> get, Action<Color> set, Color to, float duration) =>
        Add(target, owner, new ValueTrack<Color, ColorMath>(get, set, to), duration);

    /// <summary>Kills every tween keyed by <paramref name="target"/>, completing each first with <paramref name="complete"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target is SceneObject obj ? Kill(obj, complete) : KillWhere(t => ReferenceEquals(t.Target, target), complete);
    }

    /// <summary>
    /// Kills every tween of <paramref name="obj"/>, whatever key it was started with: tweens keyed by the object, by its
    /// transform or any of its components (images, texts and other UI parts included), and tweens the object owns.
    /// Tweens of its children are left alone. Completes each first with <paramref name="complete"/>; returns how many.
    /// </summary>
    public int Kill(SceneObject obj, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return KillWhere(t => t.BelongsTo(obj), complete);
    }

    int KillWhere(Func<Tween, bool> match, bool complete)
    {
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (t.IsActive && match(t))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    internal Tween Add(object target, SceneObject? owner, TweenTrack track, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = new Tween(this, target, owner, track, duration);
        _tweens.Add(tween);
        return tween;
    }

    internal void Update()
    {
        Clock clock = _world.Time;
        float scaled = clock.FrameDeltaTime;
        float unscaled = clock.UnscaledDeltaTime;
        int count = _tweens.Count;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (t.IsActive)
            {
                t.Advance(t.Unscaled ? unscaled : scaled);
            }

            // A tween killed later in this pass (by another tween's callback) is dropped next frame.
            if (t.IsActive)
            {
                _tweens[write++] = t;
            }
        }

        for (int i = count; i < _tweens.Count; i++)
        {
            _tweens[write++] = _tweens[i];
        }

        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    internal void ReportException(Tween tween, string what, Exception e) =>
        _world.Log.Error($"{Logging.Log.Quote(tween.OwnerName)} (tween {what}): {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
}
