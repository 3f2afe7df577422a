using System.Numerics;

using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Tweening;

/// <summary>
/// Tweens of a transform. Each one's kill key is the transform and it dies with the transform's object;
/// <c>world.Tweens.Kill(transform)</c> ends them all.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Tweens the world position to <paramref name="to"/>.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 to, float duration) =>
        Add(transform, new TransformTrack(transform, TransformProperty.Position, -1, to), duration);

    /// <summary>Tweens the position relative to the parent to <paramref name="to"/>.</summary>
    public static Tween MoveLocalTo(this Transform transform, Vector3 to, float duration) =>
        Add(transform, new TransformTrack(transform, TransformProperty.LocalPosition, -1, to), duration);

    /// <summary>Tweens only the world x; the other axes stay free for other code and tweens.</summary>
    public static Tween MoveXTo(this Transform transform, float to, float duration) =>
        Add(transform, new TransformTrack(transform, TransformProperty.Position, 0, new Vector3(to, 0f, 0f)), duration);

    /// <summary>Tweens only the world y; the other axes stay free for other code and tweens.</summary>
    public static Tween MoveYTo(this Transform transform, float to, float duration) =>
        Add(transform, new TransformTrack(transform, TransformProperty.Position, 1, new Vector3(0f, to, 0f)), duration);

    /// <summary>Tweens only the world z; the other axes stay free for other code and tweens.</summary>
    public static Tween MoveZTo(this Transform transform, float to, float duration) =>
        Add(transform, new TransformTrack(transform, TransformProperty.Position, 2, new Vector3(0f, 0f, to)), duration);

    /// <summary>Turns the world rotation the shortest way to <paramref name="to"/> (relative: by <paramref name="to"/> about the object's own axes).</summary>
    public static Tween RotateTo(this Transform transform, Quaternion to, float duration) =>
        Add(transform, new RotationTrack(transform, local: false, to), duration);

    /// <summary>
    /// Turns the world rotation to Euler angles in degrees, the shortest way or, with <see cref="RotateMode.Absolute"/>,
    /// angle by angle from the current ones (past 360 degrees if asked). Relative tweens always go angle by angle, so a
    /// relative +180 about y turns exactly half a circle that way.
    /// </summary>
    public static Tween RotateTo(this Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Add(transform, new RotationTrack(transform, local: false, euler, mode), duration);

    /// <summary>As <see cref="RotateTo(Transform, Quaternion, float)"/>, for the rotation relative to the parent.</summary>
    public static Tween LocalRotateTo(this Transform transform, Quaternion to, float duration) =>
        Add(transform, new RotationTrack(transform, local: true, to), duration);

    /// <summary>As <see cref="RotateTo(Transform, Vector3, float, RotateMode)"/>, for the angles relative to the parent.</summary>
    public static Tween LocalRotateTo(this Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Add(transform, new RotationTrack(transform, local: true, euler, mode), duration);

    /// <summary>Tweens the local scale to <paramref name="to"/>.</summary>
    public static Tween ScaleTo(this Transform transform, Vector3 to, float duration) =>
        Add(transform, new TransformTrack(transform, TransformProperty.LocalScale, -1, to), duration);

    /// <summary>Tweens the local scale to <paramref name="uniform"/> on every axis.</summary>
    public static Tween ScaleTo(this Transform transform, float uniform, float duration) => ScaleTo(transform, new Vector3(uniform), duration);

    /// <summary>Tweens only the local x scale.</summary>
    public static Tween ScaleXTo(this Transform transform, float to, float duration) =>
        Add(transform, new TransformTrack(transform, TransformProperty.LocalScale, 0, new Vector3(to, 0f, 0f)), duration);

    /// <summary>Tweens only the local y (vertical) scale.</summary>
    public static Tween ScaleYTo(this Transform transform, float to, float duration) =>
        Add(transform, new TransformTrack(transform, TransformProperty.LocalScale, 1, new Vector3(0f, to, 0f)), duration);

    /// <summary>Tweens only the local z scale.</summary>
    public static Tween ScaleZTo(this Transform transform, float to, float duration) =>
        Add(transform, new TransformTrack(transform, TransformProperty.LocalScale, 2, new Vector3(0f, 0f, to)), duration);

    /// <summary>
    /// Moves the world position to <paramref name="to"/> in <paramref name="jumps"/> hops (at least one) that rise
    /// <paramref name="height"/> above the straight line; the ease paces the travel along the line.
    /// </summary>
    public static Tween JumpTo(this Transform transform, Vector3 to, float height, int jumps, float duration) =>
        Add(transform, new JumpTrack(transform, to, height, Math.Max(1, jumps)), duration);

    /// <summary>
    /// Shakes the local position around where it is when the shake starts and puts it back there at the end:
    /// <paramref name="vibrato"/> shakes a second, each <paramref name="strength"/> long (shrinking with <paramref name="fadeOut"/>),
    /// each turned up to <paramref name="randomness"/> degrees away from the straight way back (0 to 180).
    /// Random numbers come from the world's seeded source. The ease is linear; another can be set.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Add(transform, new ShakeTrack(transform, transform.World.Random, duration, strength, vibrato, randomness, fadeOut), duration).SetEase(Ease.Linear);

    static Tween Add(Transform transform, TweenTrack track, float duration) =>
        transform.World.Tweens.Add(transform, transform.SceneObject, track, duration);
}
