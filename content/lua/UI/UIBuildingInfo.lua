-- The panel of a tapped city slot: its name, level and details. Closing it zooms the camera back out.
local UIPackage = Vorn.Engine.UI.UIPackage

local M = {}
local content = nil
local slot = nil

local function fill()
  if content == nil or slot == nil then
    return
  end
  local base = slot.baseObject
  content:GetChild("text_name").Text = base ~= nil and base.name or ""
  content:GetChild("text_level").Text = "Lv " .. tostring(slot.level)
  content:GetChild("text_details").Text = base ~= nil and base.details or ""
end

function M.OnInit(w)
  CityManager.EnsurePackage()
  content = UIPackage.CreateObject("city", "building_info")
  if content == nil then
    return
  end
  w.ContentPane = content
  -- Beside the building the camera has come to, which stays in the middle of the view.
  w:SetXY(1228, 300)
  content:GetChild("btn_close").OnClick:Add(function()
    M.Hide()
    CityMap.Inst:CancelCameraFocus(slot ~= nil and slot.id or 0)
  end)
end

function M.OnShown(w)
  fill()
end

function M.Open(s)
  slot = s
  UIManager.PageWindow(M, "UIBuildingInfo")
  M.window:Show()
  fill()
end

function M.Hide()
  UIManager.HidePage(M)
end

return M
