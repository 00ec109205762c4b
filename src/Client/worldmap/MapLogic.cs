using Vorn.Game;
using Vorn.Net;

/// <summary>
/// The world map's cell cache and area streaming around the camera. Only what the core runtime calls is here;
/// the cache itself comes with the world map.
/// </summary>
public class MapLogic
{
    private readonly WorldMapLogic _logic;

    public MapLogic(WorldMapLogic logic)
    {
        _logic = logic;
    }

    /// <summary>The cell under the centre of the view, set by the camera; -1 while there is no view.</summary>
    public int m_nCenterHexIndex = -1;

    public int GetCenterHexIndex() => m_nCenterHexIndex;

    /// <summary>Asks for the march lines around the centre of the view: 8009 with the centre's map id and the range.</summary>
    public void RequestPawnLine(int range)
    {
        if (_logic.IsShowMiniMap())
        {
            return;
        }
        var center = GetCenterHexIndex();
        if (center <= 0 || range <= 0)
        {
            return;
        }
        var msg = new CNetMessage { MessageID = 8009, SessionID = 1 };
        msg.AddInt(center);
        msg.AddInt(range);
        _logic.SendMessage(msg);
    }

    public void Tick(float deltaTime)
    {
    }

    public void Release()
    {
    }
}
