using System.Globalization;
using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Tweening;

namespace Elemancer.Game.Enemies;

/// <summary>
/// An enemy that shatters when it dies and, while its generation is below <see cref="maxSplit"/>, leaps apart into two
/// smaller copies of itself. With the defaults one body becomes two and then four: seven to kill. The copies join the
/// current set before the dying body leaves it, so the set is never empty in between.
/// </summary>
public class EnemySplit : Enemy
{
    /// <summary>Each copy is this much smaller than the body it came from.</summary>
    public const float CopyScaleFactor = 0.75f;

    /// <summary>Seconds the copies take to grow and to land.</summary>
    public const float SplitDuration = 2f;

    public const float SplitJumpHeight = 5f;

    /// <summary>Where the two copies land, on the body.</summary>
    public Transform? split1Pos;

    public Transform? split2Pos;

    /// <summary>Generation of this body, from 1.</summary>
    public int currentSplit = 1;

    /// <summary>A body splits only while its generation is below this.</summary>
    public int maxSplit = 3;

    /// <summary>The pre-shattered body, inactive until death.</summary>
    public SceneObject? fractureRoot;

    /// <summary>The intact body's visible mesh.</summary>
    public SceneObject? mesh;

    /// <summary>The template of the copies.</summary>
    public Template? clonePrefab;

    /// <summary>The uniform scale this body's copies are derived from.</summary>
    public float scale = 4f;

    /// <summary>The shattered body takes the looks the intact one had: a frozen body breaks into ice.</summary>
    protected override void CollectFigure(List<Renderer> renderers)
    {
        base.CollectFigure(renderers);
        if (fractureRoot is { ActiveSelf: false })
        {
            renderers.AddRange(fractureRoot.GetComponentsInChildren<Renderer>(includeInactive: true));
        }
    }

    /// <summary>
    /// Splits (while the generation allows) and shatters, then runs the enemy's death. Only a real death splits: a
    /// shielded body just loses its shield, and a dying body that spells keep touching makes no further copies.
    /// </summary>
    public override void Die(float time)
    {
        if (isDead || isShield)
        {
            base.Die(time);
            return;
        }

        if (currentSplit < maxSplit)
        {
            currentSplit++;
            if (split1Pos is not null)
            {
                Split(split1Pos.Position);
            }

            if (split2Pos is not null)
            {
                Split(split2Pos.Position);
            }
        }

        mesh?.SetActive(false);
        if (fractureRoot is not null)
        {
            fractureRoot.Transform.SetParent(Transform.Parent, keepWorldPose: true);
            fractureRoot.SetActive(true);
        }

        base.Die(time);
    }

    /// <summary>Makes one copy that leaps from the ground here to <paramref name="position"/>, growing, awake and in the current set.</summary>
    public EnemySplit? Split(Vector3 position)
    {
        if (clonePrefab is null)
        {
            return null;
        }

        SceneObject o = World.Instantiate(clonePrefab, new Vector3(position.X, 0f, position.Z), Quaternion.Identity, Transform.Parent);
        if (o.GetComponent<EnemySplit>() is not { } copy)
        {
            World.Log.Error(Log.Quote(Name) + ": template " + clonePrefab.Path + " has no EnemySplit");
            Destroy(o);
            return null;
        }

        if (o.GetComponent<CapsuleCollider>() is { } capsule)
        {
            capsule.Center = new Vector3(0f, 1f, 0f);
            capsule.Height = 2f;
        }

        o.Transform.LocalScale = Vector3.Zero;
        copy.scale = scale * CopyScaleFactor;
        copy.currentSplit = currentSplit;
        copy.Activate();
        copy.mesh?.SetActive(true);
        copy.moveSpeed = 0.75f;
        if (GAME?.map is { } map && map.currentSet >= 0 && map.currentSet < map.enemiesSets.Length)
        {
            map.enemiesSets[map.currentSet].enemySet.Add(copy);
        }

        o.Transform.ScaleTo(copy.scale, SplitDuration);
        o.Transform.JumpTo(position, SplitJumpHeight, 1, SplitDuration);
        o.Name = currentSplit.ToString(CultureInfo.InvariantCulture);
        return copy;
    }
}
