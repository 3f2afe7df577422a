namespace Elemancer.Engine.Content;

/// <summary>
/// Marks a public property or field that holds live state (a body's velocity, its simulated pose): templates
/// do not set it and copies of a live object do not carry it.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute
{
}
