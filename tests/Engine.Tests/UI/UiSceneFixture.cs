/*
 * Builds a headless world for UI tests and drives it through simulated mouse input. A test loads a
 * scene from JSON, finds an element's centre, then presses, moves and releases there. Each input
 * helper steps the host once, so its events have been handled when it returns. The static probe
 * log is emptied on construction and on disposal.
 */
using System.Numerics;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;

namespace Trailbook.Engine.Tests.UI;

/// <summary>A headless world with a recording painter, the probe registered and helpers to press at elements.</summary>
public sealed class UiSceneFixture : IDisposable
{
    public UiSceneFixture()
    {
        // Property initialisers run before this body, so Host already exists here.
        UiProbe.Heard.Clear();
        // The probe type has to be registered before Load, since scenes name their behaviours by
        // type.
        Host.World.Scenes.Types.Register(typeof(UiProbe));
        Painter = RecordingPainter.Install(Host.World);
    }

    public HeadlessHost Host { get; } = new();

    public RecordingPainter Painter { get; }

    public EventSystem Events => UiRoot.Of(Host.World).Events;

    public void Load(string json)
    {
        Host.AddScene("ui", json);
        Host.World.Scenes.LoadScene("ui");
        Host.Step();
    }

    public SceneObject Object(string name) => Host.World.Find(name) ?? throw new InvalidOperationException($"no {name}");

    public Vector2 Centre(string name) => EventSystem.ScreenRectOf(Object(name))!.Value.Center;

    public void Press(Vector2 at)
    {
        Host.MovePointer(at);
        Host.World.Input.PressMouse(0);
        Host.Step();
    }

    public void MoveTo(Vector2 at)
    {
        Host.MovePointer(at);
        Host.Step();
    }

    public void Release()
    {
        Host.World.Input.ReleaseMouse(0);
        Host.Step();
    }

    public void Dispose()
    {
        UiProbe.Heard.Clear();
        Host.Dispose();
    }
}
