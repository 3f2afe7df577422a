using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;

namespace Elemancer.Game.Casting;

/// <summary>
/// The wizard's aim point: each frame its marker moves to what lies under the centre of the screen. An enemy is
/// aimed at its pivot rather than at the point the ray touched; with nothing under the centre the marker floats
/// 50 units along the view ray. The marker takes the colour of the elements chosen for the next spell.
/// </summary>
public class Targetter : MVBehaviour
{
    /// <summary>How far along the view ray the marker floats when the ray hits nothing.</summary>
    public const float NO_HIT_DISTANCE = 50f;

    /// <summary>The aim marker; its position is the aim point.</summary>
    public SceneObject? ContainerWorldSpace;

    /// <summary>Layers the aim ray can hit.</summary>
    public LayerMask targetMask = LayerMask.GetMask("Ground", "Enemy");

    /// <summary>The marker's sprite, tinted with the chosen elements.</summary>
    public SpriteRenderer? markerSprite;

    /// <summary>Marker colour before any element is chosen.</summary>
    public Color neutralColor = new(1f, 1f, 1f, 0.8f);

    /// <summary>Marker colour per element, indexed by <see cref="Player.Type"/>.</summary>
    public Color[] elementColors = [];

    static readonly int EnemyLayer = Layers.IndexOf("Enemy");

    protected override void Update()
    {
        if (IsFrozen || ContainerWorldSpace is null
            || CAM?.mvCamera is not { } camera)
        {
            return;
        }

        Vector2 screen = World.Input.ScreenSize;
        Ray ray = camera.ScreenPointToRay(screen * 0.5f);
        Transform marker = ContainerWorldSpace.Transform;
        if (World.Physics.Raycast(ray.Origin, ray.Direction, out RaycastHit hit, float.PositiveInfinity, targetMask))
        {
            marker.LookAt(camera.Transform.Position);
            marker.Position = hit.Collider.SceneObject.Layer == EnemyLayer ? hit.BodyTransform.Position : hit.Point;
        }
        else
        {
            marker.Position = ray.GetPoint(NO_HIT_DISTANCE);
            marker.LookAt(camera.Transform.Position);
        }

        Tint();
    }

    /// <summary>Colours the marker with the average of the elements chosen so far.</summary>
    void Tint()
    {
        if (markerSprite is null || PLAYER is not { } wizard)
        {
            return;
        }

        Color sum = default;
        int count = 0;
        int[] values = wizard.currentElementsValues;
        for (int i = 0; i < values.Length && i < elementColors.Length; i++)
        {
            for (int k = 0; k < values[i]; k++)
            {
                sum = new Color(sum.R + elementColors[i].R, sum.G + elementColors[i].G, sum.B + elementColors[i].B, sum.A + elementColors[i].A);
                count++;
            }
        }

        markerSprite.Color = count == 0 ? neutralColor : sum * (1f / count);
    }
}
