using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Rendering;

using Elemancer.Game.Combat;
using Elemancer.Game.Enemies;
using Elemancer.Game.Util;

namespace Elemancer.Game.Spells;

/// <summary>The steps spell reactions are built from, each applied to the hittable the reaction was called with.</summary>
public static class SpellSteps
{
    /// <summary>The creation of an area: turned the wizard's way when <paramref name="yawAlign"/>, gone after <paramref name="lifeTime"/> seconds.</summary>
    public static void Place(Spell spell, float lifeTime, bool yawAlign = false)
    {
        if (yawAlign)
        {
            YawAlign(spell);
        }

        spell.Destroy(spell.SceneObject, lifeTime);
    }

    /// <summary>Kills <paramref name="hc"/>, gone after the spell's <see cref="Spell.deathDelay"/>, once for this contact.</summary>
    public static void KillOnce(Spell spell, HittableComponent hc)
    {
        hc.Die(spell.deathDelay);
        hc.RemoveEffectOnUpdateCallback(spell);
    }


    /// <summary>What a spell's clock advances by over a frame of <paramref name="deltaTime"/> seconds: nothing while the world is frozen (<see cref="MVBehaviour.IsFrozen"/>).</summary>
    public static float Clock(float deltaTime) => MVBehaviour.IsFrozen ? 0f : deltaTime;

    /// <summary>Stops an enemy walking and attacking; other hittables are left alone.</summary>
    public static void Deactivate(HittableComponent hc)
    {
        if (hc is Enemy enemy)
        {
            enemy.isActivated = false;
        }
    }

    /// <summary>
    /// Frees every position and rotation of the body and hands it to the simulation. A hittable with a solid body falls
    /// under gravity and lands, bounces and tumbles on the ground; one without keeps its gravity, which would only
    /// take it through the ground.
    /// </summary>
    public static void FreeBody(HittableComponent hc)
    {
        if (hc.rb is { } rb)
        {
            rb.Constraints = RigidbodyConstraints.None;
            rb.IsKinematic = false;
            if (hc.solidBody is { } solid)
            {
                solid.Enabled = true;
                rb.UseGravity = true;
            }
        }
    }

    /// <summary>
    /// Lets <paramref name="hc"/> fall as the simulation takes it: stops its walk (<see cref="Deactivate"/>), frees its
    /// body (<see cref="FreeBody"/>) and, when given, fires the animation <paramref name="trigger"/>.
    /// </summary>
    public static void Topple(HittableComponent hc, string? trigger = null)
    {
        Deactivate(hc);
        FreeBody(hc);
        if (trigger is not null)
        {
            hc.animator?.SetTrigger(trigger);
        }
    }

    public static void Push(HittableComponent hc, Vector3 vector, ForceMode mode) => hc.rb?.AddForce(vector, mode);

    /// <summary>Turns the spell to face where the wizard faces, upright.</summary>
    public static void YawAlign(Spell spell)
    {
        if (MVBehaviour.PLAYER is { } wizard)
        {
            spell.Transform.Rotation = Directions.Upright(wizard.Transform);
        }
    }

    /// <summary>Gives every material of every active renderer of <paramref name="hc"/> and its descendants the colour <paramref name="color"/>.</summary>
    public static void Tint(HittableComponent hc, Color color)
    {
        foreach (Renderer renderer in hc.GetComponentsInChildren<Renderer>())
        {
            if (renderer.Enabled)
            {
                renderer.Material.Color = color;
            }
        }
    }
}
