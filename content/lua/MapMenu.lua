-- The context menu of a world map cell: what it is, its coordinates and name, and a Close button. The client
-- opens it with CreateUI(param), keeps it on its cell through GetWidth, GetHeight and SetXY, asks IsShowUI and
-- GetType every frame, and closes it with CloseMenu; the menu tells the world map when it shows and hides.
MapMenu = MapMenu or {}
local M = MapMenu
local UIPackage = Vorn.Engine.UI.UIPackage

local TYPE_NAMES = { "City", "Alliance building", "Large mine", "Small mine", "Troops", "Land", "Build", "Preview",
                     "Move city" }

local window, content, texts
local menuType = 0

local function worldMap()
  return GameThread ~= nil and GameThread.iWorldMapLogic or nil
end

local function coordinates(mapId)
  local id = tonumber(mapId) or 0
  return "X:" .. (id % 999) .. " Y:" .. math.floor(id / 999)
end

local function ensureWindow()
  if window ~= nil then
    return window
  end
  if UIPackage.GetItemURL("main", "MapMenu") == nil then
    UIPackage.AddPackage("UI/main")
  end
  content = UIPackage.CreateObject("main", "MapMenu")
  if content == nil then
    return nil
  end
  window = LuaWindow.New()
  window.Name = "MapMenu"
  window.ContentPane = content
  texts = { type = content:GetChild("text_type"), coord = content:GetChild("text_coord"), name = content:GetChild("text_name") }
  content:GetChild("btn_close").OnClick:Add(function() M.CloseMenu() end)
  return window
end

function M.CreateUI(param)
  local w = ensureWindow()
  if w == nil or param == nil then
    return
  end
  menuType = param.type or 0
  texts.type.Text = TYPE_NAMES[menuType] or ("Menu " .. tostring(menuType))
  texts.coord.Text = coordinates(param.int_param_1)
  texts.name.Text = param.string_param_1 or ""
  w:Show()
  local logic = worldMap()
  if logic ~= nil then
    logic:UIMapMenuOnShow(menuType)
  end
end

function M.IsShowUI()
  return window ~= nil and window.IsShowing
end

-- The client reads these as text.
function M.GetType()
  return tostring(menuType)
end

function M.GetWidth()
  return tostring(window ~= nil and window.Width or 0)
end

function M.GetHeight()
  return tostring(window ~= nil and window.Height or 0)
end

function M.SetXY(x, y)
  if window ~= nil then
    window:SetXY(x, y)
  end
end

function M.CloseMenu()
  if not M.IsShowUI() then
    return
  end
  window:Hide()
  local logic = worldMap()
  if logic ~= nil then
    logic:UIMapMenuOnHide()
  end
end

return M
