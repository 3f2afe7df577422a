using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Tweening;

/// <summary>
/// One running tween, made by <see cref="TweenRunner"/> or the <see cref="TweenExtensions"/> shortcuts. The setters return
/// the same tween so settings chain. It reads its start value when it starts to run (after its delay), then writes its value
/// once per frame until its loops are done, it is killed, or its owner is destroyed (which ends it silently).
/// </summary>
public sealed class Tween
{
    readonly TweenRunner _runner;
    readonly TweenTrack _track;
    readonly SceneObject? _owner;
    Ease _ease = Ease.OutQuad;
    int _loops = 1;
    LoopType _loopType;
    bool _relative;
    float _delay;
    Action? _onUpdate;
    Action? _onComplete;
    bool _started;
    bool _ended;
    bool _paused;
    bool _backwards;
    int _loopsDone;
    float _time;

    internal Tween(TweenRunner runner, object target, SceneObject? owner, TweenTrack track, float duration)
    {
        _runner = runner;
        Target = target;
        _owner = owner;
        _track = track;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
    }

    /// <summary>False once the tween has finished, been killed, or its owner destroyed.</summary>
    public bool IsActive => !_ended && _owner is not { IsDestroyed: true };

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && !_paused;

    /// <summary>Seconds of one loop (a duration of zero or less ends the tween at its first update).</summary>
    public float Duration { get; }

    /// <summary>Seconds played since the tween started, over all loops, not counting the delay.</summary>
    public float Elapsed => (_loopsDone * Duration) + _time;

    internal object Target { get; }

    /// <summary>Whether the tween belongs to <paramref name="obj"/>: keyed by it, by one of its components (its transform and UI parts included), or owned by it.</summary>
    internal bool BelongsTo(SceneObject obj) =>
        ReferenceEquals(Target, obj) || ReferenceEquals(_owner, obj) || (Target is Component c && ReferenceEquals(c.SceneObject, obj));

    internal bool Unscaled { get; private set; }

    /// <summary>Sets the shape of the progress over time.</summary>
    public Tween SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopType = type;
        return this;
    }

    /// <summary>The end value becomes the start value plus the given one, taken when the tween starts (no effect once started).</summary>
    public Tween SetRelative(bool relative = true)
    {
        _relative = relative;
        return this;
    }

    /// <summary>Waits this many seconds (in the tween's own time) before it starts.</summary>
    public Tween SetDelay(float seconds)
    {
        _delay = seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Runs on real time: on when the time scale is 0 (menus, advertisement overlays).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    /// <summary>Called after each frame's value is written.</summary>
    public Tween OnUpdate(Action? callback)
    {
        _onUpdate = callback;
        return this;
    }

    /// <summary>Called once when the last loop ends or the tween is completed; not when killed without completing or when its owner dies.</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end value and runs its callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (!complete)
        {
            _ended = true;
            return;
        }

        if (!_started && !Start())
        {
            return;
        }

        Finish();
    }

    /// <summary>Jumps to the end value and ends, running the update and completion callbacks.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    public Tween Pause()
    {
        _paused = true;
        return this;
    }

    /// <summary>Goes on with a paused tween.</summary>
    public Tween Play()
    {
        _paused = false;
        return this;
    }

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds of its own time.</summary>
    internal void Advance(float dt)
    {
        if (_paused)
        {
            return;
        }

        if (!_started)
        {
            _delay -= dt;
            if (_delay > 0f || !Start())
            {
                return;
            }

            dt = -_delay;
        }

        if (Duration <= 0f)
        {
            Finish();
            return;
        }

        _time += dt;
        while (_time >= Duration)
        {
            if (_loops > 0 && _loopsDone + 1 >= _loops)
            {
                _loopsDone = _loops - 1;
                _time = Duration;
                Finish();
                return;
            }

            _loopsDone++;
            _time -= Duration;
            if (_loopType == LoopType.Yoyo)
            {
                _backwards = !_backwards;
            }
        }

        float progress = _time / Duration;
        if (Write(_backwards ? 1f - progress : progress))
        {
            Call(_onUpdate, nameof(OnUpdate));
        }
    }

    bool Start()
    {
        _started = true;
        try
        {
            _track.Begin(_relative);
            return true;
        }
        catch (Exception e)
        {
            Fail(e, "start value");
            return false;
        }
    }

    // Writes the end value (the start value after an even number of yoyo loops), then ends and runs the callbacks;
    // the tween is already inactive inside them, so a kill or completion from there does nothing.
    void Finish()
    {
        bool endsAtStart = _loopType == LoopType.Yoyo && _loops > 0 && _loops % 2 == 0;
        if (!Write(endsAtStart ? 0f : 1f))
        {
            return;
        }

        _ended = true;
        Call(_onUpdate, nameof(OnUpdate));
        if (_owner is not { IsDestroyed: true })
        {
            Call(_onComplete, nameof(OnComplete));
        }
    }

    bool Write(float progress)
    {
        try
        {
            _track.Apply(Easing.Evaluate(_ease, progress));
            return true;
        }
        catch (Exception e)
        {
            Fail(e, "value");
            return false;
        }
    }

    void Call(Action? callback, string what)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            _runner.ReportException(this, what, e);
        }
    }

    void Fail(Exception e, string what)
    {
        _ended = true;
        _runner.ReportException(this, what, e);
    }

    /// <summary>Names the tween in log lines: its owner's name, or its target's type.</summary>
    internal string OwnerName => _owner?.Name ?? Target.GetType().Name;
}
