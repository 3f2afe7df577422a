using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

namespace Elemancer.Bench;

/// <summary>
/// The physics scene of the benchmarks: 300 dynamic capsules dropped, tilted, in a close 20 x 15 grid onto a ground box
/// (they topple onto their neighbours as they settle), and 50 trigger spheres circling among them, half on kinematic
/// bodies driven by MovePosition and half with no body, moved by their transform. Each frame of <see cref="Step"/>
/// seconds runs exactly one physics step. <see cref="RawCapsuleField"/> builds the same scene on Jitter2 alone.
/// </summary>
internal static class CapsuleField
{
    public const float Step = 0.02f;
    public const int Capsules = 300;
    public const int Volumes = 50;
    public const float CapsuleRadius = 0.5f;
    public const float CapsuleHeight = 2f;
    public const float VolumeRadius = 1f;
    public static readonly Vector3 GroundSize = new(80f, 1f, 80f);
    public static readonly Vector3 GroundPosition = new(0f, -0.5f, 0f);

    /// <summary>The centre the capsule sits around, above its object's origin.</summary>
    public static readonly Vector3 CapsuleCenter = new(0f, 1f, 0f);

    /// <summary>Where capsule <c>i</c>'s object starts and how it is tilted.</summary>
    public static readonly (Vector3 Position, Quaternion Rotation)[] CapsulePoses;

    /// <summary>The circle each volume goes round: radius, speed in radians per second, starting angle.</summary>
    public static readonly (float Radius, float Speed, float Angle)[] Orbits;

    public static readonly Vector3 OrbitCentre = new(0f, 1f, 0f);

    static CapsuleField()
    {
        var random = new Random(1);
        CapsulePoses = new (Vector3, Quaternion)[Capsules];
        for (int i = 0; i < Capsules; i++)
        {
            float pitch = random.NextSingle() * 40f;
            float yaw = random.NextSingle() * 360f;
            CapsulePoses[i] = (new Vector3(((i % 20) - 9.5f) * 1.2f, 1f, ((i / 20) - 7f) * 1.2f), Mathx.Euler(pitch, yaw, 0f));
        }

        Orbits = new (float, float, float)[Volumes];
        for (int i = 0; i < Volumes; i++)
        {
            float radius = 1f + (random.NextSingle() * 10f);
            float speed = 0.5f + random.NextSingle();
            Orbits[i] = (radius, speed, random.NextSingle() * MathF.Tau);
        }
    }

    /// <summary>Volume <c>i</c> moves on a kinematic body when true, by its transform alone when false.</summary>
    public static bool OnBody(int volume) => volume % 2 == 0;

    public static Vector3 OrbitPoint(float radius, float angle) =>
        OrbitCentre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);

    sealed class Orbiter : Behaviour
    {
        public Rigidbody? Body;
        public float Radius;
        public float Speed;
        public float Angle;

        protected internal override void FixedUpdate()
        {
            Angle += Speed * Time.DeltaTime;
            Vector3 p = OrbitPoint(Radius, Angle);
            if (Body is null)
            {
                Transform.Position = p;
            }
            else
            {
                Body.MovePosition(p);
            }
        }
    }

    public static World Build(int capsules = Capsules)
    {
        var world = new World(new WorldOptions { Seed = 1, Log = new Log { WriteToConsole = false } });
        SceneObject ground = world.CreateObject("ground");
        ground.Transform.Position = GroundPosition;
        ground.AddComponent<BoxCollider>().Size = GroundSize;
        AddCapsules(world, capsules);

        for (int i = 0; i < Volumes; i++)
        {
            SceneObject volume = world.CreateObject("volume" + i);
            volume.Transform.Position = OrbitCentre;
            var sphere = volume.AddComponent<SphereCollider>();
            sphere.Radius = VolumeRadius;
            sphere.IsTrigger = true;
            var orbiter = volume.AddComponent<Orbiter>();
            (orbiter.Radius, orbiter.Speed, orbiter.Angle) = Orbits[i];
            if (OnBody(i))
            {
                orbiter.Body = volume.AddComponent<Rigidbody>();
                orbiter.Body.IsKinematic = true;
            }
        }

        return world;
    }

    /// <summary>The first <paramref name="count"/> capsules of the grid, each an object with a capsule collider and a rigid body.</summary>
    public static void AddCapsules(World world, int count)
    {
        for (int i = 0; i < count; i++)
        {
            SceneObject capsule = world.CreateObject("capsule" + i);
            capsule.Transform.SetPositionAndRotation(CapsulePoses[i].Position, CapsulePoses[i].Rotation);
            var collider = capsule.AddComponent<CapsuleCollider>();
            collider.Center = CapsuleCenter;
            collider.Radius = CapsuleRadius;
            collider.Height = CapsuleHeight;
            capsule.AddComponent<Rigidbody>();
        }
    }

    /// <summary>How many of the world's dynamic bodies are awake.</summary>
    public static int AwakeBodies(World world)
    {
        int awake = 0;
        foreach (Rigidbody rb in world.Scene.FindObjectsOfType<Rigidbody>())
        {
            if (!rb.IsKinematic && rb.Body is { Body.IsActive: true })
            {
                awake++;
            }
        }

        return awake;
    }

    /// <summary>Most capsules awake: the carpet of them as a whole, though a few at its edge may sleep.</summary>
    public static bool MostlyAwake(int awake) => awake >= Capsules * 4 / 5;

    /// <summary>The carpet asleep: a few capsules left rocking on their own at most.</summary>
    public static bool MostlyAsleep(int awake) => awake <= Capsules / 30;

    /// <summary>Steps until the carpet sleeps; fails when it does not within 200 s of play.</summary>
    public static void StepUntilAsleep(Action step, Func<int> awake)
    {
        for (int i = 1; i <= 10000; i++)
        {
            step();
            if (MostlyAsleep(awake()))
            {
                return;
            }
        }

        throw new InvalidOperationException($"the capsules are still awake after 200 s ({awake()} of {Capsules})");
    }
}
