using Vorn.Engine;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>An engine with the world map's grid on its persistent object, as the first map load makes it.</summary>
internal sealed class GridFixture : IDisposable
{
    public GridFixture()
    {
        HexGrid.ResetForTests();
        Engine = new ClientTestEngine();
        Grid = new GameObject(HexGrid.ObjectName).AddComponent<HexGrid>();
    }

    public ClientTestEngine Engine { get; }

    public HexGrid Grid { get; }

    public HexCell Cell(int mapId) => Grid.cells![mapId]!;

    public void Dispose()
    {
        HexGrid.ResetForTests();
        Engine.Dispose();
    }
}
