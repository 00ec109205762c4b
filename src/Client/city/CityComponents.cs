/*
 * Ties each field name that scene data may use to a setter on CityObjectComponent; vectors are
 * stored as they come, while colours first pass through the byte conversion below.
 */
using Vorn.Engine;

/// <summary>The city's component types that scene data may name: the slot model's component with its looks.</summary>
public static class CityComponents
{
    /// <summary>
    /// The quoted names are the keys scene data is matched by, so renaming a C# member must leave
    /// them alone. The two Object entries hand over a GameObject while the component keeps its
    /// Transform, hence the conversion both ways; null stays null.
    /// </summary>
    public static ComponentTypeList List() => new ComponentTypeList("city")
        .Register<CityObjectComponent>("CityObjectComponent", f => f
            .Vector("NameOffset", (c, v) => c.NameOffset = v)
            .Vector("NameScale", (c, v) => c.NameScale = v)
            .Vector("UpgradeFlagOffset", (c, v) => c.UpgradeFlagOffset = v)
            .Vector("UpgradeFlagScale", (c, v) => c.UpgradeFlagScale = v)
            .Vector("CameraOffset", (c, v) => c.CameraOffset = v)
            .Vector("HintOffset", (c, v) => c.HintOffset = v)
            .Vector("HintScale", (c, v) => c.HintScale = v)
            .Vector("TFlagOffset", (c, v) => c.TFlagOffset = v)
            .Vector("TFlagScale", (c, v) => c.TFlagScale = v)
            .Colour("LockColor", (c, v) => c.LockColor = Colour(v))
            .Colour("NormalColor", (c, v) => c.NormalColor = Colour(v))
            .Material("NormalMaterial", c => c.NormalMaterial, (c, v) => c.NormalMaterial = v)
            .Material("FacilitiesUnlockMaterial", c => c.FacilitiesUnlockMaterial, (c, v) => c.FacilitiesUnlockMaterial = v)
            .Object("TransPoint", c => c.TransPoint?.gameObject, (c, v) => c.TransPoint = v?.transform)
            .Object("TransShadow", c => c.TransShadow?.gameObject, (c, v) => c.TransShadow = v?.transform));

    private static Vorn.Engine.UI.UIColor Colour(System.Numerics.Vector4 v)
    {
        // Scales 0..1 to 0..255 and clamps before the cast, since a float outside the byte range
        // has no dependable cast result: 0.5 gives 127.5, then 128; 1.2 gives 306, then 255.
        static byte B(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0, 255);
        return new Vorn.Engine.UI.UIColor(B(v.X), B(v.Y), B(v.Z), B(v.W));
    }
}
