namespace Trailbook.ContentPipeline.Checks;

public enum Severity
{
    /// <summary>Said for the author's information, such as how well a page tracks.</summary>
    Note,
    Warning,
    Error,
}

/// <summary>One thing the check found, at a file and, where there is one, a line and column (from 1).</summary>
public sealed record Finding(Severity Severity, string File, int? Line, int? Column, string Message)
{
    /// <summary>"file:line:column: error: message", as compilers write it, so that editors can jump to the place.</summary>
    public string Format(string contentDir)
    {
        var file = Path.IsPathRooted(File) ? Path.GetRelativePath(contentDir, File) : File;
        var place = Line is { } line ? $"{file}:{line}:{Column ?? 1}" : file;
        var kind = Severity switch
        {
            Severity.Error => "error",
            Severity.Warning => "warning",
            _ => "note",
        };
        return $"{place}: {kind}: {Message}";
    }
}
