-- The main HUD: the player's level, power and diamonds, the city's population and energy, the server's name,
-- the player's portrait, a button that switches between the city and the world map, the store's coin pack,
-- the avatar page, the account page and the officer page. It reads the records the client keeps.
local UIPackage = Vorn.Engine.UI.UIPackage
local AppConst = Stavix.AppConst

local M = {}
local content, view, texts = nil, nil, {}
local visible = true
local since = 0

-- Counts read abbreviated ("18,250", "1.2M"); values beyond 32 bits stay whole.
local function fmt(n)
  local v = tonumber(tostring(n or 0))
  if v ~= nil and UITools ~= nil and v >= -2147483648 and v <= 2147483647 then
    return UITools.NumTOString(v)
  end
  return tostring(n or 0)
end

function M.Refresh()
  if content == nil then
    return
  end
  local player, city = PlayerInfoIns, CityInfoIns
  texts.server.Text = AppConst.ServerName or ""
  -- The server's clock in the player's own zone, once a heartbeat has told it.
  if GameThread ~= nil and texts.time ~= nil and UITools.GetLongBigThanInt(GameThread:GetCurrentServerTime(), 0) then
    texts.time.Text = UITools.ConvertLongDateTime(GameThread:GetServerTime())
  end
  if player ~= nil then
    texts.level.Text = fmt(player.CityLevel)
    texts.power.Text = "Power " .. fmt(player.Power)
    texts.diamond.Text = "Diamonds " .. fmt(player.Diamond)
  end
  if city ~= nil then
    texts.population.Text = "Population " .. fmt(city.PopulationNum) .. "/" .. fmt(city.PopulationMax)
    texts.energy.Text = "Energy " .. fmt(city.EnergyNum) .. "/" .. fmt(city.EnergyMax)
  end
end

function M.SetFind(text)
  if texts.find ~= nil then
    texts.find.Text = text
  end
end

function M.SetView(index)
  if view ~= nil then
    view.SelectedIndex = index
  end
  if index ~= 1 then
    M.SetFind("")
  end
  if content ~= nil then
    content:GetChild("btn_switch").Title = index == 1 and "City" or "World map"
  end
end

-- The placement's points bar; none hides it.
function M.SetPoints(text)
  if content ~= nil then
    local bar = content:GetChild("text_points")
    bar.Visible = text ~= nil
    bar.Text = text or ""
  end
end

local function worldMap()
  return GameThread ~= nil and GameThread.iWorldMapLogic or nil
end

local function inWorld()
  return view ~= nil and view.SelectedIndex == 1
end

-- The sample's alliance building and the move of the own city: into the territory when the view is over it.
local SAMPLE_BUILDING = 1011
local pendingMove = false

local function sendMove()
  local map = worldMap()
  if map == nil then
    return
  end
  local msg = Vorn.Net.CNetMessage.New()
  msg.MessageID = map.mapLogic:IsMyAlliancesCell(map:GetMapCenterID()) and 4020 or 4018
  msg.SessionID = 0
  GameThread:SendMessage(msg)
end

function M.SetLoading(flag)
  if content ~= nil then
    content:GetChild("loading_sign").Visible = flag
  end
end

function M.SetVisible(flag)
  visible = flag
  if M.window ~= nil then
    if flag then
      M.window:Show()
    else
      M.window:Hide()
    end
  end
end

function M.OnInit(w)
  if UIPackage.GetItemURL("main", "UIMain") == nil then
    VGUIPackage.AddPackage("UI/main", VGResource.LoadUI("UI/main"))
  end
  content = UIPackage.CreateObject("main", "UIMain")
  if content == nil then
    return
  end
  w.ContentPane = content
  w:MakeFullScreen()
  view = content:GetController("view")
  texts = {
    level = content:GetChild("text_level"), server = content:GetChild("text_server"),
    power = content:GetChild("text_power"), diamond = content:GetChild("text_diamond"),
    population = content:GetChild("text_population"), energy = content:GetChild("text_energy"),
    find = content:GetChild("text_find"),
    time = content:GetChild("text_time"),
  }
  -- The player's portrait from the picture server.
  local head = content:GetChild("loader_head")
  if head ~= nil and AppConst.WebImageHeadUrl ~= nil and AppConst.WebImageHeadUrl ~= "" then
    head.Url = AppConst.WebImageHeadUrl .. "playerPortrait/head_1.png"
  end
  content:GetChild("btn_store").OnClick:Add(function()
    if Purchaser ~= nil and Purchaser.Instance ~= nil then
      Purchaser.Instance:BuyProductByID("1001", "coins_direct_100", "100")
    end
  end)
  content:GetChild("btn_head").OnClick:Add(function()
    UIManager.NewOpenUI("ChangeHead")
  end)
  content:GetChild("btn_switch").OnClick:Add(function()
    if GameThread ~= nil then
      GameThread:SwitchMap()
    end
  end)
  content:GetChild("btn_account").OnClick:Add(function()
    UIManager.NewOpenUI("UIAccount")
  end)
  content:GetChild("btn_officers").OnClick:Add(function()
    UIManager.NewOpenUI("UIOfficerInfo")
  end)
  -- The sample's battles, in the city view.
  content:GetChild("btn_report").OnClick:Add(function() BattleSample.Report(0) end)
  content:GetChild("btn_hunt").OnClick:Add(function() BattleSample.Hunt() end)
  content:GetChild("btn_formation").OnClick:Add(function()
    FormationManager.Show(true)
  end)
  content:GetChild("btn_junk").OnClick:Add(function()
    if GameThread ~= nil then
      GameThread:GoToJunkLogic()
    end
  end)
  content:GetChild("btn_minimap").OnClick:Add(function()
    local map = worldMap()
    if map ~= nil and inWorld() then
      map:MiniMapShow()
    end
  end)
  content:GetChild("btn_alliance_building").OnClick:Add(function()
    local map = worldMap()
    if map == nil then
      return
    end
    map.mapLogic:SetBuildStructure(SAMPLE_BUILDING)
    if inWorld() then
      map:RequestMapInfo()
    else
      GameThread:SwitchMap()
    end
  end)
  content:GetChild("btn_move_city").OnClick:Add(function()
    if inWorld() then
      sendMove()
    else
      pendingMove = true
      GameThread:SwitchMap()
    end
  end)
  content:GetChild("btn_march").OnClick:Add(function()
    UIManager.NewOpenUI("UIMarchDrag")
  end)
  -- A move asked for in the city waits until the map shows a cell at its centre.
  FrameEvents.AddUpdate(function()
    local map = worldMap()
    if pendingMove and inWorld() and map ~= nil and map:GetMapCenterID() >= 0 and not UIMainFun.GetLoadingComVisible() then
      pendingMove = false
      sendMove()
    end
  end)
  FrameEvents.AddUpdate(function(dt)
    since = since + dt
    if since >= 1 then
      since = 0
      M.Refresh()
    end
  end)
end

function M.OnShown(w)
  M.Refresh()
end

function M.Open()
  UIManager.PageWindow(M, "UIMain")
  if visible then
    M.window:Show()
  end
end

function M.Hide()
  UIManager.HidePage(M)
end

return M
