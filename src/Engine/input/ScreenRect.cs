namespace Brackwater.Engine.Input;

/// <summary>An axis-aligned rectangle in screen pixels, measured from the bottom-left corner, y up.</summary>
public struct ScreenRect : IEquatable<ScreenRect>
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public ScreenRect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public readonly Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public readonly Vector2 Size => new(Width, Height);

    public readonly bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>Edges on the lower and left sides belong to the rect, the upper and right ones do not.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    public readonly bool Equals(ScreenRect other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    public override readonly bool Equals(object? obj) => obj is ScreenRect r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public static bool operator ==(ScreenRect a, ScreenRect b) => a.Equals(b);

    public static bool operator !=(ScreenRect a, ScreenRect b) => !a.Equals(b);

    public override readonly string ToString() => $"({X}, {Y}, {Width} x {Height})";
}
