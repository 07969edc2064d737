using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.UI;

/// <summary>A graphic as the UI pass found it: its screen rectangle (from the bottom-left) and what its canvas groups say.</summary>
public readonly record struct UiEntry(Graphic Graphic, RectF ScreenRect, float Alpha, bool BlocksRaycasts);
