using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Content;

/// <summary>Copies a live object hierarchy with its components' fields.</summary>
internal static class ObjectCopier
{
    internal static SceneObject Copy(World world, SceneObject original, Transform? parent) => throw new NotImplementedException(original.Name);
}
