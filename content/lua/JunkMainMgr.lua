-- The junk plant's sample pages. On arrival the plant asks for its information (4010, an empty request); its
-- reply opens the main page with the disposal level and the energy bar. The box on the left opens the selection
-- (each "Add" puts one piece of a kind in), the box on the right the energy page; a tap on the engine with
-- junk in starts the disposal, whose result page lists the yields. "City" goes back.
JunkMainMgr = JunkMainMgr or {}
local M = JunkMainMgr
local UIPackage = Vorn.Engine.UI.UIPackage

-- The kinds of junk the sample offers: id, name, energy per piece.
M.kinds = { { id = 801, name = "Scrap metal", cost = 10 }, { id = 802, name = "Old tyres", cost = 15 }, { id = 803, name = "Dead engine", cost = 25 } }
M.resources = { [1] = "Food", [2] = "Water", [3] = "Iron", [4] = "Fuel" }

function M.Logic()
  if GameThread == nil then
    return nil
  end
  return GameThread.iJunkLogic
end

function M.EnsurePackage()
  if UIPackage.GetItemURL("junk", "junk_main") == nil then
    VGUIPackage.AddPackage("UI/junk", VGResource.LoadUI("UI/junk"))
  end
end

-- The plant's information, asked when the plant opens.
function M.RequestInfo()
  local l = M.Logic()
  if l ~= nil then
    local msg = Vorn.Net.CNetMessage.New()
    msg.MessageID = 4010
    msg.SessionID = 1
    l:SendMessage(msg)
  end
end

function M.HideMainPage()
  UIManager.NewHideUI("UIJunkMainPage")
end

function M.SetCurrentEnergyProgress()
  local p = UIManager.pages["UIJunkMainPage"]
  if p ~= nil and p.Fill ~= nil then
    p.Fill()
  end
end

-- The music of the plant, and the information asked for.
local onLevelLoaded = UIManager.OnLevelLoaded
function UIManager.OnLevelLoaded(kind)
  onLevelLoaded(kind)
  if kind == 3 then
    M.RequestInfo()
  end
end
