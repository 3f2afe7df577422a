/*
 * Places a Striker through small inline templates and checks how layer names become a LayerMask
 * and how its material fields are filled. A value starting with "@" is looked up in the world's
 * ContentLibrary, so instances and copies end up holding the same object that Load returns for
 * that path. A value written as a JSON object is built separately for each instance. Each test
 * builds its own world, so no loaded asset carries over from one test to another.
 */
using Elemancer.Engine.Content;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Tests.Content;

/// <summary>Layer masks by name and the shared assets under Materials/ and PhysicsMaterials/.</summary>
public class AssetTests
{
    /// <summary>
    /// The mask is raw JSON spliced into the template, which is why the single-name case carries
    /// its own quotes. Two names are combined with OR: bits 8 and 6 give 256 + 64 = 320.
    /// </summary>
    [Theory]
    [InlineData("""["Ground", "Enemy"]""", (1 << 8) | (1 << 6))]
    [InlineData("\"KillEnemy\"", 1 << 7)]
    [InlineData("[]", 0)]
    public void A_layer_mask_is_written_as_layer_names(string mask, int bits)
    {
        World world = ContentKit.World();
        Template t = world.Content.ParseTemplate("Inline/Mask", $$"""{ "components": [{ "type": "Striker", "targetMask": {{mask}} }] }""");

        LayerMask read = world.Instantiate(t).GetComponent<Striker>()!.targetMask;

        Assert.Equal(bits, (int)read);
        // Goes back from bits to names and through GetMask, so the name table and the JSON reader
        // must agree; 320 keeps indices 6 and 8. Zero has no names to look up and is compared with
        // Nothing.
        Assert.Equal(bits == 0 ? LayerMask.Nothing : LayerMask.GetMask([.. Enumerable.Range(0, 32).Where(i => (bits & (1 << i)) != 0).Select(Layers.NameOf)]), read);
    }

    [Fact]
    public void A_named_asset_is_one_shared_instance_and_an_inline_one_is_each_instances_own()
    {
        World world = ContentKit.World();
        Template t = world.Content.ParseTemplate("Inline/Assets", """
            { "components": [{ "type": "Striker", "burnedMaterial": "@Materials/Burned", "surface": { "friction": 0.3 } }],
              "children": [{ "name": "Foot", "components": [{ "type": "SphereCollider", "material": "@PhysicsMaterials/Ice" }] }] }
            """);

        SceneObject a = world.Instantiate(t);
        SceneObject b = world.Instantiate(t);
        Striker sa = a.GetComponent<Striker>()!;
        Striker sb = b.GetComponent<Striker>()!;

        Assert.Same(sa.burnedMaterial, sb.burnedMaterial);
        Assert.Same(world.Content.Load<Material>("Materials/Burned"), sa.burnedMaterial);
        Assert.Equal("Burned", sa.burnedMaterial!.Name);
        Assert.True(sa.burnedMaterial.EmissionEnabled);
        Assert.Equal(new Color(0.6f, 0.15f, 0f, 1f), sa.burnedMaterial.EmissionColor);
        // Separate surfaces mean that changing the friction of one instance cannot reach the
        // other.
        Assert.NotSame(sa.surface, sb.surface);
        Assert.Equal(0.3f, sa.surface!.Friction);

        PhysicsMaterial ice = a.Find("Foot").GetComponent<SphereCollider>()!.Material!;
        Assert.Same(world.Content.Load<PhysicsMaterial>("PhysicsMaterials/Ice"), ice);
        Assert.Equal((0.02f, 0.1f, PhysicsMaterialCombine.Minimum, PhysicsMaterialCombine.Maximum), (ice.Friction, ice.Bounciness, ice.FrictionCombine, ice.BounceCombine));

        // A copy of a live object shares the named assets and gets its own of the others.
        Striker copy = world.Instantiate(a).GetComponent<Striker>()!;
        Assert.Same(sa.burnedMaterial, copy.burnedMaterial);
        Assert.NotSame(sa.surface, copy.surface);
        Assert.Equal(0.3f, copy.surface!.Friction);
        Assert.Same(ice, world.Instantiate(a).Find("Foot").GetComponent<SphereCollider>()!.Material);
    }
}
