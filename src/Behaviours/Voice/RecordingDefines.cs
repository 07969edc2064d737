using Trailbook.Engine.Objects;

namespace Trailbook.Voice;

/// <summary>Fixes the recordings folder when the scene that records or loads messages is created.</summary>
public sealed class RecordingDefines : Behaviour
{
    public const string FolderName = "/Recordings";

    /// <summary>The app's persistent data folder followed by "/Recordings".</summary>
    public static string filePath = "";

    protected override void Awake() => filePath = World.Folders.PersistentData + FolderName;

    /// <summary>The folder, fixed now if the scene carries no <see cref="RecordingDefines"/>.</summary>
    public static string FolderFor(Engine.World world)
    {
        if (filePath.Length == 0)
        {
            filePath = world.Folders.PersistentData + FolderName;
            world.Log.Warning("the scene has no RecordingDefines; recordings go to " + filePath);
        }
        return filePath;
    }
}
