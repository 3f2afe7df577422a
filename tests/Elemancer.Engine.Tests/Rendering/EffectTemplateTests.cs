/*
 * JSON templates are written to a temporary content folder, loaded through the world's content,
 * and instantiated to check that components and nested values come out as described. The
 * constructor writes the files before it creates the World on that folder, and Dispose removes the
 * folder. Time moves only when a test calls Frame, so states and particles are checked after a
 * known number of frames.
 */
using System.Numerics;

using Elemancer.Engine.Animation;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Tests.Rendering;

/// <summary>Renderers, emitters and animators described in templates, as the game's content describes them.</summary>
public sealed class EffectTemplateTests : IDisposable
{
    /// <summary>
    /// The Controller value refers to the second file by its path under the content root, without
    /// the extension. The emitter has a rate of zero, so its particles come only from the burst of
    /// 12 at time 0.
    /// </summary>
    const string Wolf = """
        {
          "name": "Wolf",
          "components": [ { "type": "Animator", "Controller": "@Animators/Wolf", "Speed": 2 } ],
          "children": [
            { "name": "Body", "components": [
                { "type": "MeshRenderer", "Mesh": "Capsule", "CastShadows": false,
                  "SharedMaterial": { "Color": "#7a3b1f", "EmissionColor": "#ff6600", "EmissionEnabled": true } } ] },
            { "name": "Sparks", "position": [0, 1, 0], "components": [
                { "type": "ParticleSystem", "Looping": false, "Duration": 0.5, "RateOverTime": 0, "Shape": "Sphere",
                  "StartLifetime": { "Min": 0.2, "Max": 0.4 }, "Bursts": [ { "Time": 0, "Count": 12 } ],
                  "ColorOverLifetime": { "Keys": [ { "Time": 0, "Color": "#ffcc00" }, { "Time": 1, "Color": "#ff000000" } ] },
                  "SimulationSpace": "World", "StopAction": "Disable" } ] }
          ]
        }
        """;

    /// <summary>
    /// Jump is entered by its trigger and left by itself when its length has run out, so a test has
    /// to look at it soon after the trigger is set.
    /// </summary>
    const string Controller = """
        {
          "States": [ { "Name": "Idle", "Loop": true }, { "Name": "Jump", "Length": 0.5 } ],
          "Parameters": [ { "Name": "Jump", "Type": "Trigger" } ],
          "Transitions": [ { "From": "Idle", "To": "Jump", "Trigger": "Jump" }, { "From": "Jump", "To": "Idle", "OnEnd": true } ]
        }
        """;

    /// <summary>
    /// xUnit creates the class anew for each test, and the random name keeps their folders apart.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "elemancer-fx-" + Guid.NewGuid().ToString("N"));
    readonly World _world;

    public EffectTemplateTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Animators"));
        File.WriteAllText(Path.Combine(_root, "Wolf.json"), Wolf);
        File.WriteAllText(Path.Combine(_root, "Animators", "Wolf.json"), Controller);
        // The fixed seed keeps the random particle values the same from run to run.
        _world = new World(new WorldOptions { Seed = 1, Log = new Log { WriteToConsole = false }, ContentRoot = _root });
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_template_sets_up_renderer_emitter_and_animator()
    {
        SceneObject wolf = _world.Instantiate(_world.Content.Load<Template>("Wolf"), new Vector3(5f, 0f, 0f), Quaternion.Identity);
        // The burst and the animator's starting state are checked after this first frame has run.
        _world.Frame(1f / 60f);

        Animator animator = wolf.GetComponent<Animator>()!;
        Assert.Equal(("Wolf", "Idle", 2f), (animator.Controller!.Name, animator.CurrentStateName, animator.Speed));
        animator.SetTrigger("Jump");
        // Setting the trigger only requests the change; the transition is taken in the next frame.
        _world.Frame(1f / 60f);
        Assert.Equal("Jump", animator.CurrentStateName);

        MeshRenderer body = wolf.GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal((PrimitiveMesh.Capsule, false), (body.Mesh, body.CastShadows));
        Assert.True(body.SharedMaterial.EmissionEnabled);
        Assert.Equal(Color.FromHex("#7a3b1f"), body.SharedMaterial.Color);

        ParticleSystem sparks = wolf.GetComponentInChildren<ParticleSystem>()!;
        Assert.Equal(12, sparks.ParticleCount);
        Assert.All(sparks.Particles.ToArray(), p => Assert.InRange(p.Lifetime, 0.2f, 0.4f));
        // The wolf stands at x = 5 and the emitter simulates in world space, so positions lie
        // around 5. Local positions would lie around 0 and fail.
        Assert.All(sparks.Particles.ToArray(), p => Assert.InRange(p.Position.X, 3.8f, 6.2f));
        // With the two frames above this makes 42 / 60 = 0.7 s, past both the duration of 0.5 and
        // the longest particle life of 0.4, so the emitter has stopped and its Disable action has
        // switched off the object.
        for (int i = 0; i < 40; i++)
        {
            _world.Frame(1f / 60f);
        }

        Assert.False(sparks.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Copies_share_the_controller_and_recolour_only_themselves()
    {
        SceneObject first = _world.Instantiate(_world.Content.Load<Template>("Wolf"));
        // The second copy is made from the live object and not from the template, so this covers
        // cloning too.
        SceneObject second = _world.Instantiate(first);
        Assert.Same(first.GetComponent<Animator>()!.Controller, second.GetComponent<Animator>()!.Controller);

        // Going through Material gives this renderer a colour of its own, while the second one's
        // SharedMaterial must keep the template's.
        first.GetComponentInChildren<MeshRenderer>()!.Material.Color = Color.Red;
        Assert.Equal(Color.FromHex("#7a3b1f"), second.GetComponentInChildren<MeshRenderer>()!.SharedMaterial.Color);
        Assert.Equal(2, _world.Rendering.MeshRenderers.Length);
    }
}
