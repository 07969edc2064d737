using System.Numerics;
using Trailbook.Engine.Core;

namespace Trailbook.Engine.Input;

/// <summary>
/// Pointer, keys and axes for the current frame. Positions are screen pixels from the bottom-left.
/// Backends (the window, the headless host, scripts) feed it; behaviours read it.
/// </summary>
public sealed class Input : IMotionSource
{
    private const int MouseButtons = 3;
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly bool[] _buttonHeld = new bool[MouseButtons];
    private readonly bool[] _buttonDown = new bool[MouseButtons];
    private readonly bool[] _buttonUp = new bool[MouseButtons];
    private readonly System.Text.StringBuilder _typed = new();
    private Vector2 _lastFramePosition;
    private bool _hasLastFramePosition;

    /// <summary>Axis units per pixel of mouse movement for "Mouse X" and "Mouse Y".</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public Vector2 MouseScrollDelta { get; private set; }

    /// <summary>The characters typed this frame, in order.</summary>
    public string inputString => _typed.ToString();

    /// <summary>The text field being typed into, if any; while there is one, keys are text, not commands.</summary>
    public object? TextFocus { get; set; }

    public bool AnyKey => _held.Count > 0 || _buttonHeld.Any(b => b);

    public bool AnyKeyDown => _down.Count > 0 || _buttonDown.Any(b => b);

    /// <summary>Whether anything was pressed, held, released, moved, scrolled or typed this frame.</summary>
    public bool IsMoving =>
        AnyKey || AnyKeyDown || _up.Count > 0 || _buttonUp.Any(b => b) || MouseDelta != Vector2.Zero || MouseScrollDelta != Vector2.Zero || _typed.Length > 0;

    public bool GetKey(KeyCode key) => _held.Contains(key);

    public bool GetKeyDown(KeyCode key) => _down.Contains(key);

    public bool GetKeyUp(KeyCode key) => _up.Contains(key);

    public bool GetMouseButton(int button) => IsButton(button) && _buttonHeld[button];

    public bool GetMouseButtonDown(int button) => IsButton(button) && _buttonDown[button];

    public bool GetMouseButtonUp(int button) => IsButton(button) && _buttonUp[button];

    public int TouchCount => _buttonHeld[0] || _buttonDown[0] || _buttonUp[0] ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "no such touch");
        }
        var phase = _buttonDown[0] ? TouchPhase.Began
            : _buttonUp[0] ? TouchPhase.Ended
            : MouseDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, MousePosition, MouseDelta, phase);
    }

    /// <summary>The named axes: "Mouse X", "Mouse Y", "Mouse ScrollWheel", "Horizontal", "Vertical".</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => MouseDelta.X * MouseSensitivity,
        "Mouse Y" => MouseDelta.Y * MouseSensitivity,
        "Mouse ScrollWheel" => MouseScrollDelta.Y * 0.1f,
        "Horizontal" => KeyAxis(KeyCode.LeftArrow, KeyCode.A, KeyCode.RightArrow, KeyCode.D),
        "Vertical" => KeyAxis(KeyCode.DownArrow, KeyCode.S, KeyCode.UpArrow, KeyCode.W),
        _ => throw new ArgumentException($"no input axis named {name}", nameof(name)),
    };

    public void SetMousePosition(Vector2 position)
    {
        MousePosition = position;
        if (!_hasLastFramePosition)
        {
            _lastFramePosition = position;
            _hasLastFramePosition = true;
        }
        MouseDelta = position - _lastFramePosition;
    }

    public void PressMouse(int button)
    {
        if (IsButton(button) && !_buttonHeld[button])
        {
            _buttonHeld[button] = true;
            _buttonDown[button] = true;
        }
    }

    public void ReleaseMouse(int button)
    {
        if (IsButton(button) && _buttonHeld[button])
        {
            _buttonHeld[button] = false;
            _buttonUp[button] = true;
        }
    }

    public void Scroll(Vector2 delta) => MouseScrollDelta += delta;

    /// <summary>Characters typed on the keyboard (or by a script) this frame.</summary>
    public void TypeText(string text) => _typed.Append(text);

    public void PressKey(KeyCode key)
    {
        if (_held.Add(key))
        {
            _down.Add(key);
        }
    }

    public void ReleaseKey(KeyCode key)
    {
        if (_held.Remove(key))
        {
            _up.Add(key);
        }
    }

    /// <summary>Clears this frame's presses and releases; called by the loop after the frame.</summary>
    public void EndFrame()
    {
        _down.Clear();
        _up.Clear();
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        MouseScrollDelta = Vector2.Zero;
        _typed.Clear();
        _lastFramePosition = MousePosition;
        MouseDelta = Vector2.Zero;
    }

    private float KeyAxis(KeyCode negative, KeyCode negativeAlt, KeyCode positive, KeyCode positiveAlt) =>
        (GetKey(positive) || GetKey(positiveAlt) ? 1f : 0f) - (GetKey(negative) || GetKey(negativeAlt) ? 1f : 0f);

    private static bool IsButton(int button) => button is >= 0 and < MouseButtons;
}
