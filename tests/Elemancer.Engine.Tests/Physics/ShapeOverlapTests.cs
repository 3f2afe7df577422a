/*
 * Random poses of a sphere and another shape are put both to ShapeOverlap.Test and to Jitter2's
 * NarrowPhase.Overlap, and the two answers must match. Other, RandomPoint and RandomRotation draw
 * from one Random passed along by the test, so the order of the draws decides the poses, and an
 * added draw changes those after it.
 */
using System.Numerics;

using Elemancer.Engine.Physics;

using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Elemancer.Engine.Tests.Physics;

public class ShapeOverlapTests
{
    /// <summary>
    /// The closed forms agree with Jitter2's general test on random poses of a sphere against each kind of shape,
    /// bare and placed off-centre and turned on its body, wherever the answer is clear (not within 2% of touching).
    /// </summary>
    [Theory]
    [InlineData("sphere", false)]
    [InlineData("capsule", false)]
    [InlineData("box", false)]
    [InlineData("sphere", true)]
    [InlineData("capsule", true)]
    [InlineData("box", true)]
    public void A_sphere_overlaps_a_shape_exactly_when_the_general_test_says_so(string kind, bool placed)
    {
        // The seed follows from the case: 6, 7 and 3 for the bare sphere, capsule and box, and 10
        // more when placed. Each case thus has its own poses, the same on each run.
        var random = new Random(kind.Length + (placed ? 10 : 0));
        int overlapping = 0;
        int apart = 0;
        for (int i = 0; i < 400; i++)
        {
            RigidBodyShape other = Other(kind, placed, random);
            JQuaternion otherOrientation = RandomRotation(random);
            JVector otherPosition = RandomPoint(random, 1f);
            JQuaternion orientation = RandomRotation(random);
            JVector position = RandomPoint(random, 1.5f);
            float radius = 0.3f + random.NextSingle();
            // The general test runs with a slightly smaller and a slightly larger sphere. If they
            // disagree the pose is too close to touching to judge: with radius 1 and a gap of 0.99
            // to the centre, 0.98 misses and 1.02 hits, so the pose is skipped.
            bool inside = NarrowPhase.Overlap(new SphereShape(radius * 0.98f), other, orientation, otherOrientation, position, otherPosition);
            bool outside = NarrowPhase.Overlap(new SphereShape(radius * 1.02f), other, orientation, otherOrientation, position, otherPosition);
            if (inside != outside)
            {
                continue;
            }

            var sphere = new SphereShape(radius);
            Assert.Equal(inside, ShapeOverlap.Test(sphere, orientation, position, other, otherOrientation, otherPosition));
            // The same pair with its arguments swapped must give the same answer, whichever side
            // the sphere is on.
            Assert.Equal(inside, ShapeOverlap.Test(other, otherOrientation, otherPosition, sphere, orientation, position));
            (inside ? ref overlapping : ref apart)++;
        }

        // Skipped poses assert nothing, so both outcomes must turn up often enough for the
        // comparison to mean something.
        Assert.True(overlapping > 40 && apart > 40, $"{overlapping} overlapping, {apart} apart");
    }

    static RigidBodyShape Other(string kind, bool placed, Random random)
    {
        RigidBodyShape primitive = kind switch
        {
            "sphere" => new SphereShape(0.2f + random.NextSingle()),
            "capsule" => new CapsuleShape(0.2f + (random.NextSingle() * 0.5f), random.NextSingle() * 2f),
            _ => new BoxShape(new JVector(0.2f + random.NextSingle(), 0.2f + (random.NextSingle() * 2f), 0.2f + random.NextSingle())),
        };
        // The offset and turn are relative to the body, so they combine with the body's own pose,
        // which the caller draws separately.
        return placed ? new TransformedShape(primitive, RandomPoint(random, 0.5f), JMatrix.CreateFromQuaternion(RandomRotation(random))) : primitive;
    }

    /// <summary>
    /// Each coordinate lies between -extent and extent, as NextSingle runs from 0 up to but not
    /// including 1.
    /// </summary>
    static JVector RandomPoint(Random random, float extent) =>
        new((random.NextSingle() - 0.5f) * 2f * extent, (random.NextSingle() - 0.5f) * 2f * extent, (random.NextSingle() - 0.5f) * 2f * extent);

    /// <summary>
    /// Four components around zero are scaled to unit length, which a quaternion needs to be a pure
    /// rotation. The spread over rotations is varied but not even.
    /// </summary>
    static JQuaternion RandomRotation(Random random) =>
        Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
}
