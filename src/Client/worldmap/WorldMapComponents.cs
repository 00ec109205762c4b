/*
 * Builds the table that links component and field names in template data to typed setters, so a
 * template can fill these components without reflection here. Each Register call pairs a component
 * name with its type and a chain of field entries, where object references also carry a getter.
 * The strings are the keys the data uses, so renaming one here cuts off the data that names it.
 */
using Vorn.Engine;
using Vorn.Engine.UI;

/// <summary>The world map's components that template data may name, with the fields they may set.</summary>
public static class WorldMapComponents
{
    /// <summary>
    /// Some setters convert the value: uvAnimationRate keeps X and Y of the vector, and numTextures
    /// decodes PNG bytes in entry order, which SetNum relies on as entry 0 shows 1. ClearPoints
    /// drops null references, so three entries with an empty middle one give two transforms and the
    /// last moves to index 1.
    /// </summary>
    public static ComponentTypeList List() => new ComponentTypeList("worldmap")
        .Register<LandComponent>("LandComponent", f => f
            .Vector("NameOffset", (c, v) => c.NameOffset = v)
            .Vector("NameScale", (c, v) => c.NameScale = v)
            .Vector("TroopOffset", (c, v) => c.TroopOffset = v)
            .Vector("TroopScale", (c, v) => c.TroopScale = v)
            .Vector("GotoOffset", (c, v) => c.GotoOffset = v)
            .Vector("GotoScale", (c, v) => c.GotoScale = v)
            .Vector("BattleOffset", (c, v) => c.BattleOffset = v)
            .Vector("BattleScale", (c, v) => c.BattleScale = v))
        .Register<TroopsComponent>("TroopsComponent", f => f
            .Number("time", (c, v) => c.time = v)
            .Entries("numTextures", _ => null, (c, v) => c.numTextures = v.Select(e => UITexture.FromPng(e.Bytes)).ToList())
            .Object("numRender", c => c.numRenderObject, (c, v) => c.numRenderObject = v)
            .Object("borderRender", c => c.borderRenderObject, (c, v) => c.borderRenderObject = v))
        .Register<AnimatedUVs>("AnimatedUVs", f => f
            .Integer("materialIndex", (c, v) => c.materialIndex = v)
            .Vector("uvAnimationRate", (c, v) => c.uvAnimationRate = new System.Numerics.Vector2(v.X, v.Y))
            .Text("textureName", (c, v) => c.textureName = v)
            .Number("Speed", (c, v) => c.Speed = v))
        .Register<LandObjectAnimationController>("LandObjectAnimationController", f => f
            .Objects("ClearPoints", c => c.ClearPoints?.Select(t => (GameObject?)t.gameObject).ToArray(),
                (c, v) => c.ClearPoints = v.Where(g => g != null).Select(g => g!.transform).ToList()));
}
