namespace Elemancer.Engine.Content;

/// <summary>Lets templates set, and object copies carry, a non-public field of a component or of a nested data type.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
