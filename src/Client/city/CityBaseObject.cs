using Vorn.Net;

/// <summary>The static description of one city slot, one record of the building base reply 5021.</summary>
public class CityBaseObject
{
    public int id;
    public byte type;
    public string name = "";
    public string icon = "";
    public string art = "";
    public string buildArt = "";
    public string details = "";
    public int maxLevel;

    /// <summary>Reads one record: id, kind, the five texts, the highest level.</summary>
    public void Read(CNetMessage msg)
    {
        id = msg.ReadInt();
        type = msg.ReadByte();
        name = msg.ReadString();
        icon = msg.ReadString();
        art = msg.ReadString();
        buildArt = msg.ReadString();
        details = msg.ReadString();
        maxLevel = msg.ReadInt();
    }
}
