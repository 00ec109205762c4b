namespace Vorn.Client.Tests.WorldMap;

/// <summary>The wire records of the map area reply, written by hand, one per layout branch.</summary>
internal static class LandRecordFixtures
{
    public const string GroundPlain = """
        00 07 A2 E5        // mapId 500453
        00                 // physicalLayer 0: no cover
        01                 // canPlace 1
        00                 // battle 0
        00                 // vestInOther 0: no territory
        02                 // markedType 2
        """;

    public const string GroundCover = """
        00 00 13 88        // mapId 5000
        01                 // physicalLayer 1: a cover
        05 15              // nCoverID 1301
        00                 // canPlace 0
        01                 // battle 1
        00                 // vestInOther 0
        00                 // markedType 0
        """;

    public const string GroundTerritory = """
        00 00 13 89        // mapId 5001
        01                 // physicalLayer 1
        09 C5              // nCoverID 2501
        01                 // canPlace 1
        00                 // battle 0
        01                 // vestInOther 1: a territory cell
        02                 // allianceRelation 2
        44                 // manorInfo 0x44: solid, mask 4
        03                 // markedType 3
        """;

    public const string CityPlain = """
        00 07 A2 05        // mapId 500229
        00 00 00 00 00 00 00 0B // id 11
        00 00 00 00 00 00 00 16 // playerId 22
        00 00 00 03 52 6F 6E    // name "Ron"
        00 00 00 04        // level 4
        00 00 00 01 63     // art "c"
        04                 // roleRelation 4
        02                 // state 2
        01                 // destoryCity 1
        00                 // avoidWarByte 0
        01                 // plunderByte 1
        00                 // spyByte 0
        00                 // haveAlliance 0
        00                 // troopsToStay 0
        """;

    public const string CityAllianceTroops = """
        00 07 A2 05        // mapId 500229
        00 00 00 00 00 00 00 0B // id 11
        00 00 00 00 00 00 00 16 // playerId 22
        00 00 00 03 52 6F 6E    // name "Ron"
        00 00 00 02        // level 2
        00 00 00 01 63     // art "c"
        00                 // roleRelation 0
        00                 // state 0
        00                 // destoryCity 0
        01                 // avoidWarByte 1
        00                 // plunderByte 0
        01                 // spyByte 1
        01                 // haveAlliance 1
        00 00 00 02 41 42  // allianceTag "AB"
        01                 // troopsToStay 1
        01                 // troopsToStayRoleRelation 1
        00 00 00 07        // troopsToStayNum 7
        """;

    public const string AllianceFlag = """
        00 00 00 64        // mapId 100
        00 00 00 02 41 42  // allianceTag "AB"
        00 00 00 00 00 00 00 21 // id 33
        00 00 03 F3        // protoID 1011: a flag, its art follows
        00 00 00 01 66     // flagTextureArt "f"
        00 00 00 04 46 6C 61 67 // buildName "Flag"
        00 00 00 01 61     // art "a"
        00 00 00 03        // level 3
        00 00 00 05        // maxLevel 5
        01                 // relation 1
        02                 // state 2
        01                 // plunderByte 1
        01                 // troopsToStay 1
        03                 // troopsToStayRoleRelation 3
        00 00 00 09        // troopsToStayNum 9
        """;

    public const string AllianceCity = """
        00 00 00 65        // mapId 101
        00 00 00 02 41 42  // allianceTag "AB"
        00 00 00 00 00 00 00 22 // id 34
        00 00 03 E9        // protoID 1001: no flag art
        00 00 00 04 43 69 74 79 // buildName "City"
        00 00 00 01 61     // art "a"
        00 00 00 02        // level 2
        00 00 00 05        // maxLevel 5
        00                 // relation 0
        00                 // state 0
        00                 // plunderByte 0
        00                 // troopsToStay 0
        """;

    public const string MineTroops = """
        00 00 00 C8        // mapId 200
        00 00 00 00 00 00 00 2C // id 44
        00 00 00 02        // protoID 2: water
        00 00 00 03        // level 3
        00 00 00 01 77     // name "w"
        00 00 00 01 6D     // art "m"
        01                 // troopsToStay 1
        04                 // troopsToStayRoleRelation 4
        00 00 00 00 00 00 00 37 // troopsID 55
        """;

    public const string AllianceMineIdle = """
        00 00 01 2C        // mapId 300
        00 00 00 00 00 00 00 42 // id 66
        00 00 00 01        // level 1
        00 00 00 01 67     // name "g"
        00 00 00 01 62     // art "b"
        02                 // state 2
        00 00 00 0A        // nPoint 10
        00                 // isGather 0: the record ends
        """;

    public const string AllianceMineOwnTroops = """
        00 00 01 2C        // mapId 300
        00 00 00 00 00 00 00 42 // id 66
        00 00 00 01        // level 1
        00 00 00 01 67     // name "g"
        00 00 00 01 62     // art "b"
        01                 // state 1
        00 00 00 0A        // nPoint 10
        01                 // isGather 1
        00                 // relation 0
        01                 // troopsToStay 1
        00                 // troopsToStayRoleRelation 0: troopsId follows
        00 00 00 00 00 00 00 4D // troopsId 77
        00 00 00 06        // troopsToStayNum 6
        """;

    public const string AllianceMineOtherTroops = """
        00 00 01 2C        // mapId 300
        00 00 00 00 00 00 00 42 // id 66
        00 00 00 01        // level 1
        00 00 00 01 67     // name "g"
        00 00 00 01 62     // art "b"
        01                 // state 1
        00 00 00 0A        // nPoint 10
        01                 // isGather 1
        03                 // relation 3
        01                 // troopsToStay 1
        02                 // troopsToStayRoleRelation 2: no troopsId
        00 00 00 04        // troopsToStayNum 4
        """;

    public const string Monster = """
        00 00 01 90        // mapId 400
        00 00 00 00 00 00 00 58 // id 88
        00 00 00 01 6E     // name "n"
        00 00 00 05        // level 5
        00 00 00 01 6D     // art "m"
        04                 // roleRelation 4
        """;

    public const string HuntMonster = """
        00 00 01 F4        // mapId 500
        00 00 00 00 00 00 00 63 // id 99
        00 00 00 01 68     // name "h"
        00 00 00 01 6D     // art "m"
        00 00 00 06        // level 6
        01                 // state 1: enraged
        """;

    public const string Miracle = """
        00 00 02 58        // mapId 600
        00 00 00 01 6D     // name "m"
        00 00 00 01 78     // art "x"
        00 00 01 8B CF E5 68 00 // date 1700000000000
        """;
}
