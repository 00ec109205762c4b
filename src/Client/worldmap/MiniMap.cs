using Vorn.Game;

/// <summary>The world map's mini map; it comes with the world map.</summary>
public class MiniMap
{
    public MiniMap(WorldMapLogic logic)
    {
        Logic = logic;
    }

    public WorldMapLogic Logic { get; }

    public bool IsShowMiniMap { get; private set; }
}
