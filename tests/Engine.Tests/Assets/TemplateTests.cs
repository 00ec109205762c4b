/*
 * Checks what becomes of template and scene data once it is loaded and instantiated. Each test
 * builds a package with PackageFixture, opens it from memory and compares the resulting objects
 * with the JSON. The main concern is ownership: object paths must resolve inside each copy, and
 * arrays and materials must not be shared between copies. The template itself stays dormant and
 * hidden from searches.
 */
using System.Numerics;
using Xunit;

namespace Vorn.Engine.Tests.Assets;

public class TemplateTests
{
    /// <summary>
    /// Object paths start below the template's root, so "Base/Flag" is a grandchild and an empty
    /// path is the root itself. The references run both ways, from the root to Flag and from Flag
    /// back to the root, so they can be resolved only once the whole tree exists.
    /// </summary>
    private const string TemplateJson = """
        {
          "name": "Tower", "tag": "Building", "layer": 3, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
          "components": [ { "type": "Probe", "fields": {
              "speed": 1.5, "count": 7, "flag": true, "label": "top", "offset": [1, 0, -1], "tint": "#ff000080",
              "mode": "Run", "model": { "entry": "Models/tower.glb" }, "target": { "object": "Base/Flag" },
              "weights": [0.5, 0.25], "words": ["a", "b"], "links": [ { "object": "" }, null, { "object": "Base" } ] } } ],
          "children": [
            { "name": "Base", "active": false, "children": [
                { "name": "Flag", "components": [ { "type": "Probe", "fields": { "target": { "object": "" } } } ] } ] }
          ]
        }
        """;

    private static byte[] TowerPackage()
    {
        var fixture = new PackageFixture { Package = "artresources/models/building/tower" };
        // The last argument lists the model's entry among the template's uses, matching the
        // "model" field in the JSON.
        fixture.Add("assets/build/tower.prefab", "template", "Prefab/tower.prefab", TemplateJson, "Models/tower.glb");
        fixture.Add("assets/build/models/tower.glb", "model", "Models/tower.glb", PackageFixture.Glb);
        return fixture.Build();
    }

