/*
 * Names nine text positions, numbered row by row from 0, so Center is 4.
 */
namespace Lootline.Engine.Widgets;

public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}
