using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.UI;
using Vorn.Net;

namespace Vorn.Game;

/// <summary>
/// The replies that move the own city (random, chosen, into the territory) and that mark a cell for an
/// alliance building, and the requests that follow from them; the mini map's taps.
/// </summary>
public partial class WorldMapLogic
{
    /// <summary>Seconds after a building mark before its cell is asked for.</summary>
    public const float BuildingMarkRequestDelay = 0.4f;

    public const string PriceIcon = "icon_diamond";

    private UITimerCallback? _markRequest;

    /// <summary>The touch camera stops panning while a placement or preview model is dragged.</summary>
    internal void SetObjectDragging(bool dragging) => SetDragSuspended(dragging);

    // ---- the mini map's taps ------------------------------------------------------------------------------

    private void MiniMapTap()
    {
        if (miniMapLogic.camera is not { } camera || camera.gameObject.IsDestroyed)
        {
            return;
        }
        if (Physics.Raycast(camera.ScreenPointToRay(Pointer), out var hit))
        {
            miniMapLogic.OnClick(hit);
        }
    }

    // ---- city moves ---------------------------------------------------------------------------------------

    public void MoveCity()
    {
        mapLogic.HideSingleGrid();
        UIMapMenuHide();
        moveCityByte = true;
    }

    public void HandleRandomMoveCity(CNetMessage msg)
    {
        if (msg.MessageStatus == 0)
        {
            MoveCity();
            Scripts.RandomMoveCitySucceed();
        }
    }

    public void HandleMoveCityAdvanced(CNetMessage msg) => MoveDone(msg);

    public void HandleMoveCityTerritory(CNetMessage msg) => MoveDone(msg);

    private void MoveDone(CNetMessage msg)
    {
        if (msg.MessageStatus != 0)
        {
            return;
        }
        MoveCity();
        mapLogic.CleanPreviewObject();
        if (UIMapMenuIsShow())
        {
            UIMapMenuHide();
        }
    }

    /// <summary>The chosen move's price: int radius; byte 1 and an icon, or byte 0 then byte 1 and an icon, or a double price.</summary>
    public void HandleMoveCityAdvancedInfo(CNetMessage msg)
    {
        if (!PriceReadable(msg))
        {
            return;
        }
        var radius = msg.ReadInt();
        var param = new ParamObject { int_param_1 = 1 };
        if (msg.ReadByte() == 1)
        {
            param.int_param_2 = 1;
            param.string_param_1 = msg.ReadString();
        }
        else if (msg.ReadByte() == 1)
        {
            param.int_param_2 = 2;
            param.string_param_1 = msg.ReadString();
        }
        else
        {
            param.int_param_2 = 3;
            param.string_param_1 = PriceIcon;
            param.int_param_3 = msg.ReadDouble();
        }
        ShowPreview(msg, radius, MapLogic.PREVIEW_TYPE.NORMAL, param);
    }

    /// <summary>The territory move's price: int radius; byte 1 and an icon, or a double price.</summary>
    public void HandleMoveCityTerritoryInfo(CNetMessage msg)
    {
        if (!PriceReadable(msg))
        {
            return;
        }
        var radius = msg.ReadInt();
        var param = new ParamObject { int_param_1 = 2 };
        if (msg.ReadByte() == 1)
        {
            param.int_param_2 = 1;
            param.string_param_1 = msg.ReadString();
        }
        else
        {
            param.int_param_2 = 2;
            param.string_param_1 = PriceIcon;
            param.int_param_3 = msg.ReadDouble();
        }
        ShowPreview(msg, radius, MapLogic.PREVIEW_TYPE.MANOR, param);
    }

    // A refused price reply carries no body worth reading: it opens no preview.
    private static bool PriceReadable(CNetMessage msg)
    {
        if (msg.MessageStatus == 0)
        {
            return true;
        }
        VGLog.Error("city move price reply " + msg.MessageID + " with status " + msg.MessageStatus + "; no preview");
        return false;
    }

