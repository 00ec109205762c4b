namespace Vorn.Engine;

/// <summary>A rectangle in screen pixels, origin top left (as the immediate-mode GUI takes it).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;

    public float yMax => y + height;

    public bool Overlaps(Rect other) => x < other.xMax && other.x < xMax && y < other.yMax && other.y < yMax;
}
