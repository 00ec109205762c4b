/*
 * Gives the binding a value type with writable fields, a computed property and its own text form.
 */
namespace Vorn.Lua.Tests.Samples;

public struct SamplePoint
{
    public float X;
    public float Y;

    public SamplePoint(float x, float y)
    {
        X = x;
        Y = y;
    }

    public readonly float Sum => X + Y;

    public override readonly string ToString() => $"({X}, {Y})";
}
