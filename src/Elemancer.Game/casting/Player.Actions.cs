using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Game.Util;

namespace Elemancer.Game;

/// <summary>The action table and the 21 spell actions: which spell a combination casts, its preview and where it lands.</summary>
public partial class Player
{
    /// <summary>Where an action places its spell.</summary>
    enum Placement
    {
        /// <summary>The aim point at the moment the spell lands.</summary>
        Aim,

        /// <summary>The wizard's own position.</summary>
        Wizard,

        /// <summary>Five units in front of the wizard on the ground.</summary>
        Ahead,
    }

    const float AheadDistance = 5f;

    void FillActions()
    {
        _dicActions.Add("110000", Action_MagicPrison);
        _dicActions.Add("101000", Action_Meteor);
        _dicActions.Add("100100", Action_Golem);
        _dicActions.Add("100010", Action_PoisonBall);
        _dicActions.Add("100001", Action_FireWind);
        _dicActions.Add("011000", Action_Shockwave);
        _dicActions.Add("010100", Action_Tornado);
        _dicActions.Add("010010", Action_PoisonStorm);
        _dicActions.Add("010001", Action_Storm);
        _dicActions.Add("001100", Action_IceSpikes);
        _dicActions.Add("001010", Action_Gravity);
        _dicActions.Add("001001", Action_QuickSand);
        _dicActions.Add("000110", Action_PoisonSpikes);
        _dicActions.Add("000101", Action_WindGeyser);
        _dicActions.Add("000011", Action_PoisonWind);
        _dicActions.Add("200000", Action_FireLaser);
        _dicActions.Add("020000", Action_ElecLaser);
        _dicActions.Add("002000", Action_Rock);
        _dicActions.Add("000200", Action_IceBarrier);
        _dicActions.Add("000020", Action_Slow);
        _dicActions.Add("000002", Action_AirSlash);
    }

    public void Action_MagicPrison() => Cast("Prison", preview: true, Placement.Aim, 0.5f);

    public void Action_Meteor() => Cast("Meteor", preview: true, Placement.Aim);

    public void Action_Golem() => Cast("Golem", preview: true, Placement.Aim, 2f);

    public void Action_PoisonBall() => Cast("PoisonBall", preview: false, Placement.Wizard);

    public void Action_FireWind() => Cast("FireWind", preview: true, Placement.Aim);

    public void Action_Shockwave() => Cast("Shockwave", preview: true, Placement.Aim, 0.5f);

    public void Action_Tornado() => Cast("Tornado", preview: true, Placement.Aim);

    public void Action_PoisonStorm() => Cast("PoisonStorm", preview: true, Placement.Wizard);

    public void Action_Storm() => Cast("LightingStorm", preview: true, Placement.Aim);

    public void Action_IceSpikes() => Cast("IceSpikes", preview: true, Placement.Aim, 0.5f);

    public void Action_Gravity() => Cast("Gravity", preview: true, Placement.Aim, 0.5f);

    public void Action_QuickSand() => Cast("Quicksand", preview: true, Placement.Aim);

    public void Action_PoisonSpikes() => Cast("PoisonSpikes", preview: true, Placement.Wizard);

    public void Action_WindGeyser() => Cast("WindGeyser", preview: true, Placement.Aim);

    public void Action_PoisonWind() => Cast("PoisonWind", preview: true, Placement.Aim);

    public void Action_FireLaser() => Cast("FireLaser", preview: true, Placement.Wizard);

    public void Action_ElecLaser() => Cast("ElectricLaser", preview: true, Placement.Wizard);

    public void Action_Rock() => Cast("Rock", preview: true, Placement.Wizard);

    public void Action_IceBarrier() => Cast("IceBarrier", preview: true, Placement.Wizard);

    public void Action_Slow() => Cast("Slow", preview: false, Placement.Ahead);

    public void Action_AirSlash() => Cast("AirSlash", preview: true, Placement.Wizard);

    /// <summary>
    /// The pattern of every action: take the spell template, choose its preview, and 1.5 s later place it unless the
    /// cast was cancelled meanwhile. A missing template (logged by the catalogue) shows no preview and places nothing.
    /// </summary>
    void Cast(string powerName, bool preview, Placement placement, float scatter = 0f)
    {
        Template? template = RESOURCESMANAGER?.GetPower(powerName);
        if (preview && spellBuffered)
        {
            previewToSpawn = PreviewOf(template);
        }

        int cast = _pendingCast;
        InvokeInRound(SPAWN_DELAY, () =>
        {
            if (cast == 0 || cast != _pendingCast)
            {
                return;
            }

            if (template is not null)
            {
                Vector3 point = PlacementPoint(placement);
                if (scatter > 0f)
                {
                    point.X += World.Random.Range(-scatter, scatter);
                    point.Z += World.Random.Range(-scatter, scatter);
                }

                effectCoroutine = SpawnEffect(template, point);
            }
            else
            {
                ShowIconSprites();
            }

            DropPreview();
            _pendingCast = 0;
        });
    }

    Vector3 PlacementPoint(Placement placement) => placement switch
    {
        Placement.Aim => targeter?.ContainerWorldSpace?.Transform.Position ?? Transform.Position,
        Placement.Ahead => Transform.Position + (AheadDistance * Transform.Forward),
        _ => Transform.Position,
    };

    Template? PreviewOf(Template? spellTemplate) =>
        spellTemplate is null ? null : RESOURCESMANAGER?.Load<Spell>(spellTemplate.Path)?.previewObject;
}
