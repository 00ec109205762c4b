/*
 * Builds the table that ties names in data to component types and to the setters for their fields.
 * A list of records is exposed as one data list per record field: a getter reads that field out of
 * each record, and Placements or Connections merges new values back in by index. Each write
 * replaces the component's whole list but carries the other fields over, so these data lists can
 * be set in any order.
 */
using Vorn.Engine;

/// <summary>The small scene components that scene and template data may name, with the fields they may set.</summary>
public static class SceneComponents
{
    public static ComponentTypeList List() => new ComponentTypeList("scene")
        .Register<TextureAnimation>("TextureAnimation", f => f
            .Number("scrollSpeed", (c, v) => c.scrollSpeed = v))
        .Register<Rotator>("Rotator", f => f
            .Vector("rotationVector", (c, v) => c.rotationVector = v))
        .Register<RandomNoiseControl>("RandomNoiseControl", f => f
            .Number("Ran1Min", (c, v) => c.Ran1Min = v)
            .Number("Ran1Max", (c, v) => c.Ran1Max = v)
            .Number("Ran2Min", (c, v) => c.Ran2Min = v)
            .Number("Ran2Max", (c, v) => c.Ran2Max = v)
            .Number("Ran3Min", (c, v) => c.Ran3Min = v)
            .Number("Ran3Max", (c, v) => c.Ran3Max = v)
            .Number("AlphaSize", (c, v) => c.AlphaSize = v)
            .Integer("Mode", (c, v) => c.Mode = v))
        .Register<DestroySelf>("DestroySelf", f => f
            .Number("time", (c, v) => c.time = v))
        .Register<FixShader>("FixShader")
        .Register<RTT_Pos>("RTT_Pos", f => f
            .Texts("Data.UIName", c => c.Data.Select(d => d.UIName).ToArray(), (c, v) => c.Data = Placements(c, v, (d, x) => d.UIName = x))
            .Texts("Data.ModelPath", c => c.Data.Select(d => d.ModelPath).ToArray(), (c, v) => c.Data = Placements(c, v, (d, x) => d.ModelPath = x))
            .Vectors("Data.Pos", c => c.Data.Select(d => d.Pos).ToArray(), (c, v) => c.Data = Placements(c, v, (d, x) => d.Pos = x))
            .Vectors("Data.Rot", c => c.Data.Select(d => d.Rot).ToArray(), (c, v) => c.Data = Placements(c, v, (d, x) => d.Rot = x))
            .Vectors("Data.Scale", c => c.Data.Select(d => d.Scale).ToArray(), (c, v) => c.Data = Placements(c, v, (d, x) => d.Scale = x)))
        .Register<VConnection>("VConnection", f => f
            .Objects("connections.Point", c => c.connections.Select(d => d.Point?.gameObject).ToArray(), (c, v) => c.connections = Connections(c, v, (d, x) => d.Point = x?.transform))
            .Texts("connections.artPath", c => c.connections.Select(d => d.artPath).ToArray(), (c, v) => c.connections = Connections(c, v, (d, x) => d.artPath = x)))
        .Register<SoundModel>("SoundModel", f => f
            .Number("Volume", (c, v) => c.Volume = v));

    /// <summary>
    /// The copy must name each field of ModelData, or setting one list would reset the field left
    /// out. With two records, three Data.Pos values make a third at scale one; a single Data.UIName
    /// value afterwards renames the first and keeps all three, as a shorter list removes nothing.
    /// </summary>
    private static List<ModelData> Placements<T>(RTT_Pos c, T[] values, Action<ModelData, T> set) =>
        RecordFields.With(c.Data, values, d => new ModelData { UIName = d.UIName, ModelPath = d.ModelPath, Pos = d.Pos, Rot = d.Rot, Scale = d.Scale }, () => new ModelData { Scale = System.Numerics.Vector3.One }, set).ToList();

    /// <summary>
    /// Records are copied but Point still refers to the same transform; a null object in the data
    /// clears it.
    /// </summary>
    private static VConnectionData[] Connections<T>(VConnection c, T[] values, Action<VConnectionData, T> set) =>
        RecordFields.With(c.connections, values, d => new VConnectionData { Point = d.Point, artPath = d.artPath }, () => new VConnectionData(), set);
}
