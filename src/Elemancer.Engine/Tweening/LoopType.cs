namespace Elemancer.Engine.Tweening;

/// <summary>How a looping tween begins its next loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value and plays forward again.</summary>
    Restart,

    /// <summary>Plays back and forth: every second loop runs from the end value to the start value.</summary>
    Yoyo,
}
