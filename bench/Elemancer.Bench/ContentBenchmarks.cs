/*
 * Compares ways of producing the same small object tree. Setup generates its JSON, parses it into
 * a template and instantiates one live copy; the benchmarks then start from the text, the template
 * or the live copy. Both instantiating benchmarks destroy their result before running a
 * zero-length frame, so objects don't pile up between calls.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;

namespace Elemancer.Bench;

/// <summary>
/// A 20-object template (a root with four arms of three joints and three lamps; 16 components with numbers,
/// vectors, colours, arrays, lists and "#" references): instantiated and destroyed, copied live and destroyed,
/// and parsed. Each instance runs one empty frame too, as in play, so that the world lets go of the behaviours
/// waiting for their first Start; <see cref="EmptyFrame"/> is that frame alone.
/// </summary>
[MemoryDiagnoser]
public class ContentBenchmarks
{
    World _world = null!;
    Template _template = null!;
    /// <summary>
    /// Stays in the world during every benchmark, so each timed frame carries it too, EmptyFrame
    /// included.
    /// </summary>
    SceneObject _live = null!;
    string _json = "";

    /// <summary>
    /// The public field names of these three behaviours match the JSON keys written by
    /// TwentyObjects, so rename them together.
    /// </summary>
    public sealed class Rig : Behaviour
    {
        public float speed;
        public Vector3 axis;
        public List<SceneObject> arms = [];
        public Joint? tipJoint;
    }

    public sealed class Joint : Behaviour
    {
        public float limit;
        public Quaternion rest;
        public Color tint;
        public int[] ids = [];
        public SceneObject? next;
    }

    public sealed class Lamp : Behaviour
    {
        public Color color;
        public float range;
        public bool flicker;
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1, Log = new Log { WriteToConsole = false } });
        // Registered before parsing, as the JSON names these types in its "type" entries.
        _world.Content.RegisterComponentTypes(typeof(Rig), typeof(Joint), typeof(Lamp));
        _json = TwentyObjects();
        _template = _world.Content.ParseTemplate("Bench/Rig", _json);
        _live = _world.Instantiate(_template);
        // 1 root + 4 arms + 4 x 3 joints + 3 lamps = 20; a changed fixture fails here instead of
        // skewing the figures.
        if (_template.ObjectCount != 20)
        {
            throw new InvalidOperationException($"the fixture has {_template.ObjectCount} objects, not 20");
        }
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _world.Frame(0f);

    [Benchmark]
    public void InstantiateAndDestroy()
    {
        _world.DestroyImmediate(_world.Instantiate(_template));
        _world.Frame(0f);
    }

    [Benchmark]
    public void CopyLiveAndDestroy()
    {
        _world.DestroyImmediate(_world.Instantiate(_live));
        _world.Frame(0f);
    }

    [Benchmark]
    public Template Parse() => _world.Content.ParseTemplate("Bench/Rig", _json);

    static string TwentyObjects()
    {
        var arms = new StringBuilder();
        for (int a = 0; a < 4; a++)
        {
            // The caller passes the child's JSON as inner, so the nested calls build J2 first and
            // J0 ends up outermost. Joint j gets limit 30 + j, so J2 has 32, and its "next" points
            // to J0 of its own arm.
            string Joint(int j, string inner) =>
                $$"""{ "name": "J{{j}}", "position": [0, 1, 0], "rotation": [0, 0, 15], "components": [{ "type": "Joint", "limit": {{30 + j}}, "rest": [0, 0, 15], "tint": "#c08040", "ids": [{{a}}, {{j}}], "next": "#Arm{{a}}/J0" }], "children": [{{inner}}] }""";
            arms.Append(a > 0 ? ", " : "").Append($$"""{ "name": "Arm{{a}}", "rotation": [0, {{a * 90}}, 0], "children": [{{Joint(0, Joint(1, Joint(2, "")))}}] }""");
        }

        string lamps = string.Join(", ", Enumerable.Range(0, 3).Select(i =>
            $$"""{ "name": "Lamp{{i}}", "position": [{{i}}, 3, 0], "components": [{ "type": "Lamp", "color": [1, 0.8, 0.4, 1], "range": 6, "flicker": true }] }"""));
        // With $$ a single brace is literal JSON and a double one inserts a value. The "#" paths
        // must follow the names generated above.
        return $$"""
            {
              "name": "Rig", "layer": "Enemy",
              "components": [{ "type": "Rig", "speed": 2, "axis": [0, 1, 0], "arms": ["#Arm0", "#Arm1", "#Arm2", "#Arm3"], "tipJoint": "#Arm0/J0/J1/J2" }],
              "children": [{{arms}}, {{lamps}}]
            }
            """;
    }
}
