/*
 * Reads and copies an invasion monster through the static helpers of LandObjectMonster, so a
 * layout change there affects both kinds.
 */
using Vorn.Net;

/// <summary>An invasion monster on the world map, of the monsters' layout.</summary>
public class LandObjectInvasionMonster : LandObject
{
    public byte roleRelation;

    public override bool ReadFromServer(CNetMessage msg) => LandObjectMonster.ReadCreature(this, msg, out roleRelation);

    public override void Init(LandObject other)
    {
        // The check guards the cast below; a record of another kind changes nothing here.
        if (SameKind(other))
        {
            LandObjectMonster.CopyCreature(this, other, ((LandObjectInvasionMonster)other).roleRelation, out roleRelation);
        }
    }

    public override void Refresh(LandObject other) => Init(other);

    public override void OnClick()
    {
        Scripts?.OpenUI(UINewNames.UIInvasionMonsterInfo, id, mapId);
        CheckCameraOnCell();
    }
}
