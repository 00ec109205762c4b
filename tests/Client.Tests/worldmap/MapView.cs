using System.Numerics;
using Vorn.Engine;
using Vorn.Game;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>
/// The parts of the world map scene the logic looks up: a main camera 20 units above the ground looking down at
/// 50° with the touch camera, the ground collider over the whole grid and the layers.
/// </summary>
internal static class MapView
{
    /// <summary>The layer objects the map hangs its cell objects under.</summary>
    public static readonly string[] Layers = ["Citys", "Monsters", "Alliances", "AllianceNpc", "Mines", "NameLevel", "Other", "RegionLine"];

    public static void Register(EngineHost host) => host.Scenes.RegisterScene(WorldMapLogic.SceneName, _ => Build(host));

    public static Camera Build(EngineHost host)
    {
        var cameraObject = new GameObject(host, "Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.localEulerAngles = new Vector3(50, 0, 0);
        cameraObject.transform.position = new Vector3(0, 20, -20 / MathF.Tan(50 * MathF.PI / 180));
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<TouchInputController>();
        cameraObject.AddComponent<TouchCamera>();
        var ground = new GameObject(host, "Large map");
        ground.layer = MapGoPlacing.GroundLayer;
        ground.transform.position = new Vector3(675, -0.05f, -585);
        ground.AddComponent<BoxCollider>().size = new Vector3(1400, 0.1f, 1200);
        foreach (var layer in Layers)
        {
            _ = new GameObject(host, layer);
        }
        return camera;
    }

    public static void CentreOn(WorldMapLogic world, int mapId) => world.MoveCamerToPos(world.m_HexGrid!.cells![mapId]!.pos);
}
