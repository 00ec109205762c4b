/*
 * Covers three small records: the defaults of MailInfo, the copying and release of BuildingInfo,
 * and the list properties of TechProto. The tests are independent, and only the release test needs
 * an engine, because it destroys game objects.
 */
using Vorn.Engine;
using Vorn.Game.Data;

namespace Vorn.Client.Tests.Core.Data;

public class OtherRecordsTests
{
    [Fact]
    public void A_fresh_mail_record_reads_zero_counts_and_no_battle()
    {
        var mail = new MailInfo();
        Assert.Equal((0, 0, 0, -1L), (mail.PrivateMail, mail.ReportMail, mail.SystemMail, mail.CurrentBattleID));
    }

    [Fact]
    public void GainData_takes_the_server_values_and_keeps_the_cool_down_and_hint()
    {
        var target = new BuildingInfo { ID = 1, Level = 1, CoolDownEndTimeStamp = 111, Hint = true, BuildingAni = "idle" };
        // The source carries a cool-down of 999 and leaves Hint and BuildingAni unset, so a plain
        // copy of all fields would overwrite the target's 111, true and "idle".
        var source = new BuildingInfo { ID = 9, Level = 4, Name = "barrack", ArtRes = "art", Position = 3, BuildingState = 2, CoolDownEndTimeStamp = 999 };
        target.GainData(source);
        Assert.Equal((9, 4, "barrack", "art", 3, (byte)2), (target.ID, target.Level, target.Name, target.ArtRes, target.Position, target.BuildingState));
        Assert.Equal((111L, true, "idle"), (target.CoolDownEndTimeStamp, target.Hint, target.BuildingAni));
    }

    [Fact]
    public void ReleaseBuildingObj_destroys_the_object_and_name_panel_only()
    {
        using var engine = new ClientTestEngine();
        var building = new BuildingInfo { GO = new GameObject("b"), NamePanel = new GameObject("n"), HintGo = new GameObject("h") };
        building.ReleaseBuildingObj();
        // One frame is run before the checks, so a destroy that takes effect at the end of the
        // frame counts as well. The fields still refer to the destroyed objects afterwards.
        engine.Frames(1);
        Assert.True(building.GO!.IsDestroyed);
        Assert.True(building.NamePanel!.IsDestroyed);
        Assert.False(building.HintGo!.IsDestroyed);
    }

    [Fact]
    public void Both_technology_lists_take_an_assigned_list()
    {
        var tech = new TechProto();
        // New records start with separate lists, both within one record and between records; a
        // shared default would let one technology's entries show up in another.
        Assert.NotSame(tech.PrevTechList, tech.NextTechList);
        Assert.NotSame(tech.NextTechList, new TechProto().NextTechList);
        List<int> prev = [1];
        List<int> next = [2, 3];
        tech.PrevTechList = prev;
        tech.NextTechList = next;
        Assert.Equal(new[] { 1 }, tech.PrevTechList);
        Assert.Equal(new[] { 2, 3 }, tech.NextTechList);
        // The scripts keep adding to the list they assigned.
        Assert.Same(prev, tech.PrevTechList);
        Assert.Same(next, tech.NextTechList);
    }
}
