/*
 * Carries an alliance hunt monster from its wire message to the page a tap opens. It has no troop
 * fields, so Refresh is a plain Init, which refuses a record of another kind.
 */
using Vorn.Net;

/// <summary>An alliance hunt monster on the world map; its state (0 normal, 1 enraged, 2 evasive) plays on the model.</summary>
public class LandObjectAllianceNpc : LandObject
{
    public byte state;

    public override bool ReadFromServer(CNetMessage msg)
    {
        mapId = msg.ReadInt();
        id = msg.ReadLong();
        name = msg.ReadString();
        art = msg.ReadString();
        level = msg.ReadInt();
        state = msg.ReadByte();
        return !msg.ReadFailed;
    }

    public override void Init(LandObject other)
    {
        if (!SameKind(other))
        {
            return;
        }
        var o = (LandObjectAllianceNpc)other;
        mapId = o.mapId;
        id = o.id;
        name = o.name;
        art = o.art;
        level = o.level;
        state = o.state;
    }

    public override void Refresh(LandObject other) => Init(other);

    /// <summary>
    /// The base tap is not called, so the name plate stays visible and the model does not flash.
    /// </summary>
    public override void OnClick()
    {
        Scripts?.OpenUI(UINewNames.UIAllianceHuntMonster, id, mapId, MarkedType);
        CheckCameraOnCell();
    }
}
