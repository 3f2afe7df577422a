using System.Numerics;

using Elemancer.Engine.Tweening;

using Elemancer.Game.Casting;

namespace Elemancer.Game.Bonus;

/// <summary>
/// The summoning tomb: it rises out of the ground, and half a second later a skeleton steps out of it, onto the
/// ground the wizard stands on (the tomb's own base stays buried).
/// </summary>
public class EdoTomb : MVBehaviour
{
    /// <summary>How far below the wizard's eyes the tomb's base ends up.</summary>
    public const float RISE_BELOW = 1.3f;

    protected override void Start()
    {
        int round = CurrentRound;
        float top = (PLAYER?.Transform.Position.Y ?? Transform.Position.Y) - Player.GROUND_BELOW - RISE_BELOW;
        Transform.MoveYTo(top, 1f).SetEase(Ease.OutBounce).OnComplete(() => InvokeCallback(0.5f, () => Raise(round)));
    }

    /// <summary>The skeleton steps out, unless the level the tomb was raised in has ended.</summary>
    void Raise(int round)
    {
        if (IsRound(round) && RESOURCESMANAGER?.GetPrefab("Skeleton") is { } skeleton)
        {
            Vector3 at = Transform.Position with { Y = (PLAYER?.Transform.Position.Y ?? Transform.Position.Y) - Player.GROUND_BELOW };
            World.Instantiate(skeleton, at, SpecialSkills.Yaw(), GAME?.trash);
        }

        Destroy(SceneObject);
    }
}
