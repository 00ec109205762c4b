using Vorn.Net;

namespace Vorn.Game;

/// <summary>The world map logic's message switch: it takes exactly the world map's message ids.</summary>
public class WorldMessage
{
    private static readonly HashSet<int> Taken =
    [
        2002, 2003, 3001, 3003, 3004, 3005, 3007, 3013, 4004, 4006, 4018, 4019, 4020, 4021,
        8003, 8004, 8005, 8009, 8010, 8016, 8019, 12036, 12037, 12039, 12045, 12046,
    ];

    public WorldMapLogic logic;

    public WorldMessage(WorldMapLogic logic)
    {
        this.logic = logic;
    }

    /// <summary>True for a world map message; any other goes on to the core message handler.</summary>
    public bool HandleMessage(CNetMessage msg) => Taken.Contains(msg.MessageID);

    public void RequestMarchLine() => logic.mapLogic.RequestPawnLine(20);
}
