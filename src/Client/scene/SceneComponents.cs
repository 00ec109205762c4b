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
        .Register<RTT_Pos>("RTT_Pos");
}
