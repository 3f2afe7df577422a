namespace Elemancer.Engine.Audio;

/// <summary>
/// A sound recipe that cannot be read: <see cref="Path"/> is the JSON path of the faulty value
/// ("layers[2].pitch.start", or "$" for the document) and the message reads "path: problem".
/// </summary>
public sealed class AudioRecipeException(string path, string problem) : FormatException($"{path}: {problem}")
{
    /// <summary>The JSON path of the faulty value, "$" for the whole document.</summary>
    public string Path { get; } = path;

    /// <summary>What is wrong there.</summary>
    public string Problem { get; } = problem;
}
