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

-- The world map's loading indicator: the client shows it with each map request and asks whether it shows.
local loadingShown = false

function M.VisibleLoadingCom(flag)
  loadingShown = flag == true
  local p = hud()
  if p ~= nil then
    p.SetLoading(loadingShown)
  end
end

function M.GetLoadingComVisible()
  return loadingShown
end

-- The finder at the bottom of the world map: the cell at the centre of the view when the own city is near,
-- else the direction and distance toward it.
local function find(text)
  local p = hud()
  if p ~= nil then
    p.SetFind(text)
  end
end

local function coordinates(mapId)
  local id = tonumber(mapId) or 0
  return "X:" .. (id % 999) .. " Y:" .. math.floor(id / 999)
end

function M.SetFindComXY(mapId)
  find(coordinates(mapId))
end

function M.SetCompassRotation(ang, mapId, dis)
  find(string.format("%s  %.0f away  %.0f°", coordinates(mapId), tonumber(dis) or 0, tonumber(ang) or 0))
end

function M.HideFindeCom()
  find("")
end

-- The alliance building placement's points bar: the territory score against the building's standard score,
-- and the points for the distance to the alliance's main building (-3 without one, -2 outside every range).
function M.SetPointsBarAdd(score, standard, distance, buildingId)
  local p = hud()
  if p ~= nil then
    local d = tonumber(distance) or 0
    local far = d == -3 and "no main building" or d == -2 and "out of range" or string.format("%.0f", d)
    p.SetPoints(string.format("Territory %s / %s   Distance points %s", tostring(score), tostring(standard), far))
  end
end

function M.ShowPointsBar(flag)
  local p = hud()
  if p ~= nil and flag ~= true then
    p.SetPoints(nil)
  end
end

-- Calls of the client the sample HUD has nothing to show for.
for _, f in ipairs({ "SetCutUICon", "ShowPointsBar",
                     "SetPointsBarInfo", "SetPointsBarAdd", "HideMainUIGuide",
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
