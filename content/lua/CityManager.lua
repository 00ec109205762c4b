-- The city view's script module: the client calls it on the city's events. A tap on a building glides the
-- camera to it and then shows its name, level and details; slots that can be upgraded carry a hint, and a
-- slot whose level rose plays its upgrade animation.
CityManager = CityManager or {}
local M = CityManager
local UIPackage = Vorn.Engine.UI.UIPackage

-- The level of each slot at the last refresh of the set-up city, by slot id.
M.levels = M.levels or {}
-- The hints' UI components, by slot id.
M.hints = M.hints or {}

-- The plates and hints are components of the UI package "city".
function M.EnsurePackage()
  if UIPackage.GetItemURL("city", "namelevel") == nil then
    VGUIPackage.AddPackage("UI/city", VGResource.LoadUI("UI/city"))
  end
end

local function remember()
  M.levels = {}
  for id, o in CityMap.Inst.mapObjectDic:Pairs() do
    M.levels[id] = o.level
  end
end

local function fillHint(slot, ui)
  if ui == nil then
    return
  end
  local text = ui:GetChild("hint_text")
  if text ~= nil then
    text.Text = "Upgrade"
  end
  ui.Visible = slot.canUpgrade == 1
end

function M.OnInit()
  remember()
end

function M.OnRelease()
  M.hints = {}
  local info = UIManager.pages["UIBuildingInfo"]
  if info ~= nil then
    info.Hide()
  end
end

function M.RefreshAllObject()
  M.EnsurePackage()
  local map = CityMap.Inst
  if not map.initialization then
    return
  end
  for id, o in map.mapObjectDic:Pairs() do
    local old = M.levels[id]
    if old ~= nil and o.level > old then
      map:ShowUpgradeEffect(id)
    end
    M.levels[id] = o.level
  end
end

function M.OnClickObject(slot)
  M.selected = slot.id
  CityMap.Inst:MoveCameraToEnterObject(slot.id, "enter")
end

function M.OnCameraFocusObject(slot, moveFlag)
  UIManager.NewOpenUI("UIBuildingInfo", slot)
end

function M.OnCameraMoveObject(slot, moveFlag)
end

function M.OnCameraMovePos(moveFlag)
end

function M.OnHintCreateDone(slot, ui)
  M.hints[slot.id] = ui
  fillHint(slot, ui)
end

function M.OnHintRefresh(slot, ui)
  fillHint(slot, ui)
end

pcall(M.EnsurePackage)

return M
