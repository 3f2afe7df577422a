namespace Elemancer.Engine.Content;

/// <summary>
/// The range a number field set from content must lie in: a template with a value outside it fails to load, naming the
/// range. For the fields whose values outside it leave the game unplayable (a speed that walks an enemy away for good).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ValueRangeAttribute(double min, double max) : Attribute
{
    /// <summary>The smallest value allowed.</summary>
    public double Min { get; } = min;

    /// <summary>The largest value allowed.</summary>
    public double Max { get; } = max;
}

/// <summary>
/// The ranges every object's own position and scale in a template must lie in, each coordinate: maps span about a
/// hundred units, and far beyond these the physics refuses its shapes and a walk at the wizard never arrives.
/// </summary>
public static class ContentRanges
{
    /// <summary>The largest distance from 0 of a position coordinate.</summary>
    public const float Position = 1_000f;

    /// <summary>The largest distance from 0 of a scale coordinate.</summary>
    public const float Scale = 1_000f;
}
