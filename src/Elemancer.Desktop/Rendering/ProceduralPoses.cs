/*
 * Turns animator states into whole-object motions and hands out world matrices with those motions
 * applied. Update runs first in a frame: it maps each state name to a motion through MotionOf,
 * evaluates and blends the motions, and stores one world-space matrix per moving animator. Posed
 * and PosedCamera then only read those matrices through Moved, so their answers stay as they were
 * at the last Update. An animator with no stored matrix leaves its objects where their transforms
 * put them.
 */
using System.Numerics;
using Elemancer.Engine.Animation;
using Elemancer.Engine.Scenes;

namespace Elemancer.Desktop.Rendering;

/// <summary>
/// Poses animated models without keyframes: each animator state's name (run, attack, cast, die, ...) picks a
/// small motion of the whole model (a bob, a lunge, a fall, a shake) played over the state's time; cross-fades
/// blend the two motions. The motion is applied on top of the animator's object as drawn, without touching the
/// engine's transforms, to every mesh below it; a camera below it only takes the shake.
/// </summary>
internal sealed class ProceduralPoses
{
    /// <summary>
    /// Order matters: MotionOf takes the first word found anywhere in the state name, so a longer
    /// word must stand before one it contains. "FallEnd" holds both "fallend" and "fall" and
    /// becomes GetUp only because that entry comes first.
    /// </summary>
    static readonly (string Word, Motion Motion)[] Words =
    [
        ("die", Motion.Die), ("death", Motion.Die), ("dead", Motion.Die),
        ("fallend", Motion.GetUp), ("getup", Motion.GetUp), ("fall", Motion.Fall),
        ("electro", Motion.Shock), ("shock", Motion.Shock), ("stun", Motion.Shock),
        ("teeter", Motion.Teeter), ("shake", Motion.Shake),
        ("attack", Motion.Attack), ("punch", Motion.Attack), ("bite", Motion.Attack),
        ("run", Motion.Run), ("walk", Motion.Run), ("move", Motion.Run),
        ("cast", Motion.Cast), ("invoke", Motion.Cast), ("spell", Motion.Cast),
        ("jump", Motion.Jump), ("leap", Motion.Jump),
        ("boom", Motion.Swell), ("explode", Motion.Swell),
        ("hurt", Motion.Flinch), ("damage", Motion.Flinch), ("hit", Motion.Flinch),
        ("win", Motion.Hop), ("victory", Motion.Hop), ("dance", Motion.Hop),
        ("idle", Motion.Breathe),
    ];

    /// <summary>
    /// Caches the word search per exact state name, unmatched names included. Entries stay valid
    /// across frames because the word table is fixed.
    /// </summary>
    readonly Dictionary<string, Motion> _motions = new(StringComparer.Ordinal);
    /// <summary>
    /// World-space motion of each animator that moves this frame, multiplied after an object's own
    /// world matrix.
    /// </summary>
    readonly Dictionary<Animator, Matrix4x4> _offsets = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The subset of those matrices that cameras follow.
    /// </summary>
    readonly Dictionary<Animator, Matrix4x4> _shakes = new(ReferenceEqualityComparer.Instance);

    enum Motion
    {
        /// <summary>
        /// No motion: Evaluate's default arm answers it with zero offset, no turn and unit scale,
        /// so fading to or from it blends with the rest pose.
        /// </summary>
        Still,
        Breathe,
        Run,
        Attack,
        Cast,
        Die,
        Fall,
        GetUp,
        Shock,
        Teeter,
        Shake,
        Jump,
        Swell,
        Flinch,
        Hop,
    }

    /// <summary>Works out this frame's motion of every posed animator.</summary>
    public void Update(ReadOnlySpan<Animator> animators)
    {
        // Both maps are rebuilt from nothing, so an animator that stopped moving or is no longer
        // passed in loses its old matrix.
        _offsets.Clear();
        _shakes.Clear();
        foreach (Animator animator in animators)
        {
            AnimatorPose pose = animator.Pose;
            Motion current = MotionOf(pose.State);
            Motion previous = pose.PreviousState is { } p ? MotionOf(p) : Motion.Still;
            if (current == Motion.Still && previous == Motion.Still)
            {
                continue;
            }

            (Vector3 offset, Quaternion turn, Vector3 scale) = Evaluate(current, pose.Time);
            // Weight is the share of the current state: at 0.25 the result is a quarter current
            // motion and three quarters previous.
            if (pose.PreviousState is not null && pose.Weight < 1f)
            {
                (Vector3 o, Quaternion r, Vector3 s) = Evaluate(previous, pose.PreviousTime);
                offset = Vector3.Lerp(o, offset, pose.Weight);
                turn = Quaternion.Slerp(r, turn, pose.Weight);
                scale = Vector3.Lerp(s, scale, pose.Weight);
            }

            // With row vectors the leftmost factor acts first: scale, then turn, then move, so the
            // offset is neither scaled nor turned.
            Matrix4x4 motion = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(offset);
            Matrix4x4 frame = animator.Transform.LocalToWorld;
            Matrix4x4.Invert(frame, out Matrix4x4 inverse);
            // Takes a world point into the animator's space, moves it there and brings it back.
            // For the animator's own object, frame * inverse * motion * frame comes down to motion
            // * frame; objects below it swing about the same origin.
            _offsets[animator] = inverse * motion * frame;
            // Only the current state counts here, so a camera stops shaking as soon as a fade out
            // of Shake begins, while meshes still blend it out.
            if (current == Motion.Shake)
            {
                _shakes[animator] = _offsets[animator];
            }
        }
    }

