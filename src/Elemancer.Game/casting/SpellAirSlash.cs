using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;
using Elemancer.Game.Util;

namespace Elemancer.Game;

/// <summary>
/// Wind twice: for four seconds the wizard throws a blade of air every half second, each along the way the wizard
/// faces at that moment. A blade lifts and flings back whatever it passes through, and kills it.
/// </summary>
public class SpellAirSlash : Spell
{
    /// <summary>Height above the spell's ground at which the blades leave.</summary>
    static readonly Vector3 SlashOffset = new(0f, 0.5f, 0f);

    /// <summary>Largest tilt of a blade either way, in degrees.</summary>
    const float MaxRoll = 20f;

    /// <summary>Seconds a blade flies before it is removed.</summary>
    const float SlashLifeTime = 2f;

    const float _lifeTime = 4f;
    const float _propelForce = 50f;

    /// <summary>The blade; its flight belongs to the template.</summary>
    public Template? airSlashProjectilePrefab;

    /// <summary>Seconds since the last blade (since placement for the first).</summary>
    public float currentTime;

    /// <summary>Seconds between two blades.</summary>
    public float fireRate = 0.5f;

    protected override void Awake()
    {
        base.Awake();
        SpellSteps.Place(this, _lifeTime);
    }

    protected override void FixedUpdate()
    {
        if (IsAdShowing)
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

        float roll = World.Random.Range(-MaxRoll, MaxRoll);
        Quaternion rotation = Mathx.Euler(0f, wizard.Transform.EulerAngles.Y, roll);
        SceneObject slash = World.Instantiate(airSlashProjectilePrefab, Transform.Position + SlashOffset, rotation, Transform);
        Destroy(slash, SlashLifeTime);
    }

    protected override void EffectOnUpdate(HittableComponent hc)
    {
        SpellSteps.FreeBody(hc);
        hc.animator?.SetTrigger("TrgDie");
        SpellSteps.Push(hc, _propelForce * Mathx.NormalizedOrZero(Vector3.UnitY - hc.Transform.Forward), ForceMode.Force);
        hc.Die(1.5f);
    }
}
