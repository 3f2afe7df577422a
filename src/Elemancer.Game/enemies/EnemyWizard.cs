using System.Collections;

using Elemancer.Engine.Animation;
using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Timing;
using Elemancer.Engine.Tweening;
using Elemancer.Engine.UI;

namespace Elemancer.Game.Enemies;

/// <summary>
/// A spell-casting enemy: it walks at the wizard for <see cref="_castSpellDelay"/> seconds while its bar fills, stops
/// to cast, then shows its spell where it stands for <see cref="_castSpellLenght"/> seconds, and walks again. Stopped
/// by a spell, it never casts again.
/// </summary>
public class EnemyWizard : Enemy
{
    const float WALK_SPEED = 1.5f;
    const float SPELL_GROW = 0.5f;

    /// <summary>The bar over its head; full when the next cast comes.</summary>
    public Image? _load;

    /// <summary>The spell shown in place at each cast.</summary>
    public Template? _spellPrefab;

    public float _castSpellDelay = 4f;
    public float _castSpellAnimationLenght = 1f;
    public float _castSpellLenght = 2f;

    bool _isCasting;
    SceneObject? _spellInPlace;

    protected override void Start()
    {
        base.Start();
        if (_spellPrefab is not null)
        {
            _spellInPlace = World.Instantiate(_spellPrefab, Transform.Position, System.Numerics.Quaternion.Identity, GAME?.trash); // a transient of the level: it goes with the level even when the caster outlives it
            _spellInPlace.Transform.LocalScale = Transform.LocalScale;
            _spellInPlace.SetActive(false);
        }

        FaceCamera(this);
    }

    protected override void Update()
    {
        if (IsFrozen || !IsPlaying || !isActivated || isDead || _isCasting)
        {
            return;
        }

        _isCasting = true;
        StartRoutine(Cast());
    }

    public override void Die(float time)
    {
        if (_load is not null)
        {
            World.Tweens.Kill(_load);
        }

        if (_spellInPlace is { IsDestroyed: false })
        {
            Destroy(_spellInPlace);
        }

        base.Die(time);
    }

    /// <summary>Turns the first look-at constraint on or below <paramref name="enemy"/> towards the game camera.</summary>
    internal static void FaceCamera(Enemy enemy)
    {
        if (CAM is { } cam && enemy.GetComponentInChildren<LookAtConstraint>(includeInactive: true) is { } constraint)
        {
            constraint.AddSource(cam.Transform, 1f);
        }
    }

    /// <summary>The caster stops for good: put to sleep, dead, its spell gone, or its level no longer played.</summary>
    bool Stopped => !isActivated || isDead || !IsPlaying || _spellInPlace is not { IsDestroyed: false };

    IEnumerator Cast()
    {
        while (_isCasting)
        {
            if (Stopped)
            {
                break;
            }

            // Walk while the bar fills.
            if (_load is not null)
            {
                World.Tweens.Kill(_load);
                _load.FillTo(1f, _castSpellDelay);
            }

            moveSpeed = WALK_SPEED;
            _spellInPlace!.SetActive(false);
            _spellInPlace.Transform.ScaleYTo(0f, SPELL_GROW);
            animator?.SetTrigger("TrgRun");
            yield return Wait.Seconds(_castSpellDelay);
            if (Stopped)
            {
                break;
            }

            // Stop and cast.
            moveSpeed = 0f;
            animator?.SetTrigger("TrgCastInvoke");
            yield return Wait.Seconds(_castSpellAnimationLenght);
            if (Stopped)
            {
                break;
            }

            // The spell stands where the caster stands.
            _load?.FillAmount = 0f;
            _spellInPlace!.Transform.ScaleYTo(Transform.LocalScale.Y, SPELL_GROW);
            _spellInPlace.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            _spellInPlace.SetActive(true);
            yield return Wait.Seconds(_castSpellLenght);
        }

        if (Stopped)
        {
            _isCasting = false;
            if (_spellInPlace is { IsDestroyed: false })
            {
                _spellInPlace.SetActive(false);
            }
        }

        yield return null;
    }
}