    [Fact]
    public void Instances_point_their_object_fields_at_their_own_objects_and_the_template_runs_no_hook()
    {
        using var engine = new TestEngine();
        engine.Host.ComponentTypes.Register(Probe.List());
        var logged = LogRecorder.Errors(engine.Host);
        var bundle = AssetBundle.LoadFromMemory(TowerPackage(), "artresources/models/building/tower");
        var template = bundle.LoadAsset<GameObject>("assets/build/tower.prefab")!;

        // Two copies are needed: with one alone, a field shared between instances would go
        // unnoticed.
        var first = GameObject.Instantiate(template);
        var second = GameObject.Instantiate(template);
        engine.Frames(2);

        Assert.Empty(logged);
        Assert.True(template.IsTemplate);
        // Neither the template nor a copy answers to the plain name, and the tag search below must
        // not return the template either, although it carries the tag.
        Assert.Null(GameObject.Find("Tower"));
        Assert.Null(GameObject.FindGameObjectsWithTag("Building").FirstOrDefault(o => o.IsTemplate));
        Assert.All(template.GetComponentsInChildren<Probe>(), p => Assert.Equal(0, p.AwakeCount));

        foreach (var copy in new[] { first, second })
        {
            var probe = copy.GetComponent<Probe>()!;
            var flag = copy.transform.Find("Base/Flag")!.gameObject;
            Assert.Equal(1, probe.AwakeCount);
            Assert.Same(flag, probe.Target);
            // The empty path must lead to this copy's root, not to the template's.
            Assert.Same(copy, flag.GetComponent<Probe>()!.Target);
            // The null in the JSON list keeps its place, so the positions of the other links do
            // not shift.
            Assert.Equal(new GameObject?[] { copy, null, copy.transform.Find("Base")!.gameObject }, probe.Links);
            Assert.Equal((1.5f, 7, true, "top", ProbeMode.Run), (probe.Speed, probe.Count, probe.Flag, probe.Label, probe.Mode));
            Assert.Equal(new Vector3(1, 0, -1), probe.Offset);
            // "#ff000080" is read as red, green, blue, alpha: 0xff gives 1 and 0x80 gives 128 /
            // 255, about 0.502.
            Assert.Equal(new Vector4(1, 0, 0, 128 / 255f), probe.Tint);
            Assert.Equal(PackageFixture.Glb, probe.Model!.Bytes);
            Assert.Equal(("Building", 3, new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (copy.tag, copy.layer, copy.transform.localPosition, copy.transform.localScale));
            Assert.Equal(90, copy.transform.localEulerAngles.Y, 3);
            Assert.False(copy.transform.Find("Base")!.gameObject.activeSelf);
        }
        // Equal values in separate arrays: writing to one copy's weights must not change the
        // other's.
        Assert.NotSame(first.GetComponent<Probe>()!.Weights, second.GetComponent<Probe>()!.Weights);
        Assert.Equal([0.5f, 0.25f], second.GetComponent<Probe>()!.Weights!);
        // Loading the same name again returns the same template object, not a second one.
        Assert.Same(bundle.LoadAsset("assets/build/tower.prefab"), template);
    }

    [Fact]
    public void A_scene_asset_loads_by_name_while_its_package_is_open()
    {
        using var engine = new TestEngine();
        engine.Host.ComponentTypes.Register(Probe.List());
        var fixture = new PackageFixture { Package = "scenes/city_base_main" };
        // In a scene the first part of an object path names one of the roots, so "Ground/Centre"
        // crosses from the Camera root into another tree.
        fixture.Add("assets/build/scenes/city_base_main.unity", "scene", "city_base_main.scene", """
            { "roots": [
                { "name": "Camera", "components": [ { "type": "Probe", "fields": { "target": { "object": "Ground/Centre" } } } ] },
                { "name": "Ground", "children": [ { "name": "Centre" } ] } ] }
            """);
        var bundle = AssetBundle.LoadFromMemory(fixture.Build());

        Assert.True(engine.Host.Scenes.HasScene("city_base_main"));
        engine.Host.Scenes.LoadScene("city_base_main");
        // No frame has run since LoadScene, so the objects exist and have had their Awake by the
        // time it returns.
        var probe = GameObject.Find("Camera")!.GetComponent<Probe>()!;
        Assert.Same(GameObject.Find("Ground/Centre"), probe.Target);
        Assert.Equal(1, probe.AwakeCount);

        bundle.Unload(false);
        // Once the package is closed, loading the scene again brings no Camera back, and the one
        // from the first load is gone too.
        engine.Host.Scenes.LoadScene("city_base_main");
        Assert.Null(GameObject.Find("Camera"));
        Assert.False(engine.Host.Scenes.HasScene("city_base_main"));
    }

    private const string MaterialTemplate = """
        { "name": "Slot", "components": [ { "type": "MeshRenderer", "fields": {
            "material": { "material": "stone", "color": [0.5, 0.25, 1, 1] } } } ] }
        """;

    [Fact]
    public void A_material_named_in_the_data_is_each_instances_own_and_a_bad_one_fails_the_load()
    {
        using var engine = new TestEngine();
        // No component list is registered here, since MeshRenderer is known to the engine without
        // one.
        var fixture = new PackageFixture { Package = "slot" };
        fixture.Add("assets/build/slot.prefab", "template", "slot.prefab", MaterialTemplate);
        var template = AssetBundle.LoadFromMemory(fixture.Build(), "slot").LoadAsset<GameObject>("assets/build/slot.prefab")!;

        var first = GameObject.Instantiate(template).GetComponent<MeshRenderer>()!.material!;
        var second = GameObject.Instantiate(template).GetComponent<MeshRenderer>()!.material!;
        Assert.Equal(("stone", new Vector4(0.5f, 0.25f, 1, 1)), (first.name, first.color));
        // Changes one copy's colour to show that the other's material is a separate object.
        first.color = Vector4.One;
        Assert.Equal(new Vector4(0.5f, 0.25f, 1, 1), second.color);

        var bad = new PackageFixture { Package = "bad" };
        // Only the inner key is followed by "stone", so the field name stays and the material
        // loses its own name. Unlike an unknown component field, this loses the whole asset, with
        // a single error that names the "material" key.
        bad.Add("assets/build/bad.prefab", "template", "bad.prefab", MaterialTemplate.Replace("\"material\": \"stone\"", "\"shader\": \"stone\""));
        var errors = LogRecorder.Errors(engine.Host);
        Assert.Null(AssetBundle.LoadFromMemory(bad.Build(), "bad").LoadAsset<GameObject>("assets/build/bad.prefab"));
        Assert.Contains("\"material\"", Assert.Single(errors));
    }
}
