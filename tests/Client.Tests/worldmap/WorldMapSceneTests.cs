/*
 * Packs the content folder beside the tests, loads the world map bundle from the result and opens
 * its scene under the rig, so the map logic runs on packed assets. Each test calls
 * LoadShippedScene and then OnLevelLoaded(1) before it asks the world for anything. Positions are
 * checked through GetMapCenterID, the id of the cell at the centre of the view, which ties camera,
 * ground and grid together in one number.
 */
using Vorn.ContentPack;
using Vorn.Engine;
using Vorn.Game.Data;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>The shipped "WorldMap" scene package, loaded as the game loads it, under the map logic.</summary>
public sealed class WorldMapSceneTests : IDisposable
{
    private const int OwnCity = 499013;

    private readonly WorldMapRig _rig = new(ownCity: OwnCity);

    public void Dispose() => _rig.Dispose();

    private void LoadShippedScene()
    {
        // Single fails the test when no plan, or more than one, carries this name.
        var plan = ContentPacker.Pack(Path.Combine(AppContext.BaseDirectory, "content")).Single(p => p.Name == "scenes/worldmap");
        var scratch = Path.Combine(_rig.Engine.DataPath, "packed");
        PackageOutput.Write([plan], scratch);
        AssetBundle.LoadFromMemory(_rig.Host, File.ReadAllBytes(Path.Combine(scratch, plan.File)), plan.Name);
        _rig.Host.Scenes.LoadScene("WorldMap");
        _rig.Host.UIRoot.RemoveChildren();
    }

    [Fact]
    public void The_scene_gives_the_map_its_layers_its_touch_camera_and_the_ground_under_the_own_city()
    {
        LoadShippedScene();
        var world = _rig.World;
        world.OnLevelLoaded(1);

        Assert.Equal(OwnCity, world.GetMapCenterID());
        Assert.NotNull(world.iMobileTouchCamera);
        Assert.NotNull(world.MainCamer!.GetComponent<TouchInputController>());
        Assert.All(new[] { world.cityParent, world.monsterParent, world.allianceParent, world.minesParent, world.allianceNpcParent,
            world.nameLevelParent, world.regionLineParent, world.otherParent, world.pawnLineParent, world.terrainParent, world.miniMapParent },
            t => Assert.Equal(System.Numerics.Vector3.Zero, t!.position));
        var camera = world.MainCamer.transform;
        Assert.Equal(50f, camera.eulerAngles.X, 1);
        Assert.Equal(HexGrid.ObjectName, world.m_HexGrid!.gameObject.name);

        // A drag pans over the ground and the centre of the view moves to another cell.
        _rig.Pointer("down 640 360; move 700 360; move 900 360; up 900 360");
        Assert.NotEqual(OwnCity, world.GetMapCenterID());
        // Dragging right by 260 pixels brings in ground from the left, so the id falls. 499013 is
        // column 512 of row 499 in rows of 999 cells, so 20 cells less is still the same row.
        Assert.InRange(world.GetMapCenterID(), OwnCity - 20, OwnCity - 1);
        Assert.DoesNotContain(_rig.Engine.Lines, l => l.Type is LogType.Exception);
    }

    [Fact]
    public void Every_corner_cell_of_the_map_lies_on_the_ground()
    {
        LoadShippedScene();
        _rig.World.OnLevelLoaded(1);
        // The map has 999 rows of 999 cells: 0 and 998 end the first row, 998 * 999 = 997002 and
        // 998000 end the last.
        foreach (var id in new[] { 0, 998, 997002, 998000 })
        {
            CityInfo.Instance.CityHexIndex = id;
            _rig.World.MoveCameraToCity();
            Assert.Equal(id, _rig.World.GetMapCenterID());
        }
    }
}
