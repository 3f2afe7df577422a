using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;
using Elemancer.Game.Combat;
using Elemancer.Game.Util;

namespace Elemancer.Game.Spells;

/// <summary>
/// Wind twice: for four seconds the wizard throws a blade of air every half second, each along the way the wizard
/// faces at that moment. A blade lifts and flings back whatever it passes through, and kills it.
/// </summary>
public class SpellAirSlash : Spell
{
    /// <summary>Seconds the wizard throws blades.</summary>
    public float _lifeTime = 4f;

    /// <summary>Seconds between two blades.</summary>
    public float fireRate = 0.5f;

    /// <summary>The blade; its flight belongs to the template.</summary>
    public Template? airSlashProjectilePrefab;

    /// <summary>Where the blades leave, above the spell's ground.</summary>
    public Vector3 slashOffset = new(0f, 0.5f, 0f);

    /// <summary>Largest tilt of a blade either way, in degrees.</summary>
    public float maxRoll = 20f;

    /// <summary>Seconds a blade flies before it is removed.</summary>
    public float slashLifeTime = 2f;

    /// <summary>Force, each physics step, lifting and flinging back whatever a blade passes through.</summary>
    public float _propelForce = 50f;

    /// <summary>Seconds since the last blade (since placement for the first).</summary>
    [NonSerialized]
    public float currentTime;

    protected override void Awake()
    {
        base.Awake();
        SpellSteps.Place(this, _lifeTime);
    }

    protected override void FixedUpdate()
    {
        if (IsFrozen)
        {
            return;
        }

        if (currentTime >= fireRate)
        {
            FireSlash();
            currentTime = 0f;
        }
        else
        {
            currentTime += Time.FixedDeltaTime;
        }
    }

    void FireSlash()
    {
        if (airSlashProjectilePrefab is null || PLAYER is not { } wizard)
        {
            return;
        }

        float roll = World.Random.Range(-maxRoll, maxRoll);
        Quaternion rotation = Mathx.Euler(0f, wizard.Transform.EulerAngles.Y, roll);
        SceneObject slash = World.Instantiate(airSlashProjectilePrefab, Transform.Position + slashOffset, rotation, Transform);
        Destroy(slash, slashLifeTime);
    }

    protected override void EffectOnUpdate(HittableComponent hc)
    {
        SpellSteps.FreeBody(hc);
        hc.animator?.SetTrigger("TrgDie");
        SpellSteps.Push(hc, _propelForce * Mathx.NormalizedOrZero(Vector3.UnitY - hc.Transform.Forward), ForceMode.Force);
        hc.Die(deathDelay);
    }
}
