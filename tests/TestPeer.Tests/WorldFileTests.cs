/*
 * Loads the default world once per test and checks relations between its tables that loading by
 * itself may not reveal. The tests only read the world, so a failure points to the settings data
 * or to its loading.
 */
namespace Vorn.TestPeer.Tests;

/// <summary>The world of the default settings file holds together, so that the default run reaches the game.</summary>
public sealed class WorldFileTests
{
    private readonly PeerWorld _world = PeerWorld.LoadDefault();

    [Fact]
    public void Every_army_prototype_has_its_base_and_no_key_repeats()
    {
        Assert.NotEmpty(_world.Armies);
        var bases = _world.ArmyBases.Select(b => b.ArmyId).ToHashSet();
        // The set drops repeats, so equal counts mean that no ArmyId occurs twice among the bases.
        Assert.Equal(_world.ArmyBases.Count, bases.Count);
        Assert.All(_world.Armies, a => Assert.Contains(a.ArmyId, bases));
        // An army may appear at several levels; only the pair of id and level must be unique.
        Assert.Equal(_world.Armies.Count, _world.Armies.Select(a => (a.ArmyId, a.Level)).Distinct().Count());
    }

    [Fact]
    public void The_city_has_buildings_and_facilities_in_their_id_ranges()
    {
        var buildings = _world.Buildings.Where(b => b.Type == WorldBuilding.BuildingType).ToList();
        var facilities = _world.Buildings.Where(b => b.Type == WorldBuilding.FacilityType).ToList();
        Assert.NotEmpty(buildings);
        Assert.NotEmpty(facilities);
        // The two counts add up only if no entry has a third type, so the range checks below cover
        // the whole list.
        Assert.Equal(_world.Buildings.Count, buildings.Count + facilities.Count);
        Assert.All(buildings, b => Assert.InRange(b.Id, 1, 20));
        Assert.All(facilities, b => Assert.InRange(b.Id, 101, 130));
        Assert.Equal(_world.Buildings.Count, _world.Buildings.Select(b => b.Id).Distinct().Count());
        Assert.All(_world.Buildings, b => Assert.InRange(b.Level, 0, b.MaxLevel));
    }

    [Fact]
    public void The_player_is_believable()
    {
        var p = _world.Player;
        Assert.Contains(_world.Heads, h => h.Id == p.HeadId && h.IsPlayerHead == 1);
        // Map ids start at 0, so a 999 by 999 map ends at 998000.
        Assert.InRange(p.CityMapId, 0, 999 * 999 - 1);
        Assert.True(p.PlayerId > 0 && p.CityObjectId > 0 && p.CityLevel > 0);
        Assert.NotEmpty(_world.Officers);
        Assert.True(_world.Mail.Private + _world.Mail.Report + _world.Mail.System > 0);
        Assert.InRange(_world.Heartbeat.IntervalSeconds, 1, 30);
        Assert.NotEmpty(_world.Heartbeat.ServerName);
        Assert.Contains(_world.Pushes, x => x.Notice != null);
        // Needs a second kind of push: one without a notice that carries a positive RefreshId.
        Assert.Contains(_world.Pushes, x => x.Notice == null && x.RefreshId > 0);
    }
}
