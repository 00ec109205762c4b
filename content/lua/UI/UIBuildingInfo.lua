-- The panel of a tapped city slot: its name, level and details. Closing it zooms the camera back out.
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
  -- Beside the building the camera has come to, which stays in the middle of the view.
  content = UIManager.PageContent(w, "city", "building_info", 1228, 300)
  if content == nil then
    return
  end
  content:GetChild("btn_close").OnClick:Add(function()
    M.Hide()
    CityMap.Inst:CancelCameraFocus(slot ~= nil and slot.id or 0)
  end)
end

UIManager.PlainPage(M, "UIBuildingInfo", fill, function(s)
  slot = s
end)

return M
