using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Content;

/// <summary>A parsed, checked scene-object template, ready to instantiate without parsing.</summary>
public sealed class Template
{
    public required string Path { get; init; }

    /// <summary>Builds the hierarchy under <paramref name="parent"/> while the world holds back lifecycle steps.</summary>
    internal SceneObject Build(World world, Transform? parent) => throw new NotImplementedException(Path);
}
