using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Tweening;
using Elemancer.Game.Allies;
using Elemancer.Game.Util;

namespace Elemancer.Game.Spells;

/// <summary>
/// Fire and ice: a stone golem rises out of a puff of dust near the aim point and fights on its own
/// (<see cref="GolemBehaviour"/>). The spell itself only summons it; it stays until the level clears its spells.
/// </summary>
public class SpellGolem : Spell
{
    /// <summary>The puff shown where the golem appears.</summary>
    public Template? puffFx;

    /// <summary>Where the puff shows, from the spell's position.</summary>
    public Vector3 puffOffset = new(0f, 1.5f, 0f);

    /// <summary>The golem.</summary>
    public Template? golemPrefab;

    /// <summary>Largest offset of the golem from the spell's position, in x and in z.</summary>
    public float spread = 0.5f;

    /// <summary>Seconds the golem takes to grow to full size.</summary>
    public float growTime = 1f;

    protected override void Awake()
    {
        base.Awake();
        if (puffFx is not null)
        {
            World.Instantiate(puffFx, Transform.Position + puffOffset, Quaternion.Identity, GAME?.trash);
        }

        if (golemPrefab is not null)
        {
            var offset = new Vector3(Offset(), 0f, Offset());
            SceneObject golem = World.Instantiate(golemPrefab, Transform.Position + offset, Quaternion.Identity, Transform);
            golem.Transform.LocalScale = Vector3.Zero;
            golem.Transform.ScaleTo(1f, growTime);
        }
    }

    float Offset() => World.Random.Range(-spread, spread);
}
