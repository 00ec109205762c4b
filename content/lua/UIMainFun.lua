-- Functions of the main HUD that the client calls through its native handle. The page itself is UI.UIMain.
UIMainFun = UIMainFun or {}
local M = UIMainFun

local function hud()
  return UIManager.pages["UIMain"]
end

function M.VisibleUI(flag)
  local p = hud()
  if p ~= nil then
    p.SetVisible(flag == true)
  end
end

-- The client passes the view as text: "0" for the city, "1" for the world map.
function M.ChangeController(index)
  local p = hud()
  if p ~= nil then
    p.SetView(tonumber(index) or 0)
  end
end

function M.Hide()
  local p = hud()
  if p ~= nil then
    p.Hide()
  end
end

function M.GetLoadingComVisible()
  return false
end

-- Calls of the client the sample HUD has nothing to show for.
for _, f in ipairs({ "SetCutUICon", "SetFindComXY", "SetCompassRotation", "HideFindeCom", "ShowPointsBar",
                     "SetPointsBarInfo", "SetPointsBarAdd", "VisibleLoadingCom", "HideMainUIGuide",
                     "CheckAlliacneGuide", "OnPurchaserCallBack", "OnClickGiftModel", "OnClickFlayBalloon" }) do
  M[f] = M[f] or function() end
end

-- The page manager's refresh notices of the records go to the HUD.
function UIManager.RefreshRoleInfo()
  local p = hud()
  if p ~= nil then
    p.Refresh()
  end
end

UIManager.RefreshBuildingInfo = UIManager.RefreshRoleInfo

return M