    /// <summary>The world matrix of a mesh's <paramref name="transform"/> as drawn: moved with the motion of the nearest animator at or above it.</summary>
    public Matrix4x4 Posed(Transform transform) => Moved(transform, _offsets);

    /// <summary>The world matrix of a camera's <paramref name="transform"/>: shaken when the nearest animator at or above it shakes.</summary>
    public Matrix4x4 PosedCamera(Transform transform) => Moved(transform, _shakes);

    static Matrix4x4 Moved(Transform transform, Dictionary<Animator, Matrix4x4> motions)
    {
        Matrix4x4 world = transform.LocalToWorld;
        // Spares the walk up the parents when nothing moves, the usual case for cameras while no
        // animator shakes.
        if (motions.Count == 0)
        {
            return world;
        }

        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Animator>() is { } animator)
            {
                // The search ends at the nearest animator even when it has no matrix, so motions
                // of animators further up are not added.
                return motions.TryGetValue(animator, out Matrix4x4 offset) ? world * offset : world;
            }
        }

        return world;
    }

    Motion MotionOf(string state)
    {
        if (state.Length == 0)
        {
            return Motion.Still;
        }

        if (!_motions.TryGetValue(state, out Motion motion))
        {
            motion = Motion.Still;
            foreach ((string word, Motion m) in Words)
            {
                if (state.Contains(word, StringComparison.OrdinalIgnoreCase))
                {
                    motion = m;
                    break;
                }
            }

            // Still is stored too, so a name without a known word is searched only once.
            _motions[state] = motion;
        }

        return motion;
    }

    /// <summary>The motion at <paramref name="t"/> (0..1 through the state): offset, turn and scale in the animated object's own axes.</summary>
    static (Vector3 Offset, Quaternion Turn, Vector3 Scale) Evaluate(Motion motion, float t)
    {
        const float degrees = MathF.PI / 180f;
        // Rises from 0 to 1 at half time and returns to 0, so motions built on it start and end at
        // rest.
        float arc = MathF.Sin(MathF.PI * t);
        // One full sine wave per state; its absolute value gives two bobs, as in Run and Hop.
        float loop = MathF.Sin(2 * MathF.PI * t);
        // Fast start, soft landing: 0 at t = 0, about 0.73 at t = 0.25, and 1 from t = 1 / 1.4
        // (about 0.71) on, where the clamp holds it.
        float settle = 1 - MathF.Pow(1 - Math.Clamp(t * 1.4f, 0, 1), 3);
        // Yaw, pitch and roll turn about y, x and z, so Die tips sideways and Fall tips along z.
        // GetUp uses 1 - settle to start in the pose Fall ends in, 0.2 down and pitched 75
        // degrees; change the two together. Shake fades to nothing by t = 1, while Swell ends at
        // 1.6 times the size.
        return motion switch
        {
            Motion.Breathe => (Vector3.Zero, Quaternion.Identity, new Vector3(1 - (0.012f * (loop + 1)), 1 + (0.025f * (loop + 1)), 1 - (0.012f * (loop + 1)))),
            Motion.Run => (new Vector3(0, 0.14f * MathF.Abs(loop), 0), Quaternion.CreateFromYawPitchRoll(0, 9 * degrees, 4 * degrees * loop), Vector3.One),
            Motion.Attack => (new Vector3(0, 0.05f * arc, 0.45f * arc), Quaternion.CreateFromYawPitchRoll(0, 18 * degrees * arc, 0), Vector3.One),
            Motion.Cast => (new Vector3(0, 0.15f * arc, 0), Quaternion.CreateFromYawPitchRoll(0, -10 * degrees * arc, 0), new Vector3(1 + (0.06f * arc))),
            Motion.Die => (new Vector3(0, -0.2f * settle, 0), Quaternion.CreateFromYawPitchRoll(0, 0, 85 * degrees * settle), Vector3.One),
            Motion.Fall => (new Vector3(0, -0.2f * settle, 0), Quaternion.CreateFromYawPitchRoll(0, 75 * degrees * settle, 0), Vector3.One),
            Motion.GetUp => (new Vector3(0, -0.2f * (1 - settle), 0), Quaternion.CreateFromYawPitchRoll(0, 75 * degrees * (1 - settle), 0), Vector3.One),
            Motion.Shock => (new Vector3(0.06f * MathF.Sin(173 * t), 0.04f * MathF.Sin(211 * t), 0.06f * MathF.Sin(157 * t)), Quaternion.Identity, new Vector3(1 + (0.04f * MathF.Sin(131 * t)))),
            Motion.Teeter => (Vector3.Zero, Quaternion.CreateFromYawPitchRoll(0, 0, 14 * degrees * MathF.Sin(4 * MathF.PI * t)), Vector3.One),
            Motion.Shake => (new Vector3(MathF.Sin(97 * t), MathF.Sin(131 * t + 1), 0) * (0.25f * (1 - t)), Quaternion.Identity, Vector3.One),
            Motion.Jump => (new Vector3(0, 1.0f * arc, 0), Quaternion.Identity, Vector3.One),
            Motion.Swell => (Vector3.Zero, Quaternion.Identity, new Vector3(1 + (0.6f * t))),
            Motion.Flinch => (new Vector3(0, 0, -0.15f * arc), Quaternion.CreateFromYawPitchRoll(0, -15 * degrees * arc, 0), Vector3.One),
            Motion.Hop => (new Vector3(0, 0.4f * MathF.Abs(loop), 0), Quaternion.Identity, Vector3.One),
            _ => (Vector3.Zero, Quaternion.Identity, Vector3.One),
        };
    }
}
