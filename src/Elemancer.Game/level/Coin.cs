using System.Numerics;

using Elemancer.Engine.Physics;
using Elemancer.Engine.Tweening;
using Elemancer.Game.Util;

namespace Elemancer.Game.Level;

/// <summary>A coin that pops up, hangs a moment, flies to the top right corner of the screen and vanishes (4 s in all).</summary>
public class Coin : MVBehaviour
{
    /// <summary>Where the coin flies: the world point under (95 %, 90 %) of the screen, 10 units in front of the camera.</summary>
    [NonSerialized]
    public Vector3 targetPosition;

    const float CornerDepth = 10f;

    protected override void Awake()
    {
        base.Awake();
        if (CAM?.mvCamera is { } camera)
        {
            Vector2 screen = World.Input.ScreenSize;
            targetPosition = camera.ScreenToWorldPoint(new Vector2(0.95f * screen.X, 0.9f * screen.Y), CornerDepth);
        }
    }

    protected override void Start()
    {
        Rigidbody? body = GetComponent<Rigidbody>();
        float r = World.Random.Range(-0.1f, 0.1f);
        body?.AddForce(new Vector3(r * 200f, 20f, 0f), ForceMode.VelocityChange);
        Transform.LocalScale = Vector3.Zero;
        Transform.ScaleTo(1f, 0.2f);
        InvokeCallback(0.2f, () => body?.Drag = 0f);
        InvokeCallback(1f, () =>
        {
            body?.IsKinematic = true;
            Transform.MoveTo(targetPosition, 1f).SetEase(Ease.InOutCubic);
        });
        InvokeCallback(1.75f, () => Transform.ScaleTo(0f, 0.25f));
        Destroy(SceneObject, 4f);
    }

    protected override void Update()
    {
        if (!IsFrozen && CAM?.mvCamera is { } camera)
        {
            Transform.LookAt(camera.Transform.Position, Vector3.UnitY);
        }
    }
}
