/*
 * Copies live objects with World.Instantiate and compares the copy with its source. References to
 * objects inside the copied tree must move to their counterparts in the copy, references to
 * anything outside it must stay, and lists, arrays and nested objects must be new. The source is
 * changed after it is made from the Wizard template, so a copy rebuilt from the template instead
 * of the live state would fail.
 */
using System.Numerics;
using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Tests.Content;

public class ObjectCopierTests
{
    [Fact]
    public void A_copy_points_inside_itself_keeps_outside_references_and_owns_its_containers()
    {
        World world = ContentKit.World();
        SceneObject original = world.Instantiate(world.Content.Load<Template>("Templates/Wizard"));
        Caster from = original.GetComponent<Caster>()!;
        SceneObject outside = world.CreateObject("Outside");
        // One target outside the tree and one inside it, so a single array tests both rules.
        from.targets = [outside, from.hand!];
        // These edits move the source away from its template: the combo gains a fourth item, hp
        // goes from 40 to 41 and the glow gets a new radius.
        from.combo.Add(9);
        from.stats.hp = 41;
        from.glow!.radius = 3f;

        SceneObject copy = world.Instantiate(original);

        Caster to = copy.GetComponent<Caster>()!;
        SceneObject hand = copy.Find("Hand").SceneObject;
        Transform tip = copy.Find("Hand/Tip");
        // Awake's snapshot already holds the copy's own hand, so references must be redirected
        // before Awake runs.
        Assert.Same(hand, to.SeenInAwake!.hand);
        Assert.Same(hand, to.hand);
        Assert.Same(tip, to.tip);
        Assert.Same(tip.GetComponent<Glow>(), to.glow);
        Assert.Equal([outside, hand], to.targets);
        Assert.Equal([tip.GetComponent<Glow>()!, copy.Find("Staff/Orb").GetComponent<Glow>()!], to.glows);
        // The link sits on a child that came from an included template, and it too must point into
        // the copy.
        Assert.Same(copy.Find("Staff/Orb").SceneObject, copy.Find("Staff").GetComponent<Link>()!.target);

        Assert.NotSame(from.combo, to.combo);
        Assert.Equal([1, 2, 3, 9], to.combo);
        Assert.NotSame(from.stats, to.stats);
        // The inner list is checked separately, because a new Stats could still share the old
        // perks.
        Assert.NotSame(from.stats.perks, to.stats.perks);
        Assert.NotSame(from.squad.members, to.squad.members);
        Assert.Equal(("Ana", "Bo"), (to.squad.leader, to.squad.members.Single()));
        Assert.Equal((41, 3f), (to.stats.hp, to.stats.falloff.Far));
        Assert.NotSame(from.history[0], to.history[0]);
        Assert.NotSame(from.delays, to.delays);
        // A template is a shared resource, so here the reference itself is kept.
        Assert.Same(from.preview, to.preview);
        // Includes the private serialized field and the property, read through Secret and Range.
        Assert.Equal((from.tint, from.aim, from.element, 7f, 12f), (to.tint, to.aim, to.element, to.Secret, to.Range));
        Assert.Equal(3f, to.glow!.radius);
    }

    [Fact]
    public void A_copy_keeps_names_tags_layers_flags_and_local_poses()
    {
        World world = ContentKit.World();
        SceneObject original = world.Instantiate(world.Content.Load<Template>("Templates/Wizard"));
        // Moved after instantiation, so the copy has to take the live pose.
        original.Find("Hand").LocalPosition = new Vector3(5, 6, 7);

        SceneObject copy = world.Instantiate(original);

        Assert.NotSame(original, copy);
        Assert.Equal((original.Name, original.Tag, original.Layer), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(5, 6, 7), copy.Find("Hand").LocalPosition);
        Assert.Equal(original.Find("Hand").LocalRotation, copy.Find("Hand").LocalRotation);
        Assert.Equal(new Vector3(2, 2, 2), copy.Find("Hand/Tip").LocalScale);
        Assert.False(copy.Find("Shield").SceneObject.ActiveSelf);
        // Copying must not wake a component whose object is inactive.
        Assert.False(copy.Find("Shield").GetComponent<Glow>()!.Awoken);
        Assert.False(copy.Find("Staff/Orb").GetComponent<Glow>()!.Enabled);
        // Compares the types in sequence, so the order of the components must also survive.
        Assert.Equal(original.Components.Select(c => c.GetType()), copy.Components.Select(c => c.GetType()));
    }
}
