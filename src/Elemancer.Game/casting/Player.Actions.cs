/*
 * Binds each combination key to a spell and carries a cast from preview to landing. Awake fills
 * the action table once; later the casting routine numbers a cast in `_pendingCast`, then runs the
 * key's action, which ends in `Cast(SpellEntry)`. That sets `previewToSpawn`, which the routine
 * reads right after the action returns, and schedules the landing. The number must therefore be
 * set before the action runs.
 */
using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Game.Spells;
using Elemancer.Game.Util;

namespace Elemancer.Game.Casting;

/// <summary>The spell actions: each is one row of <see cref="SpellTable"/>, cast by one pattern.</summary>
public partial class Player
{
    const float AheadDistance = 5f;

    void FillActions()
    {
        // `Add` throws on a repeated key, so table keys must be unique and this may run only once
        // per wizard.
        foreach (SpellEntry spell in SpellTable.Entries)
        {
            _dicActions.Add(spell.Key, () => Cast(spell));
        }
    }

    public void Action_MagicPrison() => Cast(nameof(Action_MagicPrison));

    public void Action_Meteor() => Cast(nameof(Action_Meteor));

    public void Action_Golem() => Cast(nameof(Action_Golem));

    public void Action_PoisonBall() => Cast(nameof(Action_PoisonBall));

    public void Action_FireWind() => Cast(nameof(Action_FireWind));

    public void Action_Shockwave() => Cast(nameof(Action_Shockwave));

    public void Action_Tornado() => Cast(nameof(Action_Tornado));

    public void Action_PoisonStorm() => Cast(nameof(Action_PoisonStorm));

    public void Action_Storm() => Cast(nameof(Action_Storm));

    public void Action_IceSpikes() => Cast(nameof(Action_IceSpikes));

    public void Action_Gravity() => Cast(nameof(Action_Gravity));

    public void Action_QuickSand() => Cast(nameof(Action_QuickSand));

    public void Action_PoisonSpikes() => Cast(nameof(Action_PoisonSpikes));

    public void Action_WindGeyser() => Cast(nameof(Action_WindGeyser));

    public void Action_PoisonWind() => Cast(nameof(Action_PoisonWind));

    public void Action_FireLaser() => Cast(nameof(Action_FireLaser));

    public void Action_ElecLaser() => Cast(nameof(Action_ElecLaser));

    public void Action_Rock() => Cast(nameof(Action_Rock));

    public void Action_IceBarrier() => Cast(nameof(Action_IceBarrier));

    public void Action_Slow() => Cast(nameof(Action_Slow));

    public void Action_AirSlash() => Cast(nameof(Action_AirSlash));

    void Cast(string action) => Cast(SpellTable.Of(action));

    /// <summary>
    /// The pattern of every action: take the spell template, choose its preview, and 1.5 s later place it unless the
    /// cast was cancelled meanwhile. A missing template (logged by the catalogue) shows no preview and places nothing.
    /// </summary>
    void Cast(SpellEntry spell)
    {
        Template? template = RESOURCESMANAGER?.GetPower(spell.Power);
        if (spell.Preview && spellBuffered)
        {
            previewToSpawn = PreviewOf(template);
        }

        // Captured by value: if cast 3 is cancelled and cast 4 starts within 1.5 s, the callback
        // of 3 finds 4 and places nothing.
        int cast = _pendingCast;
        InvokeCallback(SPAWN_DELAY, () =>
        {
            // The zero test matters when an action runs with no cast pending: 0 would otherwise
            // equal 0 and the spell would land.
            if (cast == 0 || cast != _pendingCast)
            {
                return;
            }

            if (template is not null)
            {
                // Read at landing, so a spell placed by aim follows aiming done during the delay.
                Vector3 point = PlacementPoint(spell.Placement);
                if (spell.Scatter > 0f)
                {
                    // X and Z shift independently: a scatter of 2 covers a square reaching 2 units
                    // each way.
                    point.X += World.Random.Range(-spell.Scatter, spell.Scatter);
                    point.Z += World.Random.Range(-spell.Scatter, spell.Scatter);
                }

                effectCoroutine = SpawnEffect(template, point);
                firstLanded ??= spell;
                Discover(spell);
            }
            else
            {
                // `SpawnEffect` normally does this; without it the placeholder hidden after the
                // merge would stay invisible.
                ShowIconSprites();
            }

            DropPreview();
            _pendingCast = 0;
        });
    }

    /// <summary>Enters a spell that has just landed in the spellbook; the first time, the play screen names it.</summary>
    void Discover(SpellEntry spell)
    {
        if (DATAMANAGER?.Discover(spell) == true)
        {
            discovered = spell;
            discoveredAt = Time.Time;
        }
    }

    /// <summary>
    /// The height is dropped later: `SpawnRoutine` keeps only X and Z.
    /// </summary>
    Vector3 PlacementPoint(Placement placement) => placement switch
    {
        Placement.Aim => targeter?.ContainerWorldSpace?.Transform.Position ?? Transform.Position,
        Placement.Ahead => Transform.Position + (AheadDistance * Transform.Forward),
        _ => Transform.Position,
    };

    Template? PreviewOf(Template? spellTemplate) =>
        spellTemplate is null ? null : RESOURCESMANAGER?.Load<Spell>(spellTemplate.Path)?.previewObject;
}
