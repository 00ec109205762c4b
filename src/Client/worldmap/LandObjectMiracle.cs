using Vorn.Net;

/// <summary>The miracle site: a name and a date the plate counts down to, with no id and no level on the wire.</summary>
public class LandObjectMiracle : LandObject
{
    /// <summary>Server time in milliseconds.</summary>
    public long date;

    /// <summary>Milliseconds left, kept by the name plate.</summary>
    public long dateTemp;

    public override bool ReadFromServer(CNetMessage msg)
    {
        mapId = msg.ReadInt();
        name = msg.ReadString();
        art = msg.ReadString();
        date = msg.ReadLong();
        return !msg.ReadFailed;
    }

    public override void Init(LandObject other)
    {
        if (!SameKind(other))
        {
            return;
        }
        var o = (LandObjectMiracle)other;
        mapId = o.mapId;
        name = o.name;
        art = o.art;
        date = o.date;
    }

    public override void Refresh(LandObject other) => Init(other);

    public override void OnClick()
    {
        Scripts?.OpenMiracleDetail(mapId, name);
        CheckCameraOnCell();
    }
}
