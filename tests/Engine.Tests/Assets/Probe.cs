/*
 * Serves as the target for package data in the asset tests: List maps each field name used in the
 * JSON to a setter on a Probe. A test registers that list with the host before it loads a template
 * or scene that names the type.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.Assets;

/// <summary>A component with a field of every kind package data can set, counting its hooks.</summary>
public sealed class Probe : Component
{
    public float Speed;
    public int Count;
    public bool Flag;
    public string Label = "";
    public Vector3 Offset;
    public Vector4 Tint;
    public ProbeMode Mode;
    public PackageEntry? Model;
    public GameObject? Target;
    public float[]? Weights;
    public string[]? Words;
    public GameObject?[]? Links;
    /// <summary>
    /// Not registered in List, so package data cannot set it and only Awake changes it.
    /// </summary>
    public int AwakeCount;

    /// <summary>
    /// Object and list fields also supply a getter. TemplateTests checks that copies get their own
    /// weights array and links to their own objects.
    /// </summary>
    public static ComponentTypeList List() => new ComponentTypeList("engine-tests")
        .Register<Probe>("Probe", f => f
            .Number("speed", (c, v) => c.Speed = v)
            .Integer("count", (c, v) => c.Count = v)
            .Bool("flag", (c, v) => c.Flag = v)
            .Text("label", (c, v) => c.Label = v)
            .Vector("offset", (c, v) => c.Offset = v)
            .Colour("tint", (c, v) => c.Tint = v)
            .Enum<ProbeMode>("mode", (c, v) => c.Mode = v)
            .Entry("model", (c, v) => c.Model = v)
            .Object("target", c => c.Target, (c, v) => c.Target = v)
            .Numbers("weights", c => c.Weights, (c, v) => c.Weights = v)
            .Texts("words", c => c.Words, (c, v) => c.Words = v)
            .Objects("links", c => c.Links, (c, v) => c.Links = v));

    protected internal override void Awake() => AwakeCount++;
}
