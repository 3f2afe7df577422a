namespace Elemancer.Engine.Content;

/// <summary>
/// One problem in the content: the file (relative to the content root, with its extension), the JSON path
/// of the faulty value ("components[0].radius", or "$" for the whole file) and what is wrong.
/// </summary>
public sealed record ContentError(string File, string JsonPath, string Problem)
{
    /// <summary>For a file that fails because a file it uses fails: the fault at the end of that chain.</summary>
    public ContentError? Cause { get; init; }

    /// <summary>Most problems a list of them shows, one a line; the rest are only counted, so a flood of faults stays readable.</summary>
    public const int MostListed = 50;

    /// <summary>"file: path: problem", the form every content error is shown in.</summary>
    public override string ToString() => $"{File}: {JsonPath}: {Problem}";

    /// <summary>The lines that list <paramref name="errors"/>: the first <see cref="MostListed"/>, then how many more there are.</summary>
    public static IEnumerable<string> Listing(IReadOnlyList<ContentError> errors)
    {
        foreach (ContentError e in errors.Take(MostListed))
        {
            yield return e.ToString();
        }

        if (errors.Count > MostListed)
        {
            yield return $"... and {errors.Count - MostListed} more";
        }
    }
}

/// <summary>Content that cannot be loaded; <see cref="Errors"/> lists every problem found, the first one also in the properties.</summary>
public sealed class ContentException : Exception
{
    /// <summary>Content that cannot be loaded for all of <paramref name="errors"/>, at least one.</summary>
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(Describe(errors)) => Errors = errors;

    /// <summary>Content that cannot be loaded for one <paramref name="error"/>.</summary>
    public ContentException(ContentError error)
        : this([error])
    {
    }

    /// <summary>Every problem found, in the order found.</summary>
    public IReadOnlyList<ContentError> Errors { get; }

    /// <summary>The file of the first problem.</summary>
    public string File => Errors[0].File;

    /// <summary>The JSON path of the first problem.</summary>
    public string JsonPath => Errors[0].JsonPath;

    /// <summary>What is wrong, in the first problem.</summary>
    public string Problem => Errors[0].Problem;

    static string Describe(IReadOnlyList<ContentError> errors)
    {
        ArgumentOutOfRangeException.ThrowIfZero(errors.Count);
        return errors.Count == 1
            ? errors[0].ToString()
            : $"{errors.Count} content errors:{Environment.NewLine}{string.Join(Environment.NewLine, ContentError.Listing(errors))}";
    }
}
