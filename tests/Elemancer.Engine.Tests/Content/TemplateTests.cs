/*
 * Checks how templates become live objects: field values, references, poses, includes and the
 * changes an include makes. Each test takes a world from ContentKit, loads a template by name or
 * parses one from a string, instantiates it and looks objects up by their path of names. The
 * wizard template serves most tests because it holds many kinds of field and includes a staff with
 * references of its own. The expected numbers repeat what the content says, so the two must be
 * changed together.
 */
using System.Numerics;
using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Tests.Content;

public class TemplateTests
{
    /// <summary>
    /// Poses pass through quaternion and angle arithmetic, which rounds, so they are compared
    /// within a distance of 0.0001. Values copied straight from the content are compared exactly.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Every_field_is_set_before_awake_and_references_point_into_the_instance()
    {
        World world = ContentKit.World();
        SceneObject wizard = world.Instantiate(world.Content.Load<Template>("Templates/Wizard"));

        // The checks read what the component noted while Awake ran. A field filled in only
        // afterwards would look right on the finished object but fail here.
        Caster seen = wizard.GetComponent<Caster>()!.SeenInAwake!;
        Assert.Equal((2.5f, 3, true, 0.25, "Archmage"), (seen.power, seen.charges, seen.homing, seen.ratio, seen.title));
        Assert.Equal((new Vector2(0.5f, -0.5f), new Vector3(0, 1.5f, 0), new Vector4(1, 2, 3, 4)), (seen.aimOffset, seen.offset, seen.weights));
        // The rotation is judged by what it does, turning the Z axis onto the X axis, a quarter
        // turn about Y. Comparing quaternions directly could fail, since q and -q are the same
        // rotation.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, seen.aim));
        Assert.Equal(Color.FromHex("#ff8000"), seen.tint);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), seen.glowTint);
        Assert.Equal((Element.Ice, Immunity.Burn | Immunity.Shock), (seen.element, seen.immunity));
        Assert.Equal([1, 2, 3], seen.combo);
        Assert.Equal([0.1f, 0.2f], seen.delays);
        Assert.Equal((1f, 4f), (seen.falloff.Near, seen.falloff.Far));
        Assert.Equal(("Ana", "Bo"), (seen.squad.leader, seen.squad.members.Single()));
        Assert.Equal((40, "swift", 3f), (seen.stats.hp, seen.stats.perks.Single(), seen.stats.falloff.Far));
        Assert.Equal([1, 2], seen.history.Select(h => h.hp));
        Assert.Equal((7f, 12f), (seen.Secret, seen.Range));

        // A template is shared, not copied for each instance: loading the same name again returns
        // the same object the field holds.
        Assert.Same(world.Content.Load<Template>("Previews/Circle"), seen.preview);
        // The text keeps its final line break, so the loader must not trim it.
        Assert.Equal("Fire first, questions later.\n", seen.lore!.Text);
        Assert.True(seen.castSound!.Samples > 0);

        // Find follows child names separated by slashes, starting below the object it is called
        // on.
        Transform tip = wizard.Find("Hand/Tip");
        SceneObject orb = wizard.Find("Staff/Orb").SceneObject;
        Assert.Same(wizard.Find("Hand").SceneObject, seen.hand);
        Assert.Same(tip, seen.tip);
        Assert.Same(tip.GetComponent<Glow>(), seen.glow);
        // The list mixes the root itself, a child and an object from the included staff, and it
        // must keep the order of the content. Another test relies on the orb being at index 2.
        Assert.Equal([wizard, seen.hand!, orb], seen.targets);
        Assert.Equal([tip.GetComponent<Glow>()!, orb.GetComponent<Glow>()!], seen.glows);
    }

    [Fact]
    public void Prepare_compiles_what_the_first_instance_calls_in_nested_values_included_and_named_templates()
    {
        World world = ContentKit.World();
        Template wizard = world.Content.Load<Template>("Templates/Wizard");
        // Prepare must reach each type and setter the first instance needs, so that no compiling
        // is left for the moment of play. It has to follow nested values, includes and templates
        // named in fields, and stop at one that names itself.
        wizard.Prepare();

        // The root's fields, a class and structs nested in it (alone and in a list), the glows, the included staff's
        // link and the preview the root names, which names itself.
        SerialType caster = SerialType.Of(typeof(Caster)), stats = SerialType.Of(typeof(Stats)), squad = SerialType.Of(typeof(Squad));
        SerialType falloff = SerialType.Of(typeof(Falloff)), glow = SerialType.Of(typeof(Glow)), spawner = SerialType.Of(typeof(Spawner));
        SerialType link = SerialType.Of(typeof(Link));
        // These checks stand before Instantiate, so the instance made below cannot be what
        // prepared the types.
        Assert.All([caster, stats, squad, falloff, glow, link, spawner], t => Assert.True(t.IsPrepared, t.Type.Name));
        // A prepared type is not enough; the setters of single members are checked as well, with
        // one or two taken from each type.
        Assert.All(
            [caster.Find("power")!, caster.Find("stats")!, caster.Find("history")!, stats.Find("hp")!, stats.Find("falloff")!, falloff.Find("Far")!,
                squad.Find("members")!, glow.Find("radius")!, link.Find("target")!, spawner.Find("next")!],
            m => Assert.True(m.IsSetPrepared, m.ToString()));
        // The wizard only names this template in a field, so being prepared shows that Prepare
        // follows such fields and not just includes.
        Assert.True(world.Content.Load<Template>("Previews/Circle").IsPrepared);

        // The prepared setters must also give the right values, at the root and inside nested
        // ones.
        Caster seen = world.Instantiate(wizard).GetComponent<Caster>()!.SeenInAwake!;
        Assert.Equal((2.5f, 40, "Bo"), (seen.power, seen.stats.hp, seen.squad.members.Single()));
    }

    [Fact]
    public void Objects_get_their_names_poses_flags_and_included_templates()
    {
        World world = ContentKit.World();
        SceneObject wizard = world.Instantiate(world.Content.Load<Template>("Templates/Wizard"));

        // The content gives the layer by name, while the object holds its index.
        Assert.Equal(("Wizard", "Player", Layers.IndexOf("Player")), (wizard.Name, wizard.Tag, wizard.Layer));
        Near(new Vector3(1, 0, 2), wizard.Transform.LocalPosition);
        Transform hand = wizard.Find("Hand");
        Near(new Vector3(0, 0, 90), hand.LocalEulerAngles);
        Near(new Vector3(2, 2, 2), wizard.Find("Hand/Tip").LocalScale);
        // Children keep their order from the content, with the included Staff in its place among
        // them.
        Assert.Equal(["Hand", "Shield", "Staff"], wizard.Transform.Children.Select(c => c.Name));

        SceneObject shield = wizard.Find("Shield").SceneObject;
        Assert.False(shield.ActiveSelf);
        // The shield's own object is inactive, so its component has not been awoken, although it
        // exists and can be found.
        Assert.False(shield.GetComponent<Glow>()!.Awoken);

        // The included template keeps its own references and its disabled component.
        Transform staff = wizard.Find("Staff");
        SceneObject orb = wizard.Find("Staff/Orb").SceneObject;
        Near(new Vector3(0, 0, 1), staff.LocalPosition);
        Assert.Same(orb, staff.GetComponent<Link>()!.target);
        Assert.Same(orb.GetComponent<Glow>(), staff.GetComponent<Link>()!.glow);
        Glow orbGlow = orb.GetComponent<Glow>()!;
        Assert.False(orbGlow.Enabled);
        // A disabled component on an active object differs from the shield above: Awake has run,
        // yet it does not count as active and enabled.
        Assert.True(orbGlow.Awoken);
        Assert.False(orbGlow.IsActiveAndEnabled);
    }

    [Fact]
    public void Each_instance_gets_its_own_lists_arrays_and_nested_objects()
    {
        World world = ContentKit.World();
        Template template = world.Content.Load<Template>("Templates/Wizard");
        // Both instances exist before anything is changed, so a list, array or nested object
        // shared between them would show the change of a in b.
        Caster a = world.Instantiate(template).GetComponent<Caster>()!;
        Caster b = world.Instantiate(template).GetComponent<Caster>()!;

        a.combo.Add(4);
        a.delays[0] = 9f;
        a.stats.perks.Add("slow");
        a.squad.members.Add("Cy");
        // This changes an element inside a list, not the list itself. A copy of the list that
        // still shared its elements would fail here.
        a.history[0].hp = 99;
        a.targets[0] = a.hand!;

        Assert.Equal([1, 2, 3], b.combo);
        Assert.Equal(0.1f, b.delays[0]);
        Assert.Equal(["swift"], b.stats.perks);
        Assert.Equal(["Bo"], b.squad.members);
        Assert.Equal(1, b.history[0].hp);
        // a's first target was replaced by its hand; b's must still be b's own root object.
        Assert.Same(b.SceneObject, b.targets[0]);
    }

    [Fact]
    public void A_scene_of_included_templates_keeps_each_instance_referring_to_itself()
    {
        World world = ContentKit.World();
        SceneObject main = world.LoadScene(world.Content.Load<Template>("Scenes/Main"));

        // The scene template's root becomes the only root of the world's scene, and the included
        // wizards hang below it.
        Assert.Same(main, Assert.Single(world.Scene.Roots));
        Assert.Equal(["Left", "Right", "Sun"], main.Transform.Children.Select(c => c.Name));
        // Both sides come from the same template. If references were resolved once for the
        // template and not for each instance, one wizard would hold the other's hand or orb.
        foreach (string side in new[] { "Left", "Right" })
        {
            SceneObject wizard = main.Find(side).SceneObject;
            Caster caster = wizard.GetComponent<Caster>()!;
            Assert.Same(wizard.Find("Hand").SceneObject, caster.hand);
            Assert.Same(wizard.Find("Staff/Orb").SceneObject, caster.targets[2]);
        }

        Near(new Vector3(-3, 0, 0), main.Find("Left").LocalPosition);
    }

    [Fact]
    public void An_include_changes_fields_of_its_root_and_of_objects_below_and_nothing_else()
    {
        World world = ContentKit.World();
        // Fields written beside "template" go to components on the root of the include. A key
        // under "with" is an object path followed by a component type: "Hand/Tip/Glow" means the
        // Glow on Hand/Tip. "Staff/Orb/Glow" even reaches into a template which the wizard itself
        // includes.
        Template pair = world.Content.ParseTemplate("Inline/Pair", """
            { "name": "Pair", "children": [
                { "template": "@Templates/Wizard", "name": "Changed", "power": 9, "charges": 1, "range": 20,
                  "with": { "Hand/Tip/Glow": { "radius": 3 }, "Staff/Orb/Glow": { "enabled": true, "color": "#ff0000" }, "Staff/Link": { "glow": null } } },
                { "template": "@Templates/Wizard", "name": "Plain" } ] }
            """);
        SceneObject made = world.Instantiate(pair);

        SceneObject changed = made.Find("Changed").SceneObject;
        Caster caster = changed.GetComponent<Caster>()!;
        // Title is not named by the include and keeps the template's value, while the three named
        // fields change.
        Assert.Equal((9f, 1, "Archmage", 20f), (caster.power, caster.charges, caster.title, caster.Range));
        Assert.Same(changed.Find("Hand").SceneObject, caster.hand);
        // A change replaces single fields, not the component: radius becomes 3 and the colour
        // stays.
        Assert.Equal((3f, Color.FromHex("#00ffff80")), (changed.Find("Hand/Tip").GetComponent<Glow>()!.radius, changed.Find("Hand/Tip").GetComponent<Glow>()!.color));
        Glow orb = changed.Find("Staff/Orb").GetComponent<Glow>()!;
        Assert.Equal((true, Color.FromHex("#ff0000"), 0.5f), (orb.Enabled, orb.color, orb.radius));
        Link link = changed.Find("Staff").GetComponent<Link>()!;
        // An explicit null clears the reference. The target beside it was not mentioned and still
        // points to this instance's orb.
        Assert.Null(link.glow);
        Assert.Same(orb.SceneObject, link.target);

        // The other include, and the included templates themselves, are as their files say.
        foreach (SceneObject plain in new[] { made.Find("Plain").SceneObject, world.Instantiate(world.Content.Load<Template>("Templates/Wizard")) })
        {
            // The second object comes from the template loaded anew by name after the changed pair
            // was made. Had the changes been written into the shared template, it would show power
            // 9 instead of 2.5.
            Assert.Equal((2.5f, 3), (plain.GetComponent<Caster>()!.power, plain.GetComponent<Caster>()!.charges));
            Assert.Equal(1.5f, plain.Find("Hand/Tip").GetComponent<Glow>()!.radius);
            Assert.False(plain.Find("Staff/Orb").GetComponent<Glow>()!.Enabled);
            Assert.NotNull(plain.Find("Staff").GetComponent<Link>()!.glow);
        }
    }

    [Fact]
    public void References_an_include_changes_point_into_the_file_that_changes_them_wherever_it_is_included()
    {
        World world = ContentKit.World("Good");
        // A reference written in the include is looked up from the root of this Rig, not inside
        // the staff. "#Other/Orb" names an object that comes later in the list, so references can
        // only be resolved once the whole tree is known.
        Template rig = world.Content.ParseTemplate("Inline/Rig", """
            { "name": "Rig", "children": [
                { "name": "Target" },
                { "template": "@Templates/Staff", "name": "Staff", "target": "#Target", "with": { "Link": { "glow": "#Other/Orb" } } },
                { "template": "@Templates/Staff", "name": "Other" } ] }
            """);
        SceneObject made = world.Instantiate(rig);

        Link link = made.Find("Staff").GetComponent<Link>()!;
        Assert.Same(made.Find("Target").SceneObject, link.target);
        // The same form of reference gives an object for target and a component for glow,
        // according to the type of the field.
        Assert.Same(made.Find("Other/Orb").GetComponent<Glow>(), link.glow);
        // The staff without changes still refers to its own orb, so the changes stay with the
        // include that made them.
        Assert.Same(made.Find("Other/Orb").SceneObject, made.Find("Other").GetComponent<Link>()!.target);
    }

    [Fact]
    public void A_template_field_may_refer_to_its_own_template()
    {
        World world = ContentKit.World();
        Template circle = world.Content.Load<Template>("Previews/Circle");
        SceneObject made = world.Instantiate(circle);

        Assert.Same(circle, made.GetComponent<Spawner>()!.next);
        // Naming itself in a field only stores a reference and adds no objects. An include, which
        // adds objects, could never end in this way.
        Assert.Equal(1, circle.ObjectCount);
    }
}
