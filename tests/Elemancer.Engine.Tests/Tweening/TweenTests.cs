/*
 * Runs tweens in a small world and checks the values they write, the order in which they run and
 * how they end. A test creates tweens on a plain Box or on scene objects, advances the world
 * through Run in frames of Dt, and reads the target along with the tween's state. Most value tests
 * use linear easing, so the expected number is the elapsed share of the distance. Later tests
 * cover killing, destroyed owners, callbacks that interfere or throw, jumps, shakes and rotation.
 */
using System.Numerics;

using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Tweening;
using Elemancer.Engine.UI;

namespace Elemancer.Engine.Tests.Tweening;

public sealed class TweenTests
{
    // A power of two, so that elapsed times add up exactly; below the clock's longest frame.
    const float Dt = 1f / 16f;

    readonly TestWorld _test = new();
    readonly World _world;

    public TweenTests() => _world = _test.World;

    sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// The box is the target key, while the owner, if given, is the scene object whose destruction
    /// or kill also ends the tween. Linear easing makes 0.25 s of a 1 s tween give a quarter of the
    /// way.
    /// </summary>
    Tween TweenValue(Box box, float to, float duration, SceneObject? owner = null) =>
        _world.Tweens.To(box, owner, () => box.Value, v => box.Value = v, to, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Turns seconds into whole frames: 1.25 s is 20 frames of 1/16 s. Pass multiples of Dt, or the
    /// time actually run is rounded.
    /// </summary>
    void Run(float seconds) => _test.Step((int)MathF.Round(seconds / Dt), Dt);

    [Theory]
    [InlineData(2, LoopType.Restart, 1.25f, 2.5f, true)]
    [InlineData(2, LoopType.Restart, 2f, 10f, false)]
    [InlineData(2, LoopType.Yoyo, 1.25f, 7.5f, true)]
    [InlineData(2, LoopType.Yoyo, 2f, 0f, false)]
    [InlineData(3, LoopType.Yoyo, 3f, 10f, false)]
    [InlineData(-1, LoopType.Restart, 10.25f, 2.5f, true)]
    [InlineData(-1, LoopType.Yoyo, 11.25f, 7.5f, true)]
    public void LoopsRestartOrGoBackAndForth(int loops, LoopType type, float seconds, float expected, bool active)
    {
        var box = new Box();
        int completed = 0;
        Tween tween = TweenValue(box, 10f, 1f).SetLoops(loops, type).OnComplete(() => completed++);

        // At 1.25 s the second loop is a quarter through: Restart gives 2.5 and Yoyo, on its way
        // back, 7.5. An even number of Yoyo loops ends at the start value and an odd number at the
        // end value; -1 never finishes.
        Run(seconds);

        Assert.Equal(expected, box.Value, 4);
        Assert.Equal(active, tween.IsActive);
        // Completion is reported once after the last loop, not after each one.
        Assert.Equal(active ? 0 : 1, completed);
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEnds()
    {
        var box = new Box();
        Tween tween = TweenValue(box, 10f, 1f).SetDelay(0.5f);
        Run(0.25f);
        Assert.Equal(0f, box.Value);
        Assert.Equal(0f, tween.Elapsed);
        // Changed while the delay still runs, so the tween has to start from 6 and not from the 0
        // it was created at.
        box.Value = 6f;

        // The first 0.25 s uses up the delay and the other 0.5 s is half the tween: 6 + (10 - 6) *
        // 0.5 = 8. Elapsed leaves out the delay.
        Run(0.75f);
        Assert.Equal(8f, box.Value, 4);
        Assert.Equal(0.5f, tween.Elapsed, 4);

        Run(0.5f);
        Assert.Equal(10f, box.Value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void RelativeEndIsStartPlusGivenValue()
    {
        Transform t = _world.CreateObject("Mover").Transform;
        t.MoveTo(new Vector3(1f, 2f, 3f), 1f).SetRelative();
        t.LocalRotateTo(new Vector3(0f, 180f, 0f), 1f).SetRelative().SetEase(Ease.Linear);
        // Set after the tweens were made but before their first frame. The relative ends build on
        // these values: 10 + 1 for X, and 90 + 180 = 270 for the yaw.
        t.Position = new Vector3(10f, 0f, 0f);
        t.LocalEulerAngles = new Vector3(0f, 90f, 0f);

        Run(0.5f);
        Assert.Equal(180f, t.LocalEulerAngles.Y, 2);

        Run(0.5f);
        Assert.Equal(new Vector3(11f, 2f, 3f), t.Position);
        Assert.Equal(270f, t.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void AxisTweensLeaveTheOtherAxesFree()
    {
        Transform t = _world.CreateObject("Tomb").Transform;
        t.Position = new Vector3(1f, 2f, 3f);
        t.MoveYTo(-1.3f, 1f).SetEase(Ease.OutBounce);
        t.MoveXTo(5f, 0.5f);
        t.ScaleYTo(0f, 0.5f);

        Run(0.25f);
        // Moves Z by hand while the X and Y tweens are running. A tween that wrote the whole
        // vector back from its start would undo this.
        t.Position += new Vector3(0f, 0f, 1f);
        Run(0.75f);

        Assert.Equal(new Vector3(5f, -1.3f, 4f), t.Position);
        Assert.Equal(new Vector3(1f, 0f, 1f), t.LocalScale);
    }

    [Fact]
    public void UnscaledTweensRunWhileGameTimeIsFrozen()
    {
        var scaled = new Box();
        var unscaled = new Box();
        Tween frozen = TweenValue(scaled, 1f, 0.5f);
        TweenValue(unscaled, 1f, 0.5f).SetUnscaled();
        _world.Time.TimeScale = 0f;

        Run(1f);

        Assert.Equal(1f, unscaled.Value);
        Assert.Equal(0f, scaled.Value);
        // The frozen tween is still waiting, not finished or dropped.
        Assert.True(frozen.IsActive);
    }

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0f)]
    [InlineData(false, 0f)]
    public void KillByTargetEndsItsTweensWithOrWithoutCompleting(bool complete, float runBefore)
    {
        Transform t = _world.CreateObject("Target").Transform;
        Transform other = _world.CreateObject("Other").Transform;
        int completed = 0;
        t.MoveTo(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        // The delay outlasts both run times, so this tween has not begun when it is killed.
        // Completing it must still read the start scale: 1 + 3 = 4.
        t.ScaleTo(3f, 1f).SetRelative().SetDelay(0.75f);
        Tween survivor = other.MoveTo(Vector3.One, 1f);
        Run(runBefore);
        Vector3 before = t.Position;

        // Kill returns how many tweens it ended: the move and the delayed scale, but not the one
        // on the other transform.
        Assert.Equal(2, _world.Tweens.Kill(t, complete));
        // Further frames show that the killed tweens write no more and that completion is not
        // reported again.
        Run(0.25f);

        Assert.Equal(complete ? new Vector3(10f, 0f, 0f) : before, t.Position);
        Assert.Equal(complete ? new Vector3(4f) : Vector3.One, t.LocalScale);
        Assert.Equal(complete ? 1 : 0, completed);
        Assert.True(survivor.IsActive);
        Assert.Equal(1, _world.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillByObjectEndsTheTweensOfItsTransformComponentsAndUiPartsWhateverTheirKey(bool complete)
    {
        SceneObject panel = _world.Input.Ui.CreateObject("Panel").SceneObject;
        var image = panel.AddComponent<Image>();
        SceneObject child = _world.CreateObject("Child", panel.Transform);
        var box = new Box();
        var keyed = new Box();
        // The next four tweens belong to the panel in different ways: through its transform,
        // through a component, by owner, and by using the object itself as the key with no owner.
        panel.Transform.MoveTo(new Vector3(5f, 0f, 0f), 1f);
        image.FillTo(0f, 1f);
        TweenValue(box, 1f, 1f, owner: panel);
        _world.Tweens.To(panel, null, () => keyed.Value, v => keyed.Value = v, 2f, 1f).SetEase(Ease.Linear);
        // A child is an object of its own, so killing the panel's tweens must leave this one
        // running.
        Tween childTween = child.Transform.ScaleTo(2f, 1f);
        Run(0.25f);

        Assert.Equal(4, _world.Tweens.Kill(panel, complete));
        Run(0.25f);

        Assert.Equal(complete, image.FillAmount == 0f);
        // Without completion the values stay where 0.25 s of linear motion left them: a quarter of
        // 1 and a quarter of 2.
        Assert.Equal(complete ? 1f : 0.25f, box.Value);
        Assert.Equal(complete ? 2f : 0.5f, keyed.Value);
        Assert.True(childTween.IsActive);
        Assert.Equal(1, _world.Tweens.ActiveCount);
    }

    [Fact]
    public void DestroyedOwnerEndsItsTweensSilently()
    {
        SceneObject obj = _world.CreateObject("Doomed");
        var box = new Box();
        int calls = 0;
        Tween move = obj.Transform.MoveTo(Vector3.One, 1f).OnUpdate(() => calls++).OnComplete(() => calls++);
        Tween value = TweenValue(box, 1f, 1f, owner: obj).OnComplete(() => calls++);
        // A paused tween does not advance, so it must be ended by the loss of its owner and not by
        // running out.
        Tween paused = obj.Transform.ScaleTo(2f, 1f).Pause();
        Run(0.25f);
        _world.Destroy(obj);
        // This frame lets the destruction take effect. The calls are counted after it, so an
        // update made during the frame is not held against the test.
        _world.Frame(Dt);
        int callsBefore = calls;

        Run(1f);
        // Completing a tween that has already ended must not run its callbacks or touch the
        // destroyed transform.
        move.Complete();
        _world.Tweens.Kill(obj.Transform, complete: true);

        Assert.Equal(callsBefore, calls);
        Assert.False(move.IsActive || value.IsActive || paused.IsActive);
        Assert.Equal(0, _world.Tweens.ActiveCount);
        Assert.DoesNotContain(_test.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void CallbacksMayKillAndCreateTweensSafely()
    {
        var first = new Box();
        var second = new Box();
        var made = new Box();
        Tween? secondTween = null;
        Tween? madeTween = null;
        // The first tween runs before the second, so its update kills the second before that has
        // written anything. The lambda reads secondTween when a frame runs, by which time it is
        // assigned.
        TweenValue(first, 1f, 2 * Dt)
            .OnUpdate(() => secondTween!.Kill())
            .OnComplete(() => madeTween = TweenValue(made, 1f, 1f));
        secondTween = TweenValue(second, 1f, 1f);

        Run(2 * Dt);
        Assert.Equal(0f, second.Value);
        Assert.NotNull(madeTween);
        // Made during the second frame, the new tween takes no part in that frame; its first step
        // comes with the next one.
        Assert.Equal(0f, made.Value);

        Run(Dt);
        Assert.Equal(Dt, made.Value, 5);
    }

    [Fact]
    public void TweensRunInCreationOrder()
    {
        var box = new Box();
        TweenValue(box, 5f, 1f);
        TweenValue(box, -5f, 1f);

        Run(0.5f);

        // Both tweens write the same value each frame. The one created later writes last, so the
        // box follows it towards -5.
        Assert.True(box.Value < 0f);
    }

    [Fact]
    public void ThrowingCallbacksAreLoggedAndTheTweenCarriesOn()
    {
        Transform t = _world.CreateObject("Faulty").Transform;
        Tween tween = t.MoveTo(Vector3.One, 0.5f)
            .OnUpdate(() => throw new InvalidOperationException("update broke"))
            .OnComplete(() => throw new InvalidOperationException("complete broke"));

        Run(1f);

        Assert.Equal(Vector3.One, t.Position);
        Assert.False(tween.IsActive);
        Assert.Equal(0, _world.Tweens.ActiveCount);
        // 0.5 s is eight frames of 1/16 s, and OnUpdate throws in each, the last included. The
        // error is logged under the object's name and does not stop the motion.
        Assert.Equal(8, _test.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Faulty (tween OnUpdate)") && e.Message.Contains("update broke")));
        Assert.Single(_test.Log.Entries, e => e.Message.StartsWith("Faulty (tween OnComplete)") && e.Message.Contains("complete broke"));
    }

    [Fact]
    public void PausedTweenHoldsItsValueUntilPlayed()
    {
        var box = new Box();
        Tween tween = TweenValue(box, 1f, 1f);
        Run(0.25f);
        tween.Pause();
        // Paused time does not count: 0.25 s before and 0.75 s after make up the full second.
        Run(1f);
        Assert.Equal(0.25f, box.Value, 5);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);

        tween.Play();
        Run(0.75f);
        Assert.Equal(1f, box.Value);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void JumpHopsAboveTheLineAndLandsOnTheEnd(int jumps)
    {
        Transform t = _world.CreateObject("Jumper").Transform;
        t.Position = new Vector3(0f, 1f, 0f);
        var to = new Vector3(4f, 3f, 0f);
        const int framesPerJump = 8;
        // Gives each hop eight frames, so the top of a hop falls exactly on its fourth frame and
        // the landing on its eighth.
        t.JumpTo(to, height: 2f, jumps, duration: jumps * framesPerJump * Dt).SetEase(Ease.Linear);
        float maxLift = 0f;
        for (int frame = 1; frame <= jumps * framesPerJump; frame++)
        {
            _world.Frame(Dt);
            // The straight line climbs from Y = 1 to Y = 3, so this is the height above the line
            // at the frame's share of the way.
            float lift = t.Position.Y - (1f + (2f * frame / (jumps * framesPerJump)));
            maxLift = MathF.Max(maxLift, lift);
            if (frame % framesPerJump == 0)
            {
                Assert.Equal(0f, lift, 4);
            }
        }

        Assert.Equal(2f, maxLift, 2);
        Assert.Equal(to, t.Position);
    }

    [Fact]
    public void ShakeMovesAroundTheStartAndReturnsThere()
    {
        // Builds its own world for each call, so two runs share no state and differ only by the
        // seed.
        static Vector3[] Shake(int seed)
        {
            World world = new TestWorld(seed).World;
            Transform parent = world.CreateObject("Rig").Transform;
            // The raised parent makes local and world positions differ, so a shake that mixed up
            // the two would miss the start value checked below.
            parent.Position = new Vector3(0f, 10f, 0f);
            Transform cam = world.CreateObject("Camera", parent).Transform;
            cam.LocalPosition = new Vector3(1f, 2f, 3f);
            cam.ShakePosition(0.5f, strength: 0.5f);
            // The shake lasts 0.5 s, which is eight frames; the four extra ones show that the
            // camera stays at its start afterwards.
            var path = new Vector3[12];
            for (int i = 0; i < path.Length; i++)
            {
                world.Frame(Dt);
                path[i] = cam.LocalPosition;
            }

            Assert.Equal(new Vector3(1f, 2f, 3f), cam.LocalPosition);
            Assert.Equal(0, world.Tweens.ActiveCount);
            return path;
        }

        Vector3[] path = Shake(3);
        float[] distances = [.. path.Select(p => Vector3.Distance(p, new Vector3(1f, 2f, 3f)))];

        // The offset may not exceed the strength of 0.5, with a little room for rounding.
        Assert.All(distances, d => Assert.InRange(d, 0f, 0.5001f));
        // Rules out a shake that hardly moves, which would pass the upper limit.
        Assert.True(distances.Max() > 0.2f);
        // The world's seed decides the path: the same seed repeats it and another seed changes it.
        Assert.Equal(path, Shake(3));
        Assert.NotEqual(path, Shake(4));
    }

    [Theory]
    [InlineData(RotateMode.Absolute, 720f, 720f)]
    [InlineData(RotateMode.Absolute, -90f, -90f)]
    [InlineData(RotateMode.Shortest, 270f, -90f)]
    [InlineData(RotateMode.Shortest, 720f, 0f)]
    public void RotationTurnsTheShortestWayOrByTheAngles(RotateMode mode, float yaw, float expectedTurn)
    {
        Transform t = _world.CreateObject("Spinner").Transform;
        t.RotateTo(new Vector3(0f, yaw, 0f), 1f, mode);
        float turned = 0f;
        float last = t.EulerAngles.Y;
        for (int i = 0; i < 60; i++)
        {
            _test.Step();
            // Adds up the signed turn of each frame, since the angles alone cannot tell 720
            // degrees from none. At 60 frames a second a turn of 720 averages 12 degrees a frame,
            // far below the 180 where the direction becomes unclear.
            turned += Mathx.DeltaAngle(last, t.EulerAngles.Y);
            last = t.EulerAngles.Y;
        }

        // Sixty frames of 1/60 s may add up to just under 1 s in floats, so one more makes sure
        // that the tween ends.
        _test.Step();
        turned += Mathx.DeltaAngle(last, t.EulerAngles.Y);

        // Shortest takes 270 degrees as -90 and 720 as no turn at all, while Absolute turns by the
        // full angle.
        Assert.Equal(expectedTurn, turned, 1);
        Assert.Equal(0, _world.Tweens.ActiveCount);
    }
}
