using System.Numerics;
using Vorn.Engine;

namespace Vorn.Desktop.Tests;

/// <summary>Where the world map puts a cell and how its camera over the own city sees it, for reading screenshots.</summary>
internal static class WorldMapView
{
    /// <summary>A cell's centre, as the client's grid puts it.</summary>
    public static Vector3 Cell(int mapId)
    {
        int row = mapId / 999, col = mapId % 999;
        return new Vector3((col + (row % 2 == 1 ? 0.5f : 0f)) * 1.3527317f, 0.05f, -row * 1.1715f);
    }

    /// <summary>
    /// The world map scene's camera as the logic places it over the city in a 1280x720 window: 50 degrees down,
    /// its height and offset kept from the scene.
    /// </summary>
    public static Camera Camera(EngineHost host, int city)
    {
        host.ScreenWidth = 1280;
        host.ScreenHeight = 720;
        var go = new GameObject(host, "camera");
        go.transform.localEulerAngles = new Vector3(50, 0, 0);
        go.transform.position = Cell(city) + new Vector3(0, 16.05f, -16.05f / MathF.Tan(50 * MathF.PI / 180));
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 50;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 500;
        return camera;
    }
}
