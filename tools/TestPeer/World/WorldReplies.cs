/*
 * Appends reply bodies to a FrameBuilder, one method per message, keeping no state and leaving the
 * status byte and the sending to the caller. Fields carry no names or tags, so their order and
 * widths are the whole contract: a field added, dropped or retyped shifts all that follow it.
 * Collections go out as an int count and then the records in the order given, so an empty one is
 * just 0. RoleInfo also serves the push that WorldMapPlacement sends after a city move.
 */
namespace Vorn.TestPeer;

/// <summary>The fields of each reply of the login chain, after the status byte, in the order the client reads them.</summary>
public static class WorldReplies
{
    /// <summary>1005: the alliance id and flag are present only when the player has an alliance.</summary>
    public static void RoleInfo(FrameBuilder f, WorldPlayer p)
    {
        f.Byte(p.CampType).Int(p.VipLevel).Long(p.Power).Long(p.Prosperity).Int(p.Diamond).Long(p.PlayerFlag);
        // The byte tells the reader whether an id and flag follow.
        if (p.Alliance is { } alliance)
        {
            f.Byte(1).Long(alliance.Id).String(alliance.FlagArt);
        }
        else
        {
            f.Byte(0);
        }
        // This tail follows in both cases. Values are read at the time of the call, so a changed
        // CityMapId must be stored beforehand.
        f.Long(p.PlayerId).Long(p.CityObjectId).String(p.HeadId).Int(p.CityLevel).Int(p.CityMapId).Int(p.GuidePart)
            .Byte(p.AllianceCard).Byte(p.MonthlyCard);
    }

    /// <summary>1015.</summary>
    public static void Heads(FrameBuilder f, IReadOnlyCollection<WorldHead> heads)
    {
        f.Int(heads.Count);
        foreach (var h in heads)
        {
            f.String(h.Id).String(h.Art).Byte(h.IsPlayerHead);
        }
    }

    /// <summary>4001.</summary>
    public static void CityInfo(FrameBuilder f, WorldCity c) =>
        f.Int(c.Energy).Int(c.EnergyMax).Int(c.Population).Int(c.PopulationMax).Int(c.Oil).Int(c.OilMax).Int(c.Caps)
            .Int(c.Food).Int(c.Water).Int(c.Wood);

    /// <summary>5021: every slot's fixed description.</summary>
    public static void BuildingBase(FrameBuilder f, IReadOnlyCollection<WorldBuilding> slots)
    {
        // Buildings and facilities share this one list, told apart by the Type byte; levels are
        // left to BuildingInfo, which repeats the Id to match them up.
        f.Int(slots.Count);
        foreach (var b in slots)
        {
            f.Int(b.Id).Byte(b.Type).String(b.Name).String(b.Icon).String(b.Art).String(b.BuildArt).String(b.Details).Int(b.MaxLevel);
        }
    }

    /// <summary>5002: the buildings' levels and flags, then the facilities'.</summary>
    public static void BuildingInfo(FrameBuilder f, IReadOnlyCollection<WorldBuilding> slots)
    {
        // Any type other than BuildingType counts as a facility, so no slot is lost. Three
        // buildings and two others give 3, three records, 2, two records.
        var buildings = slots.Where(b => b.Type == WorldBuilding.BuildingType).ToList();
        var facilities = slots.Where(b => b.Type != WorldBuilding.BuildingType).ToList();
        f.Int(buildings.Count);
        foreach (var b in buildings)
        {
            f.Int(b.Id).Int(b.Level).Byte(b.CanUpgrade);
        }
        // Written even when there are no facilities, since the reader expects a second count.
        f.Int(facilities.Count);
        foreach (var b in facilities)
        {
            // One byte longer than a building's record: PremisePass sits before CanUpgrade, so a
            // slot in the wrong group would throw off the rest of the reply.
            f.Int(b.Id).Int(b.Level).Byte(b.PremisePass).Byte(b.CanUpgrade);
        }
    }

    /// <summary>17001.</summary>
    public static void Mail(FrameBuilder f, WorldMail m) => f.Int(m.Private).Int(m.Report).Int(m.System);

    /// <summary>9033.</summary>
    public static void ArmyBases(FrameBuilder f, IReadOnlyCollection<WorldArmyBase> bases)
    {
        f.Int(bases.Count);
        foreach (var b in bases)
        {
            // Holds an army's texts and kinds; its figures go out in Armies under the same ArmyId.
            f.Int(b.ArmyId).String(b.Name).String(b.Description).String(b.Icon2D).String(b.Model).Byte(b.Class).Byte(b.Faction)
                .Byte(b.Employ).Byte(b.Train);
        }
    }

    /// <summary>9034.</summary>
    public static void Armies(FrameBuilder f, IReadOnlyCollection<WorldArmy> armies)
    {
        f.Int(armies.Count);
        foreach (var a in armies)
        {
            // 27 fields: 22 ints, three strings, then two ints. Swapping two ints still compiles
            // and keeps the length, so check the order by hand.
            f.Int(a.ArmyId).Int(a.Level).Int(a.Strength).Int(a.Labor).Int(a.AttackDistance).Int(a.MoveDistance)
                .Int(a.OrdinaryAttack).Int(a.OrdinaryDefense).Int(a.SpecialAttack).Int(a.SpecialDefense).Int(a.Resilience)
                .Int(a.OfficerLevel).Int(a.CostFood).Int(a.CostWater).Int(a.CostWood).Int(a.CostPopulation)
                .Int(a.CostTokenId).Int(a.CostTokenNum).Int(a.UpgradeTokenId).Int(a.UpgradeTokenNum).Int(a.UpgradePopulation)
                .Int(a.UpgradeCaps).String(a.SkillName).String(a.SkillMessage).String(a.SkillArt).Int(a.AttackRate)
                .Int(a.DefenseRate);
        }
    }

    /// <summary>9001, in the peer's own layout (see <see cref="WorldOfficer"/>).</summary>
    public static void Officers(FrameBuilder f, IReadOnlyCollection<WorldOfficer> officers)
    {
        f.Int(officers.Count);
        foreach (var o in officers)
        {
            // The id is a long here, unlike the int ArmyId. Keep this in step with the layout
            // written out on WorldOfficer.
            f.Long(o.Id).String(o.Name).String(o.Art).Int(o.Level).Int(o.Quality).Byte(o.EnhanceArmyType).Int(o.Attack)
                .Int(o.Defence).Int(o.Leadership).Byte(o.InFormation);
        }
    }

    /// <summary>501: the server time in milliseconds, then time zone, server name, key and version.</summary>
    public static void Heartbeat(FrameBuilder f, long serverTimeMs, WorldHeartbeat h) =>
        f.Long(serverTimeMs).String(h.TimeZone).String(h.ServerName).String(h.ServerKey).String(h.ServerVersion);
}
