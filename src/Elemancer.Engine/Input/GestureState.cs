namespace Elemancer.Engine.Input;

/// <summary>Where a gesture recognizer is in its cycle.</summary>
public enum GestureState
{
    /// <summary>Idle, or a finger is down but has not moved past the threshold yet.</summary>
    Possible,

    /// <summary>The movement has just passed the threshold.</summary>
    Began,

    /// <summary>The finger is moving; the deltas hold the movement since the last update.</summary>
    Executing,

    /// <summary>The finger was lifted after the gesture began.</summary>
    Ended,
}
