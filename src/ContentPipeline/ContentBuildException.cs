namespace Trailbook.ContentPipeline;

/// <summary>The source content cannot be built: a file is missing or malformed. The message names the file.</summary>
public sealed class ContentBuildException : Exception
{
    public ContentBuildException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
