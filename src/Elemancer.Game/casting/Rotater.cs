namespace Elemancer.Game.Casting;

/// <summary>Turns its object about its own z axis; the wizard's icon ring turns 1, 3 and 5 times faster with each element chosen.</summary>
public class Rotater : MVBehaviour
{
    /// <summary>Degrees per second before any element is chosen.</summary>
    public float rotateSpeed = 30f;

    public bool rotate = true;

    protected override void FixedUpdate()
    {
        if (!rotate || IsFrozen)
        {
            return;
        }

        int n = PLAYER?.elementsActionCount ?? 0;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = e with { Z = e.Z + ((2 * n + 1) * rotateSpeed * Time.FixedDeltaTime) };
    }
}
