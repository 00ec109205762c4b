/*
 * Keeps a building's server values and its scene objects in one record, so the objects can outlive
 * a data refresh. GainData copies the server values from another record into this one, and
 * ReleaseBuildingObj destroys the building object and its name panel. The remaining state is
 * changed through the properties, which the scripts reach through DataBindings.
 */
using Vorn.Engine;

namespace Vorn.Game.Data;

/// <summary>One building of the city as the scripts' city pages hold it, with its scene objects.</summary>
public class BuildingInfo
{
    private int m_nID;
    private int m_nLevel;
    private string? m_nName;
    private string? m_nArtRes;
    private int m_nPosition;
    private byte m_nBuildingState;
    /// <summary>
    /// Not touched by GainData, so a new end time has to be set through the property.
    /// </summary>
    private long m_nCoolDownEndTimeStamp;
    private GameObject? m_GO;
    private GameObject? m_NamePanel;
    private GameObject? m_UpradeGo;
    private bool m_hint;
    private GameObject? m_HintGo;
    private GameObject? m_nUpgradeAnimation;
    private string? m_nBuildingAni;

    public int ID
    {
        get => m_nID;
        set => m_nID = value;
    }

    public int Level
    {
        get => m_nLevel;
        set => m_nLevel = value;
    }

    public string? Name
    {
        get => m_nName;
        set => m_nName = value;
    }

    public string? ArtRes
    {
        get => m_nArtRes;
        set => m_nArtRes = value;
    }

    public int Position
    {
        get => m_nPosition;
        set => m_nPosition = value;
    }

    public byte BuildingState
    {
        get => m_nBuildingState;
        set => m_nBuildingState = value;
    }

    public long CoolDownEndTimeStamp
    {
        get => m_nCoolDownEndTimeStamp;
        set => m_nCoolDownEndTimeStamp = value;
    }

    public GameObject? GO
    {
        get => m_GO;
        set => m_GO = value;
    }

    public GameObject? NamePanel
    {
        get => m_NamePanel;
        set => m_NamePanel = value;
    }

    public GameObject? UpgradeGo
    {
        get => m_UpradeGo;
        set => m_UpradeGo = value;
    }

    public bool Hint
    {
        get => m_hint;
        set => m_hint = value;
    }

    public GameObject? HintGo
    {
        get => m_HintGo;
        set => m_HintGo = value;
    }

    public GameObject? UpgradeAnimation
    {
        get => m_nUpgradeAnimation;
        set => m_nUpgradeAnimation = value;
    }

    public string? BuildingAni
    {
        get => m_nBuildingAni;
        set => m_nBuildingAni = value;
    }

    /// <summary>Destroys the building's object and its name panel; the fields keep their references.</summary>
    public void ReleaseBuildingObj()
    {
        // Covers these two objects only; UpgradeGo, HintGo and UpgradeAnimation are not touched by
        // this call.
        GameObject.Destroy(m_GO);
        GameObject.Destroy(m_NamePanel);
    }

    /// <summary>Takes over what a fresh server record says of the building; its cool-down, hint and objects stay.</summary>
    public void GainData(BuildingInfo info)
    {
        // Checked before the first assignment, so a null argument throws and leaves the record
        // unchanged.
        ArgumentNullException.ThrowIfNull(info);
        // Six values are copied as they are, a null name or art path included. With level 3 and
        // cool-down end 500 here, and level 4 and cool-down end 0 in the argument, the result is
        // level 4 with the end still 500. BuildingAni stays as well.
        m_nID = info.m_nID;
        m_nLevel = info.m_nLevel;
        m_nName = info.m_nName;
        m_nArtRes = info.m_nArtRes;
        m_nPosition = info.m_nPosition;
        m_nBuildingState = info.m_nBuildingState;
    }
}
