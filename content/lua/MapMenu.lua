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
  content:GetChild("btn_confirm").OnClick:Add(function() M.Confirm() end)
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
  M.ShowConfirm(param)
  w:Show()
  local logic = worldMap()
  if logic ~= nil then
    logic:UIMapMenuOnShow(menuType)
  end
end

-- The placement (BUILD) and the city-move preview (PREVIEW) confirm from the menu: the sample's first building
-- mark (3004: centre, not forced) and the move (4019, or 4021 into the territory: the chosen cell).
local BUILD, PREVIEW = 7, 8
local confirmed = nil

function M.ShowConfirm(param)
  local confirm = content:GetChild("btn_confirm")
  local close = content:GetChild("btn_close")
  confirmed = nil
  if menuType ~= BUILD and menuType ~= PREVIEW then
    confirm.Visible = false
    close.X = 130
    return
  end
  confirm.Visible = true
  close.X = 10
  if menuType == BUILD then
    texts.coord.Text = coordinates(param.int_param_1)
    texts.name.Text = "Building " .. tostring(param.int_param_2)
    confirmed = { id = 3004, cell = param.int_param_1, byte = 0 }
    confirm.Title = "Build"
    confirm.Grayed = false
    return
  end
  texts.coord.Text = coordinates(param.int_param_10)
  local price = param.string_param_1 ~= "icon_diamond" and tostring(param.string_param_1)
    or string.format("%.0f diamonds", tonumber(param.int_param_3) or 0)
  texts.name.Text = (param.int_param_9 == 2 and "Price " or "Cannot move here  ") .. price
  confirm.Title = "Move"
  confirm.Grayed = param.int_param_9 ~= 2
  if param.int_param_9 == 2 then
    confirmed = { id = param.int_param_1 == 2 and 4021 or 4019, cell = param.int_param_10 }
  end
end

function M.Confirm()
  if confirmed == nil or GameThread == nil then
    return
  end
  local msg = Vorn.Net.CNetMessage.New()
  msg.MessageID = confirmed.id
  msg.SessionID = 0
  msg:AddInt(confirmed.cell)
  if confirmed.byte ~= nil then
    msg:AddByte(confirmed.byte)
  end
  GameThread:SendMessage(msg)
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
    if menuType == 7 or menuType == 8 then
      -- Beside the model being placed or moved, so that its grid stays in view.
      x = x + window.Width * 0.5 + 90
    end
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
