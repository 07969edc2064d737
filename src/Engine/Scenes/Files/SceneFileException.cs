namespace Trailbook.Engine.Scenes.Files;

/// <summary>A scene file that cannot be built; the message names the file and the object.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, string? objectName, string problem, Exception? inner = null)
        : base(objectName is null ? $"{file}: {problem}" : $"{file}, object '{objectName}': {problem}", inner)
    {
        File = file;
        ObjectName = objectName;
    }

    public string File { get; }

    public string? ObjectName { get; }
}
