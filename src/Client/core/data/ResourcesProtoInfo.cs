/*
 * Holds the id and the texts of one resource kind; amounts are kept apart in ResourcesInfo, which
 * has no name or picture.
 */
namespace Vorn.Game.Data;

/// <summary>A resource kind: name and picture.</summary>
public class ResourcesProtoInfo
{
    private int id;
    private string? name;
    private string? artRes;

    public int ResourcesID
    {
        get => id;
        set => id = value;
    }

    public string? ResourcesName
    {
        get => name;
        set => name = value;
    }

    public string? ArtRes
    {
        get => artRes;
        set => artRes = value;
    }
}
