/*
 * Adds level, state and mark objects to the cell record and extends its release. Release runs the
 * base clean-up first, then picks the marks to destroy by type, and last resets plain fields.
 */
using Vorn.Engine;

namespace Vorn.Game;

/// <summary>A script-side cell record with the marks shown on the cell.</summary>
public class CellInfo : BaseCell
{
    public int Level;
    public GameObject? BuildingMark;
    public GameObject? SeigeRedMark;
    public GameObject? SeigeCarsMark;
    public GameObject? ArmyStayRelationMark;
    public byte BuildByte;
    public WorldMap_Object_State ObjectState;
    public byte IsSeigeMarked;
    public byte IsTobeBuilt;

    public override void Release()
    {
        base.Release();
        VGLog.Error("Release   " + MapObjectType);
        // Depends on base.Release leaving MapObjectType untouched; resetting it there would send
        // every cell down the wrong branch.
        switch (MapObjectType)
        {
            case WordMapObjType.City:
                DestroyAndClear(ref SeigeCarsMark);
                DestroyAndClear(ref ArmyStayRelationMark);
                DestroyAndClear(ref SeigeRedMark);
                break;
            case WordMapObjType.AllianceBuilding:
                BuildByte = 255;
                DestroyAndClear(ref SeigeCarsMark);
                DestroyAndClear(ref ArmyStayRelationMark);
                break;
            case WordMapObjType.ResourcesBuilding:
                DestroyAndClear(ref BuildingMark);
                break;
        }
        // Reaches City and the types without a case; after ResourcesBuilding the mark is already
        // null, so nothing happens.
        if (MapObjectType != WordMapObjType.AllianceBuilding)
        {
            DestroyAndClear(ref BuildingMark);
        }
        Level = 0;
        ObjectState = WorldMap_Object_State.Normal;
        IsSeigeMarked = 0;
    }
}
