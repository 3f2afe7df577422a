namespace Elemancer.Engine.Physics;

/// <summary>How the values of two touching materials make the value of the contact; the higher mode of the two wins.</summary>
public enum PhysicsMaterialCombine
{
    /// <summary>The mean of the two values.</summary>
    Average,
    /// <summary>The smaller value.</summary>
    Minimum,
    /// <summary>The product of the two values.</summary>
    Multiply,
    /// <summary>The larger value.</summary>
    Maximum,
}

/// <summary>The surface of a collider: how much it bounces and how much it resists sliding.</summary>
public sealed class PhysicsMaterial
{
    internal static readonly PhysicsMaterial Default = new();

    /// <summary>0: no bounce; 1: a bounce that keeps all the speed.</summary>
    public float Bounciness;

    /// <summary>0: slides freely; higher values resist sliding more.</summary>
    public float Friction = 0.6f;

    /// <summary>How this surface's bounciness meets another's.</summary>
    public PhysicsMaterialCombine BounceCombine;

    /// <summary>How this surface's friction meets another's.</summary>
    public PhysicsMaterialCombine FrictionCombine;

    /// <summary>The bounciness of a contact between <paramref name="a"/> and <paramref name="b"/>, in [0, 1].</summary>
    internal static float CombinedBounciness(PhysicsMaterial a, PhysicsMaterial b) =>
        Math.Clamp(Combine(a.Bounciness, b.Bounciness, a.BounceCombine, b.BounceCombine), 0f, 1f);

    /// <summary>The friction of a contact between <paramref name="a"/> and <paramref name="b"/>, not negative.</summary>
    internal static float CombinedFriction(PhysicsMaterial a, PhysicsMaterial b) =>
        MathF.Max(Combine(a.Friction, b.Friction, a.FrictionCombine, b.FrictionCombine), 0f);

    static float Combine(float a, float b, PhysicsMaterialCombine modeA, PhysicsMaterialCombine modeB) =>
        (PhysicsMaterialCombine)Math.Max((int)modeA, (int)modeB) switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
}
