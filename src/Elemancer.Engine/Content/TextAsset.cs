namespace Elemancer.Engine.Content;

/// <summary>The text of a resource file (any file can be read as text).</summary>
public sealed class TextAsset(string name, string text)
{
    /// <summary>The file's name without folder or extension.</summary>
    public string Name { get; } = name;

    /// <summary>The file's whole text.</summary>
    public string Text { get; } = text;

    /// <summary>The file's name.</summary>
    public override string ToString() => Name;
}
