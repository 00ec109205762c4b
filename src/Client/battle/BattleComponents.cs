/*
 * Builds the list of component types that battle scene and template data may name, keyed by the
 * string used in that data. Each Register call ties a name to a type, and its lambda lists the
 * fields that data can reach, each with a setter. Fields holding objects or materials also get a
 * getter. LookatCamera and LookatCamera2 are registered with no settable fields.
 */
using System.Numerics;
using Vorn.Engine;
using ZK;

/// <summary>The components of the battle and other scenes that scene and template data may name, with the fields they may set.</summary>
public static class BattleComponents
{
    /// <summary>
    /// A field missing from its type's chain has no entry here, so a new settable field needs its
    /// own line. Data deals in game objects where some fields hold transforms: trCamera,
    /// trCameraRoot and Points convert both ways, and a null reference stays null instead of
    /// throwing. Points keeps its length and order, so an empty slot remains an empty slot.
    /// HexPosition takes X and Y of the incoming vector and drops the rest.
    /// </summary>
    public static ComponentTypeList List() => new ComponentTypeList("battle")
        .Register<GridManager>("GridManager", f => f
            .Object("Hex", c => c.Hex, (c, v) => c.Hex = v)
            .Integer("gridWidthInHexes", (c, v) => c.gridWidthInHexes = v)
            .Integer("gridHeightInHexes", (c, v) => c.gridHeightInHexes = v))
        .Register<HexComp>("HexComp", f => f
            .Vector("HexPosition", (c, v) => c.HexPosition = new Vector2(v.X, v.Y)))
        .Register<MobileRTSCam>("ZK.MobileRTSCam", f => f
            .Object("trCamera", c => c.trCamera?.gameObject, (c, v) => c.trCamera = v?.transform)
            .Object("trCameraRoot", c => c.trCameraRoot?.gameObject, (c, v) => c.trCameraRoot = v?.transform)
            .Bool("camPanningUse", (c, v) => c.camPanningUse = v)
            .Bool("BorderUse", (c, v) => c.BorderUse = v)
            .Number("XMin", (c, v) => c.XMin = v)
            .Number("XMax", (c, v) => c.XMax = v)
            .Number("ZMin", (c, v) => c.ZMin = v)
            .Number("ZMax", (c, v) => c.ZMax = v)
            .Number("zoomMax", (c, v) => c.zoomMax = v)
            .Number("zoomMin", (c, v) => c.zoomMin = v)
            .Number("zoomSpeed", (c, v) => c.zoomSpeed = v)
            .Bool("InertiaUse", (c, v) => c.InertiaUse = v)
            .Number("LongTabPeriod", (c, v) => c.LongTabPeriod = v)
            .Bool("bEnableDrag", (c, v) => c.bEnableDrag = v))
        .Register<AniCallBack>("AniCallBack", f => f
            .Objects("Points", c => c.Points.Select(p => p?.gameObject).ToArray(), (c, v) => c.Points = v.Select(o => o?.transform).ToArray()))
        .Register<JunAniMgr>("JunAniMgr", f => f
            .Number("State_1_Time", (c, v) => c.State_1_Time = v)
            .Number("State_Engine_Time", (c, v) => c.State_Engine_Time = v)
            .Objects("Put_Junk", c => c.Put_Junk, (c, v) => c.Put_Junk = v)
            .Objects("Stage_1", c => c.Stage_1, (c, v) => c.Stage_1 = v)
            .Objects("Stage_2", c => c.Stage_2, (c, v) => c.Stage_2 = v)
            .Material("greenSideMat", c => c.greenSideMat, (c, v) => c.greenSideMat = v)
            .Material("normalMat", c => c.normalMat, (c, v) => c.normalMat = v)
            .Object("actionHandle", c => c.actionHandle, (c, v) => c.actionHandle = v)
            .Objects("SetGreenSideObj", c => c.SetGreenSideObj, (c, v) => c.SetGreenSideObj = v))
        .Register<LookatCamera>("LookatCamera")
        .Register<LookatCamera2>("LookatCamera2");
}
