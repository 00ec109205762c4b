/// <summary>One entry of the cover file: a cell's terrain cover id and the model drawn for it.</summary>
public class HexGridCoverData
{
    public HexGridCoverData(int mapId, short id, string art)
    {
        this.mapId = mapId;
        this.id = id;
        this.art = art;
    }

    public int mapId;

    /// <summary>The cover id, a key of <see cref="HexGrid.COVER_ART_LIST"/>.</summary>
    public short id;

    /// <summary>The model's asset path.</summary>
    public string art;
}
