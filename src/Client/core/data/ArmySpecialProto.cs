/*
 * Plain holder for one special ability. CityInfo keeps a table of these in DirArmySpecialProto,
 * and DataBindings lists the type, so the scripts can read its entries; the strings are null until
 * set.
 */
namespace Vorn.Game.Data;

/// <summary>A special ability of armies: name, details and picture.</summary>
public class ArmySpecialProto
{
    private int specialID;
    private string? specialName;
    private string? specialDetails;
    private string? specialArtRes;

    public int SpecialID
    {
        get => specialID;
        set => specialID = value;
    }

    public string? SpecialName
    {
        get => specialName;
        set => specialName = value;
    }

    public string? SpecialDetails
    {
        get => specialDetails;
        set => specialDetails = value;
    }

    public string? SpecialArtRes
    {
        get => specialArtRes;
        set => specialArtRes = value;
    }
}
