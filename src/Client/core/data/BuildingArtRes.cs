/*
 * Plain holder tying a building id to a name and an art path; both strings are null until set, and
 * DataBindings leaves the type out.
 */
namespace Vorn.Game.Data;

/// <summary>A building with its name and art path.</summary>
public class BuildingArtRes
{
    private int buildingID;
    private string? buildingName;
    private string? buildingArtPath;

    public int BuildingID
    {
        get => buildingID;
        set => buildingID = value;
    }

    public string? BuildingName
    {
        get => buildingName;
        set => buildingName = value;
    }

    public string? BuildingArtPath
    {
        get => buildingArtPath;
        set => buildingArtPath = value;
    }
}
