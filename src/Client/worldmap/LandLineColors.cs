using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

/// <summary>The colours of the border and outline pieces, set on the renderers of their scene objects.</summary>
public static class LandLineColors
{
    public static readonly Vector4 Green = new(0, 1, 0, 1);
    public static readonly Vector4 Blue = new(0, 0, 1, 1);
    public static readonly Vector4 Red = new(1, 0, 0, 1);
    public static readonly Vector4 White = Vector4.One;

    /// <summary>The territory border by the ground record's alliance relation.</summary>
    public static Vector4 ForRelation(byte relation) => relation switch
    {
        0 => Green,
        1 => Blue,
        2 => Red,
        _ => White,
    };

    public static void Paint(GameObject? go, Vector4 colour)
    {
        if (go?.GetComponent<Renderer>() is not { } renderer)
        {
            return;
        }
        renderer.color = new UIColor(Byte(colour.X), Byte(colour.Y), Byte(colour.Z), Byte(colour.W));
        if (renderer.material is { } material)
        {
            material.color = colour;
        }
    }

    private static byte Byte(float f) => (byte)Math.Clamp(MathF.Round(f * 255), 0, 255);
}
