using System.Numerics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.UI;

/// <summary>
/// Turns the primary pointer into UI events, top-most element first: pointer down and up, click
/// (press and release over the same element), and, once the pointer has moved past the drag
/// threshold, begin-drag, drag, then on release drop to the element under the pointer followed
/// by end-drag to the dragged one. A drag takes the place of the click. Elements whose canvas
/// groups do not block raycasts are passed through.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly World _world;
    private readonly UiRoot _root;
    private readonly PointerEventData _data = new();
    private SceneObject? _downTarget;

    internal EventSystem(World world, UiRoot root)
    {
        _world = world;
        _root = root;
    }

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10;

    public SceneObject? Hovered => _data.Hovered;

    public SceneObject? Pressed => _data.Pressed;

    public SceneObject? Dragged => _data.Dragged;

    public bool IsPressing { get; private set; }

    /// <summary>The pointer is over a UI element that takes hits, so world behaviours may leave it alone.</summary>
    public bool IsPointerOverElement => _data.Hovered is not null;

    /// <summary>The top-most element under the pointer when the press began.</summary>
    public SceneObject? PressedElement { get; private set; }

    /// <summary>Where an element shows on the screen, in pixels from the bottom-left; none without a UI rectangle.</summary>
    public static RectF? ScreenRectOf(SceneObject sceneObject) => sceneObject.GetComponent<RectLayout>()?.ScreenRect;

    /// <summary>The top-most element under a screen point that takes pointer hits.</summary>
    public SceneObject? ElementAt(Vector2 screenPoint)
    {
        var entries = _root.Collect();
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Graphic.raycastTarget && e.BlocksRaycasts && e.ScreenRect.Contains(screenPoint))
            {
                return e.Graphic.SceneObject;
            }
        }
        return null;
    }

    public IReadOnlyList<FrameSlot> Slots { get; } = [FrameSlot.UiEvents];

    public void Run(FrameSlot slot, World world)
    {
        var input = world.Input;
        _data.Position = input.MousePosition;
        _data.Delta = input.MouseDelta;
        _data.Button = 0;
        _data.Hovered = ElementAt(_data.Position);
        if (input.GetMouseButtonDown(0))
        {
            Press();
        }
        if (IsPressing && (input.GetMouseButton(0) || input.GetMouseButtonUp(0)))
        {
            Move();
        }
        if (IsPressing && input.GetMouseButtonUp(0))
        {
            Release();
        }
    }

    private void Press()
    {
        IsPressing = true;
        _data.PressPosition = _data.Position;
        PressedElement = _data.Hovered;
        _data.IsDragging = false;
        _data.Pressed = HandlerObject<IPointerClickHandler>(_data.Hovered);
        _data.Dragged = HandlerObject<IDragHandler>(_data.Hovered) ?? HandlerObject<IBeginDragHandler>(_data.Hovered);
        _downTarget = HandlerObject<IPointerDownHandler>(_data.Hovered);
        Send<IPointerDownHandler>(_downTarget, h => h.OnPointerDown(_data));
    }

    private void Move()
    {
        if (_data.Dragged is null)
        {
            return;
        }
        if (!_data.IsDragging && Vector2.Distance(_data.Position, _data.PressPosition) >= DragThreshold)
        {
            _data.IsDragging = true;
            Send<IBeginDragHandler>(_data.Dragged, h => h.OnBeginDrag(_data));
        }
        if (_data.IsDragging && _data.Delta != Vector2.Zero)
        {
            Send<IDragHandler>(_data.Dragged, h => h.OnDrag(_data));
        }
    }

    private void Release()
    {
        Send<IPointerUpHandler>(_downTarget, h => h.OnPointerUp(_data));
        if (_data.IsDragging)
        {
            var under = ElementAt(_data.Position);
            Send<IDropHandler>(HandlerObject<IDropHandler>(under), h => h.OnDrop(_data));
            Send<IEndDragHandler>(_data.Dragged, h => h.OnEndDrag(_data));
        }
        else if (_data.Pressed is not null && HandlerObject<IPointerClickHandler>(ElementAt(_data.Position)) == _data.Pressed)
        {
            Send<IPointerClickHandler>(_data.Pressed, h => h.OnPointerClick(_data));
        }
        IsPressing = false;
        _data.IsDragging = false;
        _data.Pressed = null;
        _data.Dragged = null;
        _downTarget = null;
        PressedElement = null;
    }

    /// <summary>The element itself or the nearest one above it with an enabled handler of that kind.</summary>
    private static SceneObject? HandlerObject<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (FindHandler<T>(t.SceneObject) is not null)
            {
                return t.SceneObject;
            }
        }
        return null;
    }

    private static T? FindHandler<T>(SceneObject sceneObject) where T : class
    {
        foreach (var component in sceneObject.Components)
        {
            if (component is T handler && component is Behaviour { IsActiveAndEnabled: true })
            {
                return handler;
            }
        }
        return null;
    }

    private void Send<T>(SceneObject? target, Action<T> deliver) where T : class
    {
        if (target is null)
        {
            return;
        }
        foreach (var component in target.Components.ToArray())
        {
            if (component is not T handler || component is not Behaviour { IsActiveAndEnabled: true } behaviour)
            {
                continue;
            }
            _world.Lifecycle.SafeCall(behaviour, _ => deliver(handler), typeof(T).Name[1..^7]);
        }
    }
}
