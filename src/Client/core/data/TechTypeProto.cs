/*
 * Holds one technology type as an id and three nullable texts, stored exactly as assigned. The
 * picture and the icon are separate values, and neither falls back to the other when it is null.
 */
namespace Vorn.Game.Data;

/// <summary>A technology type: name, picture and icon.</summary>
public class TechTypeProto
{
    private int nTypeID;
    private string? strName;
    private string? strArtRes;
    private string? strIcon;

    public int ID
    {
        get => nTypeID;
        set => nTypeID = value;
    }

    public string? Name
    {
        get => strName;
        set => strName = value;
    }

    public string? ArtRes
    {
        get => strArtRes;
        set => strArtRes = value;
    }

    public string? Icon
    {
        get => strIcon;
        set => strIcon = value;
    }
}
