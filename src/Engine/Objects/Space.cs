/*
 * Lets a caller choose between world coordinates and an object's own.
 */
namespace Trailbook.Engine.Objects;

public enum Space
{
    World,
    Self,
}
