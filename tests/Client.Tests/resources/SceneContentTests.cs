/*
 * Loads each shipped scene package into a fresh test engine and checks the scene against the
 * object names, tags, layers and colliders expected of it. Scenes supplies one row per scene; the
 * first test mounts that row's package, loads the scene by name, looks up every listed object and
 * then runs checks particular to that scene. The second test needs no scene: it opens a package
 * and asks for one prefab by its full asset path.
 */
using Stavix;
using Vorn.Engine;

namespace Vorn.Client.Tests.Resources;

/// <summary>The shipped scene packages carry the objects the logics look up by name, tag and layer.</summary>
public class SceneContentTests
{
    /// <summary>
    /// Each row is a scene name and the objects it must hold. The city row expands to 53 names:
    /// three fixed ones, pos_1 to pos_20, and pos_101 to pos_130, because the second Range argument
    /// is a count and not an end.
    /// </summary>
    public static TheoryData<string, string[]> Scenes => new()
    {
        { "city_base_main", ["ground", "huntPoint", "visitorPoint", .. Enumerable.Range(1, 20).Select(i => "pos_" + i), .. Enumerable.Range(101, 30).Select(i => "pos_" + i)] },
        { "WorldMap", ["Terrain", "Citys", "Monsters", "Alliances", "AllianceNpc", "Mines", "NameLevel", "PawnLine", "Other", "RegionLine", "minimap"] },
        { "BattleScene", ["ground", "guide_backgroundpart2_loop"] },
        { "junk_plant", ["AniMgr", "01_engine_01", "point_2", "point_3", "point_4", "point_5"] },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_package_holds_its_main_camera_and_named_objects(string scene, string[] names)
    {
        using var engine = new ClientTestEngine();
        // Package files are named in lower case while LoadScene takes the mixed-case name, so
        // "WorldMap" is read from "scenes/worldmap.ab".
        var package = "scenes/" + scene.ToLowerInvariant();
        AssetBundle.LoadFromMemory(engine.Host, File.ReadAllBytes(ShippedContent.Packages + package + ".ab"), package);
        engine.Host.Scenes.LoadScene(scene);

        Assert.NotNull(Camera.main);
        foreach (var name in names)
        {
            Assert.True(GameObject.Find(name) != null, $"{scene} has no object {name}");
        }
        switch (scene)
        {
            case "city_base_main":
                var camera = Camera.main!.transform;
                Assert.Equal(new System.Numerics.Vector3(-2, 10, -27), camera.position);
                Assert.Equal(45, camera.eulerAngles.X, 3);
                Assert.All(names.Where(n => n.StartsWith("pos_", StringComparison.Ordinal)), n =>
                {
                    var slot = GameObject.Find(n)!;
                    Assert.Equal(8, slot.layer);
                    Assert.NotNull(slot.GetComponentInChildren<MeshRenderer>());
                });
                foreach (var tag in new[] { "Gift", "Balloon", "Hunt" })
                {
                    // Single returns the one match, so a missing tag, a second tagged object and
                    // an absent collider each fail here.
                    Assert.NotNull(Assert.Single(GameObject.FindGameObjectsWithTag(tag)).GetComponent<BoxCollider>());
                }
                break;
            case "BattleScene":
                Assert.Single(GameObject.FindGameObjectsWithTag("GridManager"));
                break;
            case "junk_plant":
                Assert.NotNull(GameObject.Find("01_engine_01")!.GetComponent<BoxCollider>());
                // This name and 02_energy are not in the scene's row, so the loop above has not
                // looked for them.
                Assert.NotNull(GameObject.Find("08_select")!.GetComponent<BoxCollider>());
                Assert.NotNull(GameObject.Find("02_energy")!.GetComponent<BoxCollider>());
                break;
        }
        // Comes last so that it covers everything logged while the package and scene were loading.
        Assert.DoesNotContain(engine.Lines, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Theory]
    [InlineData("hex_worldmap", "assets/build/hex_worldmap.prefab")]
    [InlineData("test", "assets/build/test/hex_build.prefab")]
    [InlineData("test", "assets/build/test/quad_1.prefab")]
    [InlineData("cross", "assets/build/cross.prefab")]
    [InlineData("artresources/models/others/marchline", "assets/build/artresources/models/others/marchline/prefab/linerender.prefab")]
    public void The_world_map_templates_and_its_preload_list_are_shipped(string package, string asset)
    {
        using var engine = new ClientTestEngine();
        var bundle = AssetBundle.LoadFromMemory(engine.Host, File.ReadAllBytes(ShippedContent.Packages + package + ".ab"), package);
        Assert.NotNull(bundle.LoadAsset<GameObject>(asset));
    }
}
