using Vorn.Game;
using Vorn.Net;

/// <summary>The world map's mini map. Until it comes it never shows, so nothing that waits for it runs.</summary>
public class MiniMap
{
    public MiniMap(WorldMapLogic logic, MapLogic mapLogic)
    {
        Logic = logic;
        MapLogic = mapLogic;
    }

    public WorldMapLogic Logic { get; }

    public MapLogic MapLogic { get; }

    public bool IsShowMiniMap { get; internal set; }

    public void Init()
    {
    }

    public void Show()
    {
    }

    public void Hide()
    {
    }

    public void SetState(int state)
    {
    }

    /// <summary>The mini map's alliance and city record (3007).</summary>
    public void Handle(CNetMessage msg)
    {
    }
}
