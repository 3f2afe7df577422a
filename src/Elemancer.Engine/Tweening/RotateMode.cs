namespace Elemancer.Engine.Tweening;

/// <summary>How a rotation tween given as Euler angles turns.</summary>
public enum RotateMode
{
    /// <summary>Turns the shortest way to the orientation the angles describe.</summary>
    Shortest,

    /// <summary>Tweens each Euler angle numerically from the current angles, so 0 to 720 degrees spins twice.</summary>
    Absolute,
}
