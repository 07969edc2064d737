using System.Numerics;
using Trailbook.Engine;
using Trailbook.Engine.Core;
using Trailbook.Engine.Input;
using Trailbook.Engine.Rendering;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tracking.Runtime;

/// <summary>
/// Lets the visitor hold the virtual phone: W/A/S/D move, Q/E lower and raise, the arrow keys
/// turn, the right mouse button looks around, Space holds the device still, F lays it flat over
/// the nearest page. P switches the brush on; with it, 1-8 pick a colour and the left button
/// paints on the page under the pointer. The phone listens only while a scene's AR camera runs, so
/// that scenes without one keep the keys and the mouse to themselves.
/// </summary>
public sealed class VirtualCameraControls : IFrameSystem
{
    public const float MoveSpeed = 0.25f;
    public const float TurnSpeed = 60f;
    public const float LookPerPixel = 0.15f;
    public const float BrushRadius = 0.02f;

    private readonly CameraTrackingBackend _backend;
    private int _colour;

    public VirtualCameraControls(CameraTrackingBackend backend)
    {
        _backend = backend;
    }

    public bool BrushOn { get; private set; }

    public string BrushColour => PaintColours.Palette[_colour].Name;

    public IReadOnlyList<FrameSlot> Slots { get; } = [FrameSlot.VirtualCamera];

    public void Run(FrameSlot slot, World world)
    {
        if (world.GetService<ArSession>() is not { CameraRunning: true } || world.Input.TextFocus is not null)
        {
            return;
        }
        var input = world.Input;
        var dt = world.Time.DeltaTime;
        if (input.GetKeyDown(KeyCode.P))
        {
            BrushOn = !BrushOn;
            world.Log.Info(BrushOn ? $"Brush on ({BrushColour})" : "Brush off");
        }
        for (var i = 0; i < PaintColours.Palette.Count; i++)
        {
            if (BrushOn && input.GetKeyDown(KeyCode.Alpha1 + i))
            {
                _colour = i;
                world.Log.Info($"Brush colour {BrushColour}");
            }
        }
        var move = new Vector3(Axis(input, KeyCode.A, KeyCode.D), Axis(input, KeyCode.Q, KeyCode.E), Axis(input, KeyCode.S, KeyCode.W)) * MoveSpeed * dt;
        var yaw = Axis(input, KeyCode.LeftArrow, KeyCode.RightArrow) * TurnSpeed * dt;
        var pitch = Axis(input, KeyCode.DownArrow, KeyCode.UpArrow) * TurnSpeed * dt;
        if (input.GetMouseButton(1))
        {
            yaw += input.MouseDelta.X * LookPerPixel;
            pitch += input.MouseDelta.Y * LookPerPixel;
        }
        var holdStill = input.GetKeyDown(KeyCode.Space);
        var layFlat = input.GetKeyDown(KeyCode.F);
        // The desk is locked while the camera's thread draws a frame of it: a frame with nothing to steer does not wait.
        if (move != Vector3.Zero || yaw != 0 || pitch != 0 || holdStill || layFlat)
        {
            _backend.WithVirtualCamera(desk =>
            {
                if (move != Vector3.Zero)
                {
                    desk.Device.Move(move);
                }
                if (yaw != 0 || pitch != 0)
                {
                    desk.Device.Turn(yaw, pitch);
                }
                if (holdStill)
                {
                    desk.HoldStill();
                }
                if (layFlat)
                {
                    LayFlatOverNearest(desk);
                }
            });
        }
        if (BrushOn && input.GetMouseButton(0))
        {
            PaintUnderPointer(world, input.MousePosition);
        }
    }

    /// <summary>Paints at the point of a seen page under a screen point (bottom-left pixels); false when no page is there or the point is outside the AR view.</summary>
    public bool PaintUnderPointer(World world, Vector2 screenPoint)
    {
        var camera = Camera.Main(world);
        if (camera is null || !camera.ContainsScreenPoint(screenPoint))
        {
            return false;
        }
        var ray = camera.ScreenPointToRay(screenPoint);
        foreach (var page in world.FindObjectsOfType<TrackableBehaviour>())
        {
            if (page.CurrentStatus == TrackableStatus.NoPose || page.Size == Vector2.Zero)
            {
                continue;
            }
            var origin = page.Transform.InverseTransformPoint(ray.Origin);
            var direction = page.Transform.InverseTransformDirection(ray.Direction);
            if (MathF.Abs(direction.Y) < 1e-6f)
            {
                continue;
            }
            var hit = origin - direction * (origin.Y / direction.Y);
            var u = hit.X / page.Size.X + 0.5f;
            var v = 0.5f - hit.Z / page.Size.Y;
            if (u is < 0 or > 1 || v is < 0 or > 1)
            {
                continue;
            }
            var colour = PaintColours.Palette[_colour].Colour;
            return _backend.WithVirtualCamera(desk => desk.Paint(page.TrackableName, u, v, BrushRadius, colour));
        }
        return false;
    }

    private static void LayFlatOverNearest(Virtual.VirtualCameraSource desk)
    {
        var position = desk.Device.Position;
        var nearest = desk.PageNames
            .Select(name => (name, distance: desk.Truth(name).CameraFromTarget.Position.Length()))
            .OrderBy(p => p.distance)
            .Select(p => p.name)
            .FirstOrDefault();
        if (nearest is not null)
        {
            desk.LayFlatOver(nearest, Math.Clamp(position.Y, 0.15f, 0.6f));
        }
    }

    private static float Axis(Input input, KeyCode negative, KeyCode positive) =>
        (input.GetKey(positive) ? 1f : 0f) - (input.GetKey(negative) ? 1f : 0f);
}
