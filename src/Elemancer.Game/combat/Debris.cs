using System.Collections;
using System.Numerics;

using Elemancer.Engine.Physics;
using Elemancer.Engine.Timing;
using Elemancer.Engine.Tweening;
using Elemancer.Game.Util;

namespace Elemancer.Game.Combat;

/// <summary>
/// Pieces that fall off a figure (shield pieces, a shattered body): once released they tumble for
/// <see cref="lifeTime"/> seconds, shrink away over <see cref="fadeTime"/> seconds and are destroyed, so nothing
/// is left lying. With <see cref="releaseOnStart"/> the release comes with the first enable (a pre-shattered body
/// activated at death); otherwise whoever detaches the pieces calls <see cref="Release"/>.
/// </summary>
public sealed class Debris : MVBehaviour
{
    public bool releaseOnStart = true;

    /// <summary>Largest velocity change, per axis, given at release to every rigid body on and below this object.</summary>
    public float burst;

    public float lifeTime = 2.5f;

    public float fadeTime = 0.8f;

    bool _released;

    protected override void Start()
    {
        if (releaseOnStart)
        {
            Release();
        }
    }

    public void Release()
    {
        if (_released)
        {
            return;
        }

        _released = true;
        if (burst > 0f)
        {
            foreach (Rigidbody body in GetComponentsInChildren<Rigidbody>())
            {
                body.IsKinematic = false;
                body.AddForce(new Vector3(Spread(), (Spread() * 0.5f) + (burst * 0.5f), Spread()), ForceMode.VelocityChange);
            }
        }

        StartRoutine(FadeAway());
    }

    float Spread() => World.Random.Range(-burst, burst);

    IEnumerator FadeAway()
    {
        yield return Wait.Seconds(lifeTime);

        // Each piece shrinks where it lies, not towards the root of the cluster.
        Rigidbody[] pieces = GetComponentsInChildren<Rigidbody>();
        if (pieces.Length == 0)
        {
            Transform.ScaleTo(0f, fadeTime).SetEase(Ease.InQuad);
        }

        foreach (Rigidbody piece in pieces)
        {
            piece.Transform.ScaleTo(0f, fadeTime).SetEase(Ease.InQuad);
        }

        Destroy(SceneObject, fadeTime);
    }
}
