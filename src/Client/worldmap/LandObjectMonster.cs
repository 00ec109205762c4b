using Vorn.Net;

/// <summary>A monster on the world map; a tap opens its page, without the plate hiding or the model flashing.</summary>
public class LandObjectMonster : LandObject
{
    public byte roleRelation;

    public override bool ReadFromServer(CNetMessage msg) => ReadCreature(this, msg, out roleRelation);

    public override void Init(LandObject other)
    {
        if (SameKind(other))
        {
            CopyCreature(this, other, ((LandObjectMonster)other).roleRelation, out roleRelation);
        }
    }

    public override void Refresh(LandObject other) => Init(other);

    public override void OnClick()
    {
        Scripts?.OpenUI(UINewNames.UINPCMonster, id, mapId);
        CheckCameraOnCell();
    }

    /// <summary>The layout monsters and invasion monsters share.</summary>
    internal static bool ReadCreature(LandObject o, CNetMessage msg, out byte relation)
    {
        o.mapId = msg.ReadInt();
        o.id = msg.ReadLong();
        o.name = msg.ReadString();
        o.level = msg.ReadInt();
        o.art = msg.ReadString();
        relation = msg.ReadByte();
        return !msg.ReadFailed;
    }

    internal static void CopyCreature(LandObject to, LandObject from, byte fromRelation, out byte relation)
    {
        to.mapId = from.mapId;
        to.id = from.id;
        to.name = from.name;
        to.level = from.level;
        to.art = from.art;
        relation = fromRelation;
    }
}
