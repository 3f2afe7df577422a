namespace Elemancer.Engine.Content;

/// <summary>The resource folders: templates, text, sounds, loaded by path without extension.</summary>
public sealed class ContentLibrary
{
    internal ContentLibrary(string? root) => Root = root;

    public string? Root { get; }
}
