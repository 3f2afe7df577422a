/*
 * Checks that mesh, line and sprite renderers can be handled through their common Renderer type,
 * and that RendererGroup can recolour a whole object tree and undo it. Both tests use Figure,
 * whose inactive head and already glowing material cover the cases that are easily missed. The
 * group is built first, then changed, and Restore brings back the materials it started with.
 */
using System.Numerics;

using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Tests.Rendering;

public class RendererGroupTests
{
    /// <summary>A robe (mesh sharing <paramref name="cloth"/>), a head (mesh, inactive), a wand trail (line) and a spark sprite.</summary>
    static SceneObject Figure(TestWorld t, Material cloth)
    {
        SceneObject root = t.World.CreateObject("figure");
        root.AddComponent<MeshRenderer>().SharedMaterial = cloth;
        SceneObject head = t.World.CreateObject("head", root.Transform);
        // The head glows blue from the start, so a test can tell switching emission off apart from
        // returning it to its earlier state.
        head.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = Color.White, EmissionColor = Color.Blue, EmissionEnabled = true };
        head.SetActive(false);
        t.World.CreateObject("trail", root.Transform).AddComponent<LineRenderer>();
        t.World.CreateObject("spark", root.Transform).AddComponent<SpriteRenderer>();
        return root;
    }

    [Fact]
    public void Every_kind_of_renderer_is_found_as_a_renderer_with_its_bounds()
    {
        var t = new TestWorld();
        SceneObject figure = Figure(t, new Material());
        figure.Transform.Position = new Vector3(0f, 2f, 0f);
        var line = figure.GetComponentInChildren<LineRenderer>()!;
        // These points are taken as world positions: the figure stands at height 2, yet the
        // expected bounds stay centred on height 0.
        line.Positions = [new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f)];
        line.StartWidth = line.EndWidth = 0.2f;
        t.Step();

        Renderer[] all = figure.GetComponentsInChildren<Renderer>(includeInactive: true);

        Assert.Equal(["MeshRenderer", "MeshRenderer", "LineRenderer", "SpriteRenderer"], all.Select(r => r.GetType().Name));
        // The default search skips the inactive head, which leaves three of the four.
        Assert.Equal(3, figure.GetComponentsInChildren<Renderer>().Length);
        // Half the width, 0.1, is added around the line, so X runs from -0.1 to 4.1: centre 2,
        // size 4.2.
        Assert.Equal(new Bounds(new Vector3(2f, 0f, 0f), new Vector3(4.2f, 0.2f, 0.2f)), line.Bounds);
        Assert.Equal(new Bounds(new Vector3(0f, 2f, 0f), Vector3.One), figure.GetComponentInChildren<SpriteRenderer>()!.Bounds);
        Assert.True(all[0].Bounds.Contains(new Vector3(0.4f, 2.4f, 0f)));
    }

    [Fact]
    public void A_figure_is_recoloured_as_a_whole_and_put_back_without_touching_shared_materials()
    {
        var t = new TestWorld();
        var cloth = new Material { Color = new Color(0.5f, 0.5f, 1f) };
        SceneObject figure = Figure(t, cloth);
        var group = new RendererGroup(figure);
        // The spread reads the materials now. A lazy query would run only at the final comparison
        // and see the materials of that moment.
        Material[] originals = [.. group.Renderers.Select(r => r.SharedMaterial)];

        group.Tint(new Color(1f, 0.5f, 0.5f));
        // A second equal tint must change nothing, because tints start from the original colour.
        // Green stays 0.5 * 0.5 = 0.25; tinting the tinted colour would give 0.125.
        group.Tint(new Color(1f, 0.5f, 0.5f));
        group.SetEmission(Color.Red);

        Assert.Equal(new Color(0.5f, 0.25f, 0.5f), group.Renderers[0].SharedMaterial.Color);
        Assert.All(group.Renderers, r => Assert.Equal((true, Color.Red), (r.SharedMaterial.EmissionEnabled, r.SharedMaterial.EmissionColor)));
        Assert.Equal(new Color(0.5f, 0.5f, 1f), cloth.Color);
        Assert.False(cloth.EmissionEnabled);

        // Black ends the override rather than darkening everything: each renderer gets its own
        // earlier emission back, so only the head glows, in blue.
        group.SetEmission(Color.Black);
        Assert.Equal([false, true, false, false], group.Renderers.Select(r => r.SharedMaterial.EmissionEnabled));
        Assert.Equal(Color.Blue, group.Renderers[1].SharedMaterial.EmissionColor);

        var burned = new Material { Color = Color.Black };
        group.SetMaterial(burned);
        Assert.All(group.Renderers, r => Assert.Same(burned, r.SharedMaterial));

        group.Restore();
        Assert.Equal(originals, group.Renderers.Select(r => r.SharedMaterial));
    }
}
