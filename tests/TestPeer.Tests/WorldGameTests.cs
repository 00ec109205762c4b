/*
 * Drives a WorldGame through a GameServer on a loopback port and compares the raw frames it sends
 * with hex written out by hand. xUnit makes a new instance of the class for each test, so the
 * server, clock, log and client are not shared between tests. A test passes a small world to
 * StartAsync, which installs the game and connects the client, then sends requests and reads
 * frames in the order they must arrive. Replies carry the session id of the request, pushes carry
 * 0. Scheduled pushes depend on a fake clock that the test moves by hand.
 */
using Microsoft.Extensions.Time.Testing;

namespace Vorn.TestPeer.Tests;

/// <summary>The world's game answering the login chain and pushing on its schedule, over a raw loopback socket.</summary>
public sealed class WorldGameTests : IDisposable
{
    private readonly GameServer _server = new GameServer().Start();
    /// <summary>
    /// Stands still until a test calls Advance. With the world's ClockOffsetMs of 1000 the first
    /// heartbeat must show 1,700,000,001,000 ms, which is 0x18BCFE56BE8.
    /// </summary>
    private readonly FakeTimeProvider _time = new(DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000));
    private readonly List<string> _log = new();
    private WorldGame? _game;
    private RawClient? _client;

    public void Dispose()
    {
        // Client and game are still null when a test fails before StartAsync has set them.
        _client?.Dispose();
        _game?.Dispose();
        _server.Dispose();
    }

    // A world small enough to write its replies out by hand.
    private static PeerWorld SmallWorld() => new()
    {
        Player = new WorldPlayer
        {
            CampType = 2, VipLevel = 3, Power = 0x0102, Prosperity = 5, Diamond = -1, PlayerFlag = 6,
            Alliance = new WorldAlliance { Id = 7, FlagArt = "f" }, PlayerId = 8, CityObjectId = 9, HeadId = "h",
            CityLevel = 10, CityMapId = 11, GuidePart = 12, AllianceCard = 1, MonthlyCard = 0,
        },
        Heads = { new WorldHead { Id = "a", Art = "b", IsPlayerHead = 1 } },
        City = new WorldCity
        {
            Energy = 1, EnergyMax = 2, Population = 3, PopulationMax = 4, Oil = 5, OilMax = 6, Caps = 7, Food = 8, Water = 9, Wood = 10,
        },
        Buildings =
        {
            new WorldBuilding { Id = 101, Type = 1, Name = "w", MaxLevel = 20, Level = 2, PremisePass = 1, CanUpgrade = 0 },
            new WorldBuilding { Id = 1, Type = 0, Name = "n", Icon = "i", Art = "a", BuildArt = "s", Details = "d", MaxLevel = 25, Level = 3, CanUpgrade = 1 },
        },
        Mail = new WorldMail { Private = 1, Report = 2, System = 3 },
        ArmyBases = { new WorldArmyBase { ArmyId = 1, Name = "r", Description = "", Icon2D = "c", Model = "m", Class = 1, Faction = 2, Employ = 3, Train = 4 } },
        Armies =
        {
            new WorldArmy
            {
                // The numbers run from 1 for ArmyId to 22 for UpgradeCaps in the order of the
                // reply, so the expected bytes can be generated from a range and two swapped
                // fields would show. The three strings take places 23 to 25, hence 26 and 27 for
                // the rates.
                ArmyId = 1, Level = 2, Strength = 3, Labor = 4, AttackDistance = 5, MoveDistance = 6, OrdinaryAttack = 7, OrdinaryDefense = 8,
                SpecialAttack = 9, SpecialDefense = 10, Resilience = 11, OfficerLevel = 12, CostFood = 13, CostWater = 14, CostWood = 15,
                CostPopulation = 16, CostTokenId = 17, CostTokenNum = 18, UpgradeTokenId = 19, UpgradeTokenNum = 20, UpgradePopulation = 21,
                UpgradeCaps = 22, SkillName = "x", SkillMessage = "y", SkillArt = "z", AttackRate = 26, DefenseRate = 27,
            },
        },
        Officers = { new WorldOfficer { Id = 5, Name = "o", Art = "p", Level = 6, Quality = 3, EnhanceArmyType = 2, Attack = 9, Defence = 8, Leadership = 7, InFormation = 1 } },
        Heartbeat = new WorldHeartbeat { IntervalSeconds = 0, TimeZone = "z", ServerName = "s", ServerKey = "k", ServerVersion = "v", ClockOffsetMs = 1000 },
    };

    /// <summary>
    /// Call it once per test: game and client go into fields for Dispose, and a second call would
    /// overwrite them and leave the first pair open.
    /// </summary>
    private async Task<RawClient> StartAsync(PeerWorld world)
    {
        _game = new WorldGame(world, _time)
        {
            Log = line =>
            {
                // Lines can be added while a test's polling task is reading, and a List does not
                // stand concurrent use.
                lock (_log)
                {
                    _log.Add(line);
                }
            },
        }.Install(_server);
        _client = await RawClient.ConnectAsync(_server.Port);
        return _client;
    }

    // A request with session id 1 and an empty body.
    private static string Request(int id) => $"0000000C 564F524E {id:X8} 00000001";

    // A reply with session id 1: the length, "VORN", the id, the session id, then the body from its status byte.
    private static string Reply(int id, string body, int session = 1)
    {
        // The body text holds spaces and bars, so its length is counted on the parsed bytes. The
        // length field leaves itself out: a body of one status byte gives 12 + 1, or 0000000D.
        var bytes = RawClient.Bytes(body).Length;
        return RawClient.Hex($"{12 + bytes:X8} 564F524E {id:X8} {session:X8}" + body);
    }

    /// <summary>
    /// Each row is a label, the request id, and the body expected for SmallWorld. An int takes 8
    /// hex digits and a long 16; a string is its length as an int and then its characters, so "w"
    /// is 00000001 77 and an empty string 00000000. Lists begin with an int count.
    /// </summary>
    public static TheoryData<string, int, string> ChainReplies => new()
    {
        {
            "role info with an alliance", 1005,
            "00" +                                          // status
            "02 | 00000003 | 0000000000000102 | 0000000000000005" + // camp, VIP, power, prosperity
            "FFFFFFFF | 0000000000000006" +                 // diamond -1 as an int, player flag
            "01 | 0000000000000007 | 00000001 66" +         // in an alliance: its id and flag "f"
            "0000000000000008 | 0000000000000009" +         // player id, city object id
            "00000001 68 | 0000000A | 0000000B | 0000000C" + // head "h", city level, city map id, guide part
            "01 | 00"                                       // alliance card, monthly card
        },
        { "heads", 1015, "00 | 00000001 | 00000001 61 | 00000001 62 | 01" },
        { "city info", 4001, "00 | 00000001 00000002 00000003 00000004 00000005 00000006 00000007 00000008 00000009 0000000A" },
        {
            "building base: every slot in the world's order", 5021,
            "00 | 00000002" +
            "00000065 | 01 | 00000001 77 | 00000000 | 00000000 | 00000000 | 00000000 | 00000014" + // 101 facility "w", max 20
            "00000001 | 00 | 00000001 6E | 00000001 69 | 00000001 61 | 00000001 73 | 00000001 64 | 00000019" // 1 building, max 25
        },
        {
            "building levels: buildings first, then facilities", 5002,
            "00 | 00000001 | 00000001 00000003 01" + // building 1: level 3, can upgrade
            "00000001 | 00000065 00000002 01 00"     // facility 101: level 2, premise passed, cannot upgrade
        },
        { "mail counts", 17001, "00 | 00000001 00000002 00000003" },
        {
            "army bases", 9033,
            "00 | 00000001 | 00000001 | 00000001 72 | 00000000 | 00000001 63 | 00000001 6D | 01 02 03 04"
        },
        {
            "army prototypes", 9034,
            "00 | 00000001" +
            string.Concat(Enumerable.Range(1, 22).Select(i => $"{i:X8}")) + // the 22 ints from army id to upgrade caps
            "00000001 78 | 00000001 79 | 00000001 7A | 0000001A | 0000001B"  // skill name, message, art; attack and defence rates
        },
        {
            "officers", 9001,
            "00 | 00000001 | 0000000000000005 | 00000001 6F | 00000001 70 | 00000006 | 00000003 | 02 | 00000009 | 00000008 | 00000007 | 01"
        },
        {
            "heartbeat: the server time with the world's offset, then zone, name, key and version", 501,
            "00 | 0000018BCFE56BE8 | 00000001 7A | 00000001 73 | 00000001 6B | 00000001 76"
        },
    };

    [Theory]
    [MemberData(nameof(ChainReplies))]
    public async Task Each_request_of_the_chain_gets_the_world_in_its_reply_layout(string what, int id, string body)
    {
        var client = await StartAsync(SmallWorld());
        await client.SendAsync(Request(id));
        Assert.Equal(Reply(id, body), await client.ReadFrameAsync());
    }

    [Fact]
    public async Task A_player_without_alliance_has_no_alliance_fields()
    {
        var world = SmallWorld();
        world.Player.Alliance = null;
        var client = await StartAsync(world);
        await client.SendAsync(Request(1005));
        Assert.Equal(Reply(1005,
            "00 | 02 | 00000003 | 0000000000000102 | 0000000000000005 | FFFFFFFF | 0000000000000006" +
            "00" +                                          // no alliance: straight on with the player id
            "0000000000000008 | 0000000000000009 | 00000001 68 | 0000000A | 0000000B | 0000000C | 01 | 00"),
            await client.ReadFrameAsync());
    }

    // Login 1001, session 1, body: string "acc" (the rest of a real login body is not read by the peer).
    private const string LoginAcc = "00000013 564F524E 000003E9 00000001 | 00000003 616363";

    // Create role 1002, session 1, body: string "acc".
    private const string CreateAcc = "00000013 564F524E 000003EA 00000001 | 00000003 616363";

    /// <summary>
    /// The same login is answered with status 1 before the role is created and with status 0 after
    /// it. All frames come over one connection, so reading them one by one also fixes the order of
    /// the four counters.
    /// </summary>
    [Fact]
    public async Task A_new_account_is_asked_to_create_a_role_once_and_then_gets_the_counters()
    {
        var world = SmallWorld();
        world.NewAccountsCreateRole = true;
        // The aid flag has no bytes of its own: the arrival of 12085 with a bare status is the
        // message. The hunt count and its enraged mark share 11015.
        world.Counters = new WorldCounters { DailyLogin = 1, AllianceHuntCount = 2, AllianceHuntEnraged = 1, CanRequestAid = true, NewMail = 3 };
        var client = await StartAsync(world);

        await client.SendAsync(LoginAcc);
        Assert.Equal(Reply(1001, "01"), await client.ReadFrameAsync()); // no role yet
        Assert.True(await client.StaysQuietAsync(TimeSpan.FromMilliseconds(200)), "no counters before the role exists");

        await client.SendAsync(CreateAcc);
        Assert.Equal(Reply(1002, "00"), await client.ReadFrameAsync());
        await client.SendAsync(LoginAcc);
        Assert.Equal(Reply(1001, "00"), await client.ReadFrameAsync());
        Assert.Equal(Reply(1025, "00 | 01", 0), await client.ReadFrameAsync());              // daily login
        Assert.Equal(Reply(11015, "00 | 00000002 | 01", 0), await client.ReadFrameAsync());  // hunt count, enraged
        Assert.Equal(Reply(12085, "00", 0), await client.ReadFrameAsync());                  // may request aid: no fields
        Assert.Equal(Reply(17018, "00 | 03", 0), await client.ReadFrameAsync());             // new mail
        Assert.True(await client.StaysQuietAsync(TimeSpan.FromMilliseconds(200)));
    }

    [Fact]
    public async Task An_account_with_a_role_logs_in_at_once()
    {
        var client = await StartAsync(SmallWorld());
        await client.SendAsync(LoginAcc);
        Assert.Equal(Reply(1001, "00"), await client.ReadFrameAsync());
        Assert.True(await client.StaysQuietAsync(TimeSpan.FromMilliseconds(200)), "a world without counters pushes none");
    }

    [Fact]
    public async Task Each_account_plays_its_own_player_the_first_the_worlds_and_the_first_again_after_another()
    {
        var client = await StartAsync(SmallWorld());
        // Logs the account in and returns its role record. The role request has an empty body and
        // names no account, so the player it gets depends on the login sent just before.
        async Task<string> RoleOf(RawClient c, string account)
        {
            var hex = Convert.ToHexString(System.Text.Encoding.ASCII.GetBytes(account));
            // The length is 12 bytes of header, 4 of string length and the name itself: "acc"
            // gives 16 + 3 = 19, or 0x13, as in LoginAcc.
            await c.SendAsync($"{16 + account.Length:X8} 564F524E 000003E9 00000001 | {account.Length:X8} {hex}");
            Assert.Equal(Reply(1001, "00"), await c.ReadFrameAsync());
            await c.SendAsync(Request(1005));
            return await c.ReadFrameAsync();
        }
        // The player id and the city object id follow the alliance flag "f": 8 and 9 for the world's player.
        static string Ids(long player, long city) => $"00000001 66 | {player:X16} | {city:X16}";

        // The first account gets the world's own ids 8 and 9, the next one ids one higher, 9 and
        // 10. Logging in as "acc" on a third connection must give 8 and 9 again, so the player
        // follows the account name.
        Assert.Contains(RawClient.Hex(Ids(8, 9)), await RoleOf(client, "acc"));
        using var second = await RawClient.ConnectAsync(_server.Port);
        Assert.Contains(RawClient.Hex(Ids(9, 10)), await RoleOf(second, "bob"));
        using var third = await RawClient.ConnectAsync(_server.Port);
        Assert.Contains(RawClient.Hex(Ids(8, 9)), await RoleOf(third, "acc"));
        Assert.Equal((8L, 10L), (_game!.PlayerOf("acc").PlayerId, _game.PlayerOf("bob").CityObjectId));
    }

    [Fact]
    public async Task Once_the_player_is_in_heartbeats_notices_and_refreshes_follow_the_schedule()
    {
        var world = SmallWorld();
        // SmallWorld has an interval of 0. With 5, and the two pushes below, frames fall due at 2
        // s (notice), 3 s (refresh), 5 s (heartbeat), 7 s (refresh) and 10 s (heartbeat); the next
        // refresh would come at 11 s.
        world.Heartbeat.IntervalSeconds = 5;
        world.Pushes.Add(new WorldPush { AfterSeconds = 2, Notice = "hi" });
        world.Pushes.Add(new WorldPush { AfterSeconds = 3, EverySeconds = 4, RefreshId = 17001 });
        var client = await StartAsync(world);
        // The first heartbeat request starts the schedule, but its reply alone does not show that
        // the schedule is running. If the clock moved too soon, the pushes would be counted from a
        // later moment and come late. The wait polls in real time, as the fake clock stands still.
        var started = Task.Run(async () =>
        {
            while (!Logged("schedule started"))
            {
                await Task.Delay(10);
            }
        });

        await client.SendAsync(Request(501));
        Assert.Equal(Reply(501, "00 | 0000018BCFE56BE8 | 00000001 7A | 00000001 73 | 00000001 6B | 00000001 76"), await client.ReadFrameAsync());
        await started.WaitAsync(RawClient.Patience);

        _time.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(Reply(503, "00 | 00000002 6869", 0), await client.ReadFrameAsync());
        _time.Advance(TimeSpan.FromSeconds(1));
        // The body is the RefreshId alone: 0x4269 is 17001, the mail counts request.
        Assert.Equal(Reply(502, "00 | 00004269", 0), await client.ReadFrameAsync());
        _time.Advance(TimeSpan.FromSeconds(2));                        // 5 s in: the first pushed heartbeat
        // The server time has moved with the fake clock: 0x18BCFE57F70 is 5000 ms more than in the
        // first reply.
        Assert.Equal(Reply(501, "00 | 0000018BCFE57F70 | 00000001 7A | 00000001 73 | 00000001 6B | 00000001 76", 0),
            await client.ReadFrameAsync());
        _time.Advance(TimeSpan.FromSeconds(2));                        // 7 s in: the refresh again, the notice not
        Assert.Equal(Reply(502, "00 | 00004269", 0), await client.ReadFrameAsync());
        _time.Advance(TimeSpan.FromSeconds(3));                        // 10 s in
        Assert.Equal(Reply(501, "00 | 0000018BCFE592F8 | 00000001 7A | 00000001 73 | 00000001 6B | 00000001 76", 0),
            await client.ReadFrameAsync());

        // A second heartbeat request is answered but starts no second schedule.
        await client.SendAsync(Request(501));
        // Read first, so that the request has been answered when the log is counted.
        await client.ReadFrameAsync();
        Assert.Single(LogLines("schedule started"));
    }

    [Fact]
    public async Task A_test_can_replace_any_answer_of_the_world()
    {
        var client = await StartAsync(SmallWorld());
        // Registered after Install, so it takes the place of the game's own answer for 1005; the
        // reply is then a bare status 3.
        _server.Answer(1005, 3);
        await client.SendAsync(Request(1005));
        Assert.Equal(Reply(1005, "03"), await client.ReadFrameAsync());
    }

    private bool Logged(string part) => LogLines(part).Count > 0;

    /// <summary>
    /// ToList copies the matches while the lock is held; a lazy query would run over the list after
    /// the lock was released.
    /// </summary>
    private List<string> LogLines(string part)
    {
        lock (_log)
        {
            return _log.Where(l => l.Contains(part, StringComparison.Ordinal)).ToList();
        }
    }
}
