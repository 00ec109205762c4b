using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// One point of a line: where it is, how wide the line is there, its colour (clear black for none of its own,
/// so the material's colour shows) and whether the line's end is rounded there.
/// </summary>
public readonly record struct LinePoint(Vector3 position, float width, Vector4 color, bool rounded);
