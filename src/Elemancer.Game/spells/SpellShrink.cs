using Elemancer.Engine.Scenes;
using Elemancer.Engine.Tweening;

namespace Elemancer.Game.Spells;

/// <summary>The end of the spells made of parts (a rock's pieces, balls, spikes): the parts shrink away, then the spell goes.</summary>
public static class SpellShrink
{
    /// <summary>Size the parts shrink to before the spell is removed.</summary>
    public const float END_SCALE = 0.01f;

    /// <summary>
    /// Shrinks every direct child of <paramref name="spell"/> over <paramref name="seconds"/> of game time and destroys
    /// the spell when the first of them has finished. A spell with no children is left to the level's clean-up.
    /// </summary>
    public static void ChildrenThenDestroy(Spell spell, float seconds)
    {
        SceneObject root = spell.SceneObject;
        foreach (Transform child in root.Transform.Children)
        {
            child.ScaleTo(END_SCALE, seconds).OnComplete(() =>
            {
                if (!root.IsDestroyed)
                {
                    spell.World.Destroy(root);
                }
            });
        }
    }
}
