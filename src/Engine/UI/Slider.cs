using System.Numerics;

namespace Trailbook.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set from code or by pressing and dragging along the
/// slider's width. The fill rectangle spans from the left to the value and the handle sits at it.
/// A value written to the field from code shows, and fires <see cref="onValueChanged"/>, at the next UI pass.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler, IBeginDragHandler
{
    public float value;
    public float minValue;
    public float maxValue = 1;
    public bool wholeNumbers;
    public RectLayout? fillRect;
    public RectLayout? handleRect;
    public ValueCallbackList<float> onValueChanged = new();

    private float _shown;

    public float NormalizedValue
    {
        get => maxValue > minValue ? (Clamped(value) - minValue) / (maxValue - minValue) : 0;
        set => SetValue(minValue + Math.Clamp(value, 0, 1) * (maxValue - minValue));
    }

    /// <summary>Sets the value at once, firing the change listeners when it changes.</summary>
    public void SetValue(float newValue)
    {
        value = Clamped(newValue);
        Sync();
    }

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData.Position);

    public void OnBeginDrag(PointerEventData eventData) => Follow(eventData.Position);

    public void OnDrag(PointerEventData eventData) => Follow(eventData.Position);

    protected override void Awake()
    {
        base.Awake();
        value = Clamped(value);
        _shown = value;
        Show();
    }

    /// <summary>Shows the current value and reports a change made since the last one shown.</summary>
    internal void Sync()
    {
        value = Clamped(value);
        if (value.Equals(_shown))
        {
            return;
        }
        _shown = value;
        Show();
        onValueChanged.Invoke(value);
    }

    private void Show()
    {
        var share = NormalizedValue;
        fillRect?.SetAnchors(Vector2.Zero, new Vector2(share, 1));
        handleRect?.SetAnchors(new Vector2(share, 0), new Vector2(share, 1));
    }

    private void Follow(Vector2 pointer)
    {
        if (!IsInteractable())
        {
            return;
        }
        var rect = Rect.ScreenRect;
        if (rect.Width > 0)
        {
            NormalizedValue = (pointer.X - rect.X) / rect.Width;
        }
    }

    private RectLayout Rect => RectLayout.Of(SceneObject);

    private float Clamped(float v)
    {
        var low = Math.Min(minValue, maxValue);
        var high = Math.Max(minValue, maxValue);
        v = float.IsNaN(v) ? low : Math.Clamp(v, low, high);
        return wholeNumbers ? MathF.Round(v) : v;
    }
}
