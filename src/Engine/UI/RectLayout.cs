using System.Numerics;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.UI;

/// <summary>
/// The rectangle of a UI element: anchors within its parent's rectangle (0..1), a pivot, a size
/// added to the anchored span, and a position of the pivot from the anchors. The transform's
/// local position stays the truth, so tweens and drags may move it; when the parent's size
/// changes (the screen rotates) the element keeps its place relative to its anchors.
/// </summary>
public sealed class RectLayout : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);
    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _reference;
    private bool _hasReference;

    /// <summary>A root canvas's rectangle spans the screen with its pivot at the centre.</summary>
    public bool IsScreen => SceneObject.GetComponent<Canvas>() is not null && ParentFrame() is null;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => KeepingPosition(() => _anchorMin = value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => KeepingPosition(() => _anchorMax = value);
    }

    public Vector2 Pivot
    {
        get => IsScreen ? Half : _pivot;
        set => KeepingPosition(() => _pivot = value);
    }

    /// <summary>Size beyond the span of the anchors; the plain size when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The pivot's offset from the point the anchors give it in the parent.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureReference();
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - _reference;
        }
        set
        {
            _reference = Reference();
            _hasReference = true;
            Transform.LocalPosition = new Vector3(_reference + value, Transform.LocalPosition.Z);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (IsScreen)
            {
                return ScreenSize;
            }
            var parentSize = ParentFrame()?.Size ?? Vector2.Zero;
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rectangle around the pivot in the element's own units.</summary>
    public RectF LocalRect
    {
        get
        {
            var size = Size;
            var min = -Pivot * size;
            return new RectF(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>Where the element shows on the screen, in pixels from the bottom-left, scale included.</summary>
    public RectF ScreenRect
    {
        get
        {
            var local = LocalRect;
            var m = Transform.LocalToWorldMatrix;
            var a = Vector3.Transform(new Vector3(local.X, local.Y, 0), m);
            var b = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m);
            var c = Vector3.Transform(new Vector3(local.X, local.YMax, 0), m);
            var d = Vector3.Transform(new Vector3(local.XMax, local.Y, 0), m);
            var min = Vector2.Min(Vector2.Min(Flat(a), Flat(b)), Vector2.Min(Flat(c), Flat(d)));
            var max = Vector2.Max(Vector2.Max(Flat(a), Flat(b)), Vector2.Max(Flat(c), Flat(d)));
            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>The element's rectangle of that object, adding a centred 100 x 100 one when it has none.</summary>
    public static RectLayout Of(SceneObject sceneObject) => sceneObject.GetComponent<RectLayout>() ?? sceneObject.AddComponent<RectLayout>();

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        KeepingPosition(() =>
        {
            _anchorMin = min;
            _anchorMax = max;
        });
    }

    /// <summary>Under a new parent the element stays where it is and measures its anchors in that parent from now on.</summary>
    internal override void OnParentChanged()
    {
        _reference = Reference();
        _hasReference = true;
    }

    /// <summary>Follows a change of the parent's size; a screen rectangle follows the screen.</summary>
    internal void Refresh()
    {
        if (IsScreen)
        {
            var centre = new Vector3(World.Screen.Width / 2f, World.Screen.Height / 2f, Transform.Position.Z);
            if (Transform.Position != centre)
            {
                Transform.Position = centre;
            }
            return;
        }
        if (!_hasReference)
        {
            EnsureReference();
            return;
        }
        var now = Reference();
        if (now != _reference)
        {
            var shift = now - _reference;
            _reference = now;
            Transform.LocalPosition += new Vector3(shift, 0);
        }
    }

    private void KeepingPosition(Action change)
    {
        var anchored = AnchoredPosition;
        change();
        AnchoredPosition = anchored;
    }

    private void EnsureReference()
    {
        if (!_hasReference)
        {
            _reference = Reference();
            _hasReference = true;
        }
    }

    private Vector2 ScreenSize => new(World.Screen.Width, World.Screen.Height);

    private Vector2 Reference()
    {
        if (ParentFrame() is not { } parent)
        {
            return Vector2.Zero;
        }
        var anchor = Vector2.Lerp(_anchorMin, _anchorMax, Pivot);
        return parent.Size * (anchor - parent.Pivot);
    }

    /// <summary>The parent's size and pivot; a canvas parent still being loaded counts as the screen.</summary>
    private (Vector2 Size, Vector2 Pivot)? ParentFrame()
    {
        var parent = Transform.Parent?.SceneObject;
        if (parent is null)
        {
            return null;
        }
        if (parent.GetComponent<RectLayout>() is { } layout)
        {
            return (layout.Size, layout.Pivot);
        }
        return parent.GetComponent<Canvas>() is not null ? (ScreenSize, Half) : null;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
