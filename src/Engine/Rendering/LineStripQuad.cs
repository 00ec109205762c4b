using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// One segment of a line's strip: its corners at the start (right, left of the way) and the end (left, right),
/// the texture's length coordinate at the start and the end, and the colours of the two points.
/// </summary>
public readonly record struct LineStripQuad(Vector3 startRight, Vector3 startLeft, Vector3 endLeft, Vector3 endRight, float u0, float u1,
    Vector4 startColor, Vector4 endColor);
