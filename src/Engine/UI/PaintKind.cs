/*
 * Tells which painter call a PaintCall records, and so how to read its Amount.
 */
namespace Trailbook.Engine.UI;

public enum PaintKind
{
    Rect,
    Texture,
    Radial,
    Text,
    Line,
}
