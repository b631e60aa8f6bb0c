using System.Numerics;

namespace Blockyard.Engine;

/// <summary>A screen rectangle in pixels, origin top left, y growing downwards.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>Left and top edges are inside, right and bottom edges are not.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}
