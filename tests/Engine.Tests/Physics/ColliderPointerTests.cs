/*
 * Checks that pointer presses and clicks reach behaviours on colliders. The constructor sets up a
 * tagged main camera and three boxes whose listeners all write to one list; the tests aim at a box
 * by projecting its centre to the screen, then compare the list.
 */
using System.Numerics;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Physics;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.Tests.Physics;

public sealed class ColliderPointerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;
    private readonly List<string> _heard = new();

    public ColliderPointerTests()
    {
        var eye = _host.CreateObject("Camera");
        eye.Tag = Camera.MainCameraTag;
        _camera = eye.AddComponent<Camera>();
        Part("Left", new Vector3(-2, 0, 10));
        Part("Right", new Vector3(2, 0, 10));
        Part("Behind", new Vector3(2, 0, 20));
    }

    public void Dispose() => _host.Dispose();

    private void Part(string name, Vector3 at)
    {
        var o = _host.CreateObject(name);
        o.Transform.LocalPosition = at;
        o.AddComponent<BoxCollider>().isTrigger = true;
        // Replaces the listener's own list with the shared one, so the order of events across
        // objects can be checked.
        o.AddComponent<Listener>().Heard = _heard;
    }

    /// <summary>
    /// Drops the depth and keeps the pixel position. The name must belong to an active object with
    /// a box, or the call fails on null.
    /// </summary>
    private Vector2 OnScreen(string name)
    {
        var p = _camera.WorldToScreenPoint(_host.World.Find(name)!.GetComponent<BoxCollider>()!.WorldCenter);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void A_click_on_a_collider_reports_the_nearest_object_under_the_pointer()
    {
        _host.Click(OnScreen("Right"));
        _host.Click(OnScreen("Left"));

        Assert.Equal(new[] { "Right:press", "Right:click", "Left:press", "Left:click" }, _heard);
    }

    [Fact]
    public void A_press_on_one_collider_released_over_another_or_over_nothing_is_no_click()
    {
        // Press and release are sent in separate frames with a move between them, which Click
        // can't do.
        _host.MovePointer(OnScreen("Left"));
        _host.World.Input.PressMouse(0);
        _host.Step();
        _host.MovePointer(OnScreen("Right"));
        _host.World.Input.ReleaseMouse(0);
        _host.Step();
        // A corner of the screen with no box under it, so neither a press nor a click may be
        // added.
        _host.Click(new Vector2(5, 5));

        Assert.Equal(new[] { "Left:press" }, _heard);
    }

    public sealed class Listener : Behaviour, IColliderPressHandler, IColliderClickHandler
    {
        public List<string> Heard { get; set; } = new();

        public void OnColliderPress() => Heard.Add($"{Name}:press");

        public void OnColliderClick() => Heard.Add($"{Name}:click");
    }
}
