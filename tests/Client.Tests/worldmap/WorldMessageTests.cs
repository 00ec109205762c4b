using Vorn.Game;
using Vorn.Net;

namespace Vorn.Client.Tests.WorldMap;

public class WorldMessageTests
{
    private static readonly int[] WorldMapIds =
    [
        2002, 2003, 3001, 3003, 3004, 3005, 3007, 3013, 4004, 4006, 4018, 4019, 4020, 4021,
        8003, 8004, 8005, 8009, 8010, 8016, 8019, 12036, 12037, 12039, 12045, 12046,
    ];

    [Fact]
    public void The_switch_takes_exactly_the_26_world_map_ids()
    {
        var world = new WorldMessage(null!);
        var taken = Enumerable.Range(0, 70000).Where(id => world.HandleMessage(new CNetMessage { MessageID = id }));
        Assert.Equal(WorldMapIds, taken);
    }
}
