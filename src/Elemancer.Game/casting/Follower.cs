using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Scenes;

namespace Elemancer.Game.Casting;

/// <summary>Faces the game camera and, while <see cref="follow"/> is set, catches up with its target at once.</summary>
public class Follower : MVBehaviour
{
    public Transform? targetTransform;

    public bool follow;

    protected override void LateUpdate()
    {
        if (IsFrozen)
        {
            return;
        }

        if (CAM?.mvCamera is { } camera)
        {
            Transform.LookAt(camera.Transform.Position, Vector3.UnitY);
        }

        if (targetTransform is { IsAlive: true } target && follow)
        {
            Transform.Position = Vector3.Lerp(Transform.Position, target.Position, Mathx.Clamp01(Time.DeltaTime * 100f));
        }
    }
}
