/*
 * Picks a control's colour by its state and scales it by colorMultiplier; a state without its own
 * case gets normalColor.
 */
using Trailbook.Engine.Core;

namespace Trailbook.Engine.UI;

/// <summary>The colours a control tints its graphic with in each state.</summary>
public sealed class ColorTint
{
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    /// <summary>
    /// Same grey as pressedColor; only the fourth component, 0.5, sets it apart.
    /// </summary>
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float colorMultiplier = 1;

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    } * colorMultiplier;
}
