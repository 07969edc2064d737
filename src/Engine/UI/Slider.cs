using System.Numerics;

namespace Trailbook.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set from code or by pressing and dragging along the
/// slider's width. The fill rectangle spans from the left to the value and the handle sits at it.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler, IBeginDragHandler
{
    public float minValue;
    public float maxValue = 1;
    public bool wholeNumbers;
    public RectLayout? fillRect;
    public RectLayout? handleRect;
    public ValueCallbackList<float> onValueChanged = new();

    private float _value;
    private bool _awake;

    /// <summary>Held within the range; a change fires <see cref="onValueChanged"/> at once.</summary>
    public float value
    {
        get => _value;
        set => SetValue(value);
    }

    public float NormalizedValue
    {
        get => maxValue > minValue ? (_value - minValue) / (maxValue - minValue) : 0;
        set => SetValue(minValue + Math.Clamp(value, 0, 1) * (maxValue - minValue));
    }

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData.Position);

    public void OnBeginDrag(PointerEventData eventData) => Follow(eventData.Position);

    public void OnDrag(PointerEventData eventData) => Follow(eventData.Position);

    protected override void Awake()
    {
        base.Awake();
        _awake = true;
        _value = Clamped(_value);
        Show();
    }

    private void SetValue(float newValue)
    {
        if (!_awake)
        {
            _value = newValue;
            return;
        }
        newValue = Clamped(newValue);
        if (newValue.Equals(_value))
        {
            return;
        }
        _value = newValue;
        Show();
        onValueChanged.Invoke(newValue);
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
        var rect = RectLayout.Of(SceneObject).ScreenRect;
        if (rect.Width > 0)
        {
            NormalizedValue = (pointer.X - rect.X) / rect.Width;
        }
    }

    private float Clamped(float v)
    {
        var low = Math.Min(minValue, maxValue);
        var high = Math.Max(minValue, maxValue);
        v = float.IsNaN(v) ? low : Math.Clamp(v, low, high);
        return wholeNumbers ? MathF.Round(v) : v;
    }
}
