using Trailbook.Engine.Routines;

namespace Trailbook.Engine.Scenes;

/// <summary>
/// An asynchronous scene load. Progress runs from 0 to 0.9 while the file is read and its objects
/// are built, stays at 0.9 while activation is held, and reaches 1 when the scene is active.
/// </summary>
public sealed class SceneLoadOperation : IRoutineWait
{
    internal SceneLoadOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>The reason the load failed, or null.</summary>
    public string? Error { get; internal set; }

    /// <summary>While false the load stops at 0.9 and the current scene stays.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool KeepWaiting => !IsDone;

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
