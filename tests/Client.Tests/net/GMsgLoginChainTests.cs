/*
 * Runs the complete login against a simulated server and checks the frames on the wire, the
 * records left behind and the log. LoginRig.Start begins the login and PumpUntilSuccess turns
 * frames until it has succeeded; on the way each reply lets the client send the next request, from
 * 1001 to the heartbeat 501. The peer answers from _rig.World, so that world is also the source of
 * the expected values. The results land in PlayerInfo.Instance and CityInfo.Instance, which the
 * tests read once the login is through.
 */
using Stavix;
using Vorn.Game.Data;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Net;

/// <summary>The login chain against the peer's world: the requests on the wire, the records it fills, login success.</summary>
public sealed class GMsgLoginChainTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no test sees the requests or the success
    /// count of another.
    /// </summary>
    private readonly LoginRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // Login 1001, session 1: account "a1", platform "pc", channel "ch", language "en", package "p1", the install id,
    // "US", byte 1 and the push token "tok".
    internal const string LoginFrame =
        "0000005C 564F524E 000003E9 00000001" +    // length 92, "VORN", id 1001, session 1
        "00000002 6131 | 00000002 7063" +          // "a1", "pc"
        "00000002 6368 | 00000002 656E" +          // "ch", "en"
        "00000002 7031" +                          // "p1"
        "00000020 30313233343536373839616263646566 30313233343536373839616263646566" + // install id, 32 digits
        "00000002 5553 | 01 | 00000003 746F6B";    // "US", 1, "tok"

    // A request with session id 1 and an empty body: 16 bytes, length field 12.
    private static string Empty(int id) => $"0000000C 564F524E {id:X8} 00000001";

    [Fact]
    public void The_chain_sends_each_request_as_laid_down_from_the_login_to_the_heartbeat()
    {
        _rig.Start();
        _rig.PumpUntilSuccess();
        // Success may be reported before the peer has the heartbeat, so the exact list below needs
        // this separate wait.
        _rig.PumpUntil(() => _rig.RequestIds.Contains(501), "the heartbeat request");

        Assert.Equal(new[] { 1001, 1005, 1015, 4001, 5021, 5002, 17001, 9033, 9034, 501 }, _rig.RequestIds);
        var expected = new[]
        {
            LoginFrame, Empty(1005), Empty(1015), Empty(4001), Empty(5021), Empty(5002), Empty(17001), Empty(9033), Empty(9034),
            Empty(501),
        };
        // Frames are compared whole, length field included, which counts the bytes after itself.
        // For the login that is 12 bytes of header and 80 of body, 92 or 0x5C.
        Assert.Equal(expected.Select(e => Hex.Of(Hex.Bytes(e))), _rig.Peer.Received.Select(f => Convert.ToHexString(f.Raw)));
        // Exactly one of each: a reply handled twice or a step run again would show here even if
        // the records came out right.
        Assert.Equal(1, _rig.Successes);
        Assert.Equal(1, _rig.Calls("GuideManager.Release"));
        Assert.Equal(1, _rig.Calls("UIManager.RefreshRoleInfo"));
        Assert.Equal(1, _rig.Calls("UIManager.RefreshBuildingInfo"));
    }

    [Fact]
    public void After_success_every_record_holds_the_world_the_peer_sent()
    {
        _rig.Start();
        _rig.PumpUntilSuccess();
        var w = _rig.World;

        var p = PlayerInfo.Instance;
        var wp = w.Player;
        // The tuples are matched by position, and the casts give both sides the same type. The
        // alliance state has no counterpart in the world's player, so 1 is written out for a
        // player who has an alliance.
        Assert.Equal(
            (wp.CampType, wp.VipLevel, wp.Power, wp.Prosperity, (long)wp.Diamond, wp.PlayerFlag, (byte)1, wp.Alliance!.Id, wp.Alliance.FlagArt),
            (p.CampType, p.VIPLevel, p.Power, p.Prosperity, p.Diamond, p.PlayerFlag, p.AllianceState, p.AllianceID, p.AllianceFlagArt));
        Assert.Equal(
            (wp.PlayerId, wp.CityObjectId, wp.HeadId, wp.CityLevel, wp.GuidePart, wp.AllianceCard, wp.MonthlyCard),
            (p.PlayerId, p.CityObjectID, p.HeadID, p.CityLevel, p.GuidePart, p.IsAllianceCard, p.IsMonthlyCard));
        Assert.Equal((w.Mail.Private, w.Mail.Report, w.Mail.System), (p.MailMessage!.PrivateMail, p.MailMessage.ReportMail, p.MailMessage.SystemMail));

        // The counters pushed during the login.
        var wc = w.Counters;
        // These come from messages the peer pushes by itself, not from replies to the chain's
        // requests. The 1 stands where the world's counters have no value for
        // AllianceCanRequestAid.
        Assert.Equal(
            (wc.DailyLogin, wc.Formation, wc.HeroStrengthen, wc.AllianceHuntCount, wc.AllianceHuntEnraged, wc.AllianceHelpCount, wc.AllianceAidCount, 1, wc.NewMail),
            ((byte?)p.IsDailyLogin, (byte?)p.IsFormationZZZ, (byte?)p.IsHeroStrengthen, (int?)p.AllianceHuntCount, p.HaveAllianceHuntEnraged,
                (int?)p.AllianceHelpCount, (int?)p.AllianceAidCount, p.AllianceCanRequestAid, (byte?)p.NewMailByte));

        var c = CityInfo.Instance;
        var wcity = w.City;
        Assert.Equal(wp.CityMapId, c.CityHexIndex);
        // Paired by position only: a resource added to one array has to go to the same place in
        // the other, and a failure names an index, not a resource.
        Assert.Equal(
            new[] { wcity.Energy, wcity.EnergyMax, wcity.Population, wcity.PopulationMax, wcity.Oil, wcity.OilMax, wcity.Caps, wcity.Food, wcity.Water, wcity.Wood },
            new[] { c.EnergyNum, c.EnergyMax, c.PopulationNum, c.PopulationMax, c.OilNum, c.OilMax, c.CapNum, c.FoodNum, c.WaterNum, c.WoodNum });

        // Compared as sequences, so the dictionary must also list the heads in the order the peer
        // sent them. The next assert covers the keys, which are the head ids.
        Assert.Equal(w.Heads.Select(h => (h.Id, h.Art, h.IsPlayerHead)),
            c.DirHeadProto.Values.Select(h => (h.Id!, h.Art!, h.IsPlayerHead)));
        Assert.Equal(w.Heads.Select(h => h.Id), c.DirHeadProto.Keys);

        Assert.Equal(w.ArmyBases.Select(b => (b.ArmyId, b.Name, b.Description, b.Icon2D, b.Model, b.Class, b.Faction, b.Employ, b.Train)),
            c.DirArmyProtoBase.Values.Select(b => (b.ArmyID, b.ArmyName!, b.ArmyDes!, b.Icon2D!, b.ModleName!, b.ArmyClass, b.Faction, b.Employ, b.Train)));

        // The loop below finds only missing or wrong prototypes; the count catches surplus ones.
        Assert.Equal(w.Armies.Count, c.DirArmyProto.Count);
        foreach (var a in w.Armies)
        {
            // Id and level together form the key, so the levels of one army are separate entries.
            var proto = c.DirArmyProto[new ArmyPrototypeKey(a.ArmyId, a.Level)];
            Assert.Equal(
                new[]
                {
                    a.ArmyId, a.Level, a.Strength, a.Labor, a.AttackDistance, a.MoveDistance, a.OrdinaryAttack, a.OrdinaryDefense,
                    a.SpecialAttack, a.SpecialDefense, a.Resilience, a.OfficerLevel, a.CostFood, a.CostWater, a.CostWood,
                    a.CostPopulation, a.CostTokenId, a.CostTokenNum, a.UpgradeTokenId, a.UpgradeTokenNum, a.UpgradePopulation,
                    a.UpgradeCaps, a.AttackRate, a.DefenseRate,
                },
                new[]
                {
                    proto.ArmyID, proto.Level, proto.Strength, proto.Labor, proto.AttackDistance, proto.MoveDistance,
                    proto.OrdinaryAttack, proto.OrdinaryDefense, proto.SpecialAttack, proto.SpecialDefense, proto.Resilience,
                    proto.OfficerLevel, proto.CostFood, proto.CostWater, proto.CostWood, proto.CostPopulation, proto.CostTokenID,
                    proto.CostTokenNum, proto.UpgradeTokenID, proto.UpgradeTokenNum, proto.UpgradePopulation, proto.UpgradeCaps,
                    proto.AttackRate, proto.DefenseRate,
                });
            Assert.Equal((a.SkillName, a.SkillMessage, a.SkillArt), (proto.SkillName, proto.SkillMessage, proto.SkillArt));
            // Name, model, class and the like are not part of the army message. They are copied
            // from the base with the same id, which is why the chain asks for 9033 before 9034.
            // Single also demands exactly one base per army.
            var b = w.ArmyBases.Single(x => x.ArmyId == a.ArmyId);
            Assert.Equal((b.Name, b.Icon2D, b.Model, b.Class, b.Faction, b.Employ, b.Train, b.Description),
                (proto.ArmyName, proto.Icon2D, proto.ModleName, proto.ArmyClass, proto.Faction, proto.Employ, proto.Train, proto.ArmyDes));
        }
    }

    [Fact]
    public void In_the_live_build_the_account_install_id_and_push_token_reach_no_log_line_even_with_logging_on()
    {
        // The three values are easy to search for and are set before Start, so that the login
        // request is built with them.
        _rig.Host.Prefs.SetString("VORNID", "acct-5e1f9");
        _rig.Host.Prefs.SetString(UITools.InstallIdKey, "feedfacefeedfacefeedfacefeedface");
        Vorn.Engine.GameObject.Find("Notification")!.GetComponent<ServiceNotification>()!.NotificationToken = "push-9c2d";
        _rig.Start(); // connects as a development build, which the login module still needs
        VersionInfo.BType = VersionInfo.BUILD_TYPE.LIVE;
        // Applied before the two log flags are set, so the live build's switches cannot undo them
        // and the log is as talkative as it can get.
        AppSeting.ApplyBuildSwitches(VersionInfo.BType);
        VGLog.EnableLog = true; // the scripts may turn both on
        VGLog.EnableDebugLog = true;
        var from = _rig.Engine.Lines.Count;
        _rig.PumpUntilSuccess();

        var log = string.Join("\n", _rig.AllLogText.Skip(from));
        // Shows that the log was really written during the login; on an empty log the three checks
        // after it would pass without proving anything.
        Assert.Contains("发送登录请求", log);
        Assert.DoesNotContain("acct-5e1f9", log);
        // Half of the 32 digits is enough to search for, so an id cut to its first 16 would be
        // found too.
        Assert.DoesNotContain("feedfacefeedface", log);
        Assert.DoesNotContain("push-9c2d", log);
        // The login is the first frame the peer receives, and the account is the first string in
        // its body.
        var login = _rig.Peer.Received[0].Read();
        Assert.Equal("acct-5e1f9", login.String()); // they did go to the server
    }
}
