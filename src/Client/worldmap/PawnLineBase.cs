using Vorn.Net;

/// <summary>One march as the server sends it; every line object keeps its own copy.</summary>
public class PawnLineBase
{
    public long id;
    public long teamId;
    public int beginMapId;
    public int endMapId;

    /// <summary>The owner's relation to the viewer: 255 none, 0 self, 1 alliance, 2 truce, 3 friendly, 4 enemy.</summary>
    public byte roleRelationType;
    public byte isEnemy;

    /// <summary>The asset path of the marching team's model.</summary>
    public string art = string.Empty;
    public byte isReturn;

    /// <summary>1: an interception, which carries the line it intercepts.</summary>
    public byte teamType;
    public long volleyId;
    public byte isVolleySucceed;

    /// <summary>From the meeting point to the intercepted line's end.</summary>
    public double volleyLength;
    public double totalLength;
    public double remainLength;

    /// <summary>Milliseconds still to go.</summary>
    public long remainTime;
    public double speed;

    /// <summary>Reads one record; false when the body ended inside it.</summary>
    public bool ReadFromServer(CNetMessage msg)
    {
        id = msg.ReadLong();
        teamId = msg.ReadLong();
        beginMapId = msg.ReadInt();
        endMapId = msg.ReadInt();
        roleRelationType = msg.ReadByte();
        isEnemy = msg.ReadByte();
        art = msg.ReadString();
        isReturn = msg.ReadByte();
        teamType = msg.ReadByte();
        if (teamType == 1)
        {
            volleyId = msg.ReadLong();
            isVolleySucceed = msg.ReadByte();
            if (isVolleySucceed == 1)
            {
                volleyLength = msg.ReadDouble();
            }
        }
        totalLength = msg.ReadDouble();
        remainLength = msg.ReadDouble();
        remainTime = msg.ReadLong();
        speed = msg.ReadDouble();
        return !msg.ReadFailed;
    }

    public PawnLineBase Copy() => (PawnLineBase)MemberwiseClone();

    /// <summary>Takes every field of another record.</summary>
    public void CopyFrom(PawnLineBase other)
    {
        id = other.id;
        teamId = other.teamId;
        beginMapId = other.beginMapId;
        endMapId = other.endMapId;
        roleRelationType = other.roleRelationType;
        isEnemy = other.isEnemy;
        art = other.art;
        isReturn = other.isReturn;
        teamType = other.teamType;
        volleyId = other.volleyId;
        isVolleySucceed = other.isVolleySucceed;
        volleyLength = other.volleyLength;
        totalLength = other.totalLength;
        remainLength = other.remainLength;
        remainTime = other.remainTime;
        speed = other.speed;
    }

    public override string ToString() => "march " + id + " team " + teamId + " " + beginMapId + "->" + endMapId;
}
