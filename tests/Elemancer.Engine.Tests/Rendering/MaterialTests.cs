/*
 * Checks how a renderer hands out materials, how a material counts its changes, and which
 * renderers a world lists for drawing. Each test builds its own TestWorld or Material, so no state
 * passes between them. The copy test works by object identity: reading Material swaps in a private
 * copy, while SharedMaterial shows whichever material is in place.
 */
using Elemancer.Engine.Rendering;

namespace Elemancer.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Material_read_gives_the_renderer_its_own_copy_and_leaves_the_others_alone()
    {
        var t = new TestWorld();
        var shared = new Material { Color = Color.Gray };
        MeshRenderer a = t.World.CreateObject("a").AddComponent<MeshRenderer>();
        MeshRenderer b = t.World.CreateObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // This read makes the copy and also puts it into SharedMaterial, so later edits reach only
        // renderer a.
        Material own = a.Material;
        own.Color = Color.Red;
        own.EnableKeyword(Material.EmissionKeyword);

        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.NotSame(shared, own);
        Assert.Equal(Color.Gray, b.SharedMaterial.Color);
        Assert.False(shared.EmissionEnabled);
        Assert.True(own.EmissionEnabled);

        // Putting on another material drops the copy; the next read copies that one.
        a.SharedMaterial = shared;
        Assert.NotSame(shared, a.Material);
        Assert.Equal(Color.Gray, a.SharedMaterial.Color);
    }

    [Fact]
    public void Version_grows_on_each_change_and_only_then()
    {
        var m = new Material();
        int v = m.Version;
        // White is already the default colour and the keyword is already off, so neither call may
        // raise the version.
        m.Color = Color.White;
        m.DisableKeyword(Material.EmissionKeyword);
        Assert.Equal(v, m.Version);

        // Three real changes follow: the emission colour, the first switch-on and the
        // transparency. The repeated switch-on counts nothing, hence v + 3.
        m.EmissionColor = Color.Red;
        m.EmissionEnabled = true;
        m.EmissionEnabled = true;
        m.Transparent = true;
        Assert.Equal(v + 3, m.Version);
        Assert.True(m.IsTransparent);
        Assert.True(new Material { Color = Color.White.WithAlpha(0.5f) }.IsTransparent);
    }

    [Fact]
    public void Only_enabled_renderers_of_active_objects_are_listed()
    {
        var t = new TestWorld();
        MeshRenderer shown = t.World.CreateObject("shown").AddComponent<MeshRenderer>();
        MeshRenderer off = t.World.CreateObject("off").AddComponent<MeshRenderer>();
        SpriteRenderer hidden = t.World.CreateObject("hidden").AddComponent<SpriteRenderer>();
        off.Enabled = false;
        hidden.SceneObject.SetActive(false);

        Assert.Equal([shown], t.World.Rendering.MeshRenderers.ToArray());
        Assert.True(t.World.Rendering.SpriteRenderers.IsEmpty);

        hidden.SceneObject.SetActive(true);
        // DestroyImmediate acts without a frame step, so the list must already be empty on the
        // next line.
        t.World.DestroyImmediate(shown.SceneObject);
        Assert.True(t.World.Rendering.MeshRenderers.IsEmpty);
        Assert.Equal([hidden], t.World.Rendering.SpriteRenderers.ToArray());
    }
}