    private void ShowPreview(CNetMessage msg, int radius, MapLogic.PREVIEW_TYPE type, ParamObject param)
    {
        if (msg.ReadFailed)
        {
            VGLog.Error("city move price reply " + msg.MessageID + " is shorter than its fields; no preview");
            return;
        }
        mapLogic.PreviewObject(mapLogic.selfCityArt, radius, type, param);
    }

    /// <summary>The effect of a move on the new cell; an effect still in the cell's slot goes first.</summary>
    public void SetMoveCityEffect(int mapid)
    {
        if (mapLogic.GetMapLandNullCreateVirtual(mapid) is { } cell)
        {
            cell.landMoveCityGo?.Recycle();
            var effect = new LandMoveCityGo();
            cell.landMoveCityGo = effect;
            effect.Init(cell);
            effect.CreateGameObject(null);
        }
        moveCityByte = false;
    }

    /// <summary>The effect of a successful scout on a cell; an effect still in the cell's slot goes first.</summary>
    public void SetScoutSuccessEffect(int mapID)
    {
        if (mapLogic.GetMapLandNullCreateVirtual(mapID) is not { } cell)
        {
            return;
        }
        cell.landSpyByPlayerSuccessGo?.Recycle();
        var effect = new LandSpyByPlayerSuccessGo();
        cell.landSpyByPlayerSuccessGo = effect;
        effect.Init(cell);
        effect.CreateGameObject(null);
    }

    // ---- the alliance building and its mark ----------------------------------------------------------------

    public void BuildBuilding(int nID)
    {
        mapLogic.SetBuildId(nID);
        RequsetAllianceBuild();
    }

    /// <summary>12036: the footprint of the building being placed.</summary>
    public void RequsetAllianceBuild()
    {
        var msg = new CNetMessage { MessageID = (int)E_MESSAGE.ALLIANCE_BUILD, SessionID = 0 };
        msg.AddInt(mapLogic.GetBuildId());
        SendMessage(msg);
    }

    /// <summary>3004: 0 marked, 2 the server asks to confirm, anything else refused.</summary>
    public void HandleBuildingMarkReturn(CNetMessage msg)
    {
        switch (msg.MessageStatus)
        {
            case 0:
                _markRequest ??= RequestMapInfo;
                Host.Timers.Add(BuildingMarkRequestDelay, 1, _markRequest, mapLogic.GetBuildCenterMapId());
                mapLogic.CleanBuildStructure();
                mapLogic.CleanPreviewObject();
                UIMapMenuHide();
                break;
            case 2:
                GameScreens.Current.ShowError(Language.Get("MB_ERROR_TITLE"), Language.Get("MB_WORLD_BUILDING"), false, OnOKBuild, OnCancleBuild, "", "");
                mapLogic.CleanBuildPreview();
                break;
            default:
                mapLogic.CleanBuildStructure();
                mapLogic.CleanPreviewObject();
                UIMapMenuHide();
                break;
        }
    }

    /// <summary>The player builds despite the warning: the forced mark of the placement's cell.</summary>
    public void OnOKBuild()
    {
        var msg = new CNetMessage { MessageID = (int)E_MESSAGE.MAP_BUILDING_MARK, SessionID = 0 };
        msg.AddInt(mapLogic.GetBuildCenterMapId());
        msg.AddByte(1);
        SendMessage(msg);
        mapLogic.CleanBuildStructure();
        HideMenuIfShown();
    }

    public void OnCancleBuild() => CancleBuild();

    public void CancleBuild()
    {
        mapLogic.CleanBuildStructure();
        HideMenuIfShown();
    }

    public void CacncelBuildPreview()
    {
        mapLogic.CleanBuildPreview();
        HideMenuIfShown();
    }

    public void CanclePreview()
    {
        mapLogic.CleanPreviewObject();
        HideMenuIfShown();
    }

    private void HideMenuIfShown()
    {
        if (UIMapMenuIsShow())
        {
            UIMapMenuHide();
        }
    }
}
