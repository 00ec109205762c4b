-- The mini map's page over the world scene's own mini map: Back closes it, Areas shows or hides the area
-- labels, Own city jumps back home. A tap elsewhere reaches the mini map itself, which closes and jumps there.
local UIPackage = Vorn.Engine.UI.UIPackage

local M = {}
local areas = false

local function world()
  return GameThread ~= nil and GameThread.iWorldMapLogic or nil
end

function M.OnInit(w)
  if UIPackage.GetItemURL("main", "UIMiniMap") == nil then
    VGUIPackage.AddPackage("UI/main", VGResource.LoadUI("UI/main"))
  end
  local content = UIPackage.CreateObject("main", "UIMiniMap")
  if content == nil then
    return
  end
  w.ContentPane = content
  w:MakeFullScreen()
  content:GetChild("Button_top_back").OnClick:Add(function()
    local map = world()
    if map ~= nil then
      map:HideMiniMap()
    end
  end)
  content:GetChild("eye_com").OnClick:Add(function()
    local map = world()
    if map ~= nil then
      areas = not areas
      map:SetMinimapState(areas and 1 or 0)
    end
  end)
  content:GetChild("Button_hexagon").OnClick:Add(function()
    local map = world()
    if map ~= nil then
      map:HideMiniMap()
      map:MoveCameraToCityIndex(CityInfoIns.CityHexIndex)
    end
  end)
end

function M.Open()
  areas = false
  UIManager.PageWindow(M, "UIMiniMap")
  M.window:Show()
end

function M.Hide()
  UIManager.HidePage(M)
end

return M
