-- The page manager: every page is a module "UI.<page name>" returning a table with Open(...) and Hide(),
-- and optionally Create(...) and window (its LuaWindow once made). Pages load on first use and stay.
-- The client calls the functions below by name; it passes the page name first, then its values in order.
UIManager = UIManager or {}
local M = UIManager
M.pages = M.pages or {}

local function page(name)
  local p = M.pages[name]
  if p ~= nil then
    return p
  end
  local ok, result = pcall(require, "UI." .. tostring(name))
  if not ok or type(result) ~= "table" then
    VGLog.Error("UIManager: page {0} cannot be loaded: {1}", tostring(name), tostring(result))
    return nil
  end
  M.pages[name] = result
  return result
end

-- A page's window, made on first use, named after the page and calling the page's functions.
function M.PageWindow(p, name)
  if p.window == nil then
    p.window = LuaWindow.New()
    p.window.Name = name
    p.window:ConnectLua(p)
  end
  return p.window
end

-- Hide for a page whose window is all it shows.
function M.HidePage(p)
  if p.window ~= nil then
    p.window:Hide()
  end
end

-- The content of a page that is one component of a package: the window shows it at (x, y). Nil when the
-- package has no such component, and the page then stays empty.
function M.PageContent(w, package, component, x, y)
  local content = Vorn.Engine.UI.UIPackage.CreateObject(package, component)
  if content ~= nil then
    w.ContentPane = content
    w:SetXY(x, y)
  end
  return content
end

-- Open and Hide of a page whose window is all it shows. Open runs opening (when given) with its values, then
-- shows the window named after the page; fill (when given) fills the page then and each time it is shown.
function M.PlainPage(p, name, fill, opening)
  if fill ~= nil then
    function p.OnShown(w)
      fill()
    end
  end
  function p.Open(...)
    if opening ~= nil then
      opening(...)
    end
    M.PageWindow(p, name)
    p.window:Show()
    if fill ~= nil then
      fill()
    end
  end
  function p.Hide()
    M.HidePage(p)
  end
end

function M.NewCreateUI(name, ...)
  local p = page(name)
  if p ~= nil and p.Create ~= nil then
    p.Create(...)
  end
end

function M.NewOpenUI(name, ...)
  local p = page(name)
  if p ~= nil then
    p.Open(...)
  end
end

-- Only pages already loaded can be showing; other names (such as "UIMarch") change nothing.
function M.NewHideUI(name)
  local p = M.pages[name]
  if p ~= nil then
    p.Hide()
  end
end

function M.RefreshUI(name)
  local p = M.pages[name]
  if p ~= nil and p.window ~= nil then
    p.window:OnNewRefreshUI()
  end
end

function M.IsShowUI(name)
  local p = M.pages[name]
  return p ~= nil and p.window ~= nil and p.window.IsShowing
end

function M.HideAllUI()
  for _, p in pairs(M.pages) do
    p.Hide()
  end
end

-- A scene is ready (0 the city, 1 the world map, 2 a battle, 3 the junk plant): its music starts.
function M.OnLevelLoaded(kind)
  if MusicManager ~= nil and MusicManager.Inst ~= nil then
    MusicManager.Inst:PlayScene(kind)
  end
end

-- Notices of the client that the sample pages do not need.
for _, f in ipairs({ "LoginSucceedInit", "InitServerChat", "ReLogin", "RefreshRoleInfo", "RefreshBuildingInfo",
                     "RandomMoveCitySucceed", "HandleHuntReslut", "KeyDown", "OnApplicationQuit",
                     "OnApplicationPause", "OnApplicationFocus" }) do
  M[f] = M[f] or function() end
end

return M
