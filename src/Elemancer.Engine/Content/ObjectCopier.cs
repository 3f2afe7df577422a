using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Content;

/// <summary>
/// Copies a live object hierarchy: names, tags, layers, active flags, local poses, and every component with
/// the members a template could set. References to objects and components inside the copied hierarchy point
/// to the copies, references outside stay; arrays, lists and nested data are copied, resources shared.
/// </summary>
internal static class ObjectCopier
{
    internal static SceneObject Copy(World world, SceneObject original, Transform? parent)
    {
        var map = new CopyMap();
        var pairs = new List<(Component From, Component To, ComponentCopyPlan Plan)>();
        SceneObject root = CopyTree(world, original, parent, map, pairs);
        foreach ((Component from, Component to, ComponentCopyPlan plan) in pairs)
        {
            plan.CopyMembers(from, to, map);
        }

        return root;
    }

    static SceneObject CopyTree(World world, SceneObject original, Transform? parent, CopyMap map, List<(Component, Component, ComponentCopyPlan)> pairs)
    {
        SceneObject copy = world.CreateObject(original.Name, parent);
        if (!original.ActiveSelf)
        {
            copy.SetActive(false);
        }

        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        copy.Transform.CopyLocalPose(original.Transform);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (Component c in original.Components)
        {
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            ComponentCopyPlan plan = world.Content.Copies.For(c.GetType());
            Component made = plan.Create();
            if (c is Behaviour { Enabled: false })
            {
                ((Behaviour)made).SetEnabledSilently(false);
            }

            world.AddComponent(copy, made);
            map[c] = made;
            pairs.Add((c, made, plan));
        }

        foreach (Transform child in original.Transform.Children)
        {
            CopyTree(world, child.SceneObject, copy.Transform, map, pairs);
        }

        return copy;
    }
}
