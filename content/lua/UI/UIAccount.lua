-- The account page of the HUD: which social channels the account is bound to, and three buttons.
-- Bind links the account to a social sign-in; Switch plays the account bound to another social sign-in (the
-- login starts again as that account); New game starts over on a fresh account once the player confirms.
local UIPackage = Vorn.Engine.UI.UIPackage
local MessageBox = Vorn.Game.UI.UIMessageBox

local FACEBOOK = 1

local M = {}
local content, bound, status

local CHANNEL_NAMES = { FB = "Facebook" }

local function setStatus(text)
  if status ~= nil then
    status.Text = text
  end
end

local function showBound(list)
  if bound == nil then
    return
  end
  local names = {}
  if list ~= nil then
    for i = 0, list.Length - 1 do
      local id = list:GetValue(i)
      names[#names + 1] = CHANNEL_NAMES[id] or id
    end
  end
  bound.Text = #names > 0 and ("Bound to " .. table.concat(names, ", ")) or "Not bound to a social account"
end

local function refreshBound(force)
  local ok = function(list) showBound(list) end
  local fail = function(code, list)
    showBound(list)
    setStatus("The bound accounts could not be fetched (" .. tostring(code) .. ").")
  end
  if force then
    SDKManager.Inst:GetBoundChannelForce(ok, fail)
  else
    SDKManager.Inst:GetBoundChannel(ok, fail)
  end
end

-- A language text with one "{0}" for a detail the page does not have.
local function notice(key)
  return (string.gsub(Language.Get(key), "{0}", ""))
end

local function bind()
  setStatus("Signing in...")
  SDKManager.BoundAccountLua(FACEBOOK, function()
    setStatus("The account is bound to this Facebook sign-in.")
    refreshBound(true)
  end, function(code, text)
    if code == SDKManager.ERRORCODE_LOGIN_CANCEL then
      setStatus("")
    else
      setStatus("The account could not be bound (" .. tostring(code) .. ").")
    end
  end)
end

local function switch()
  setStatus("Signing in...")
  SDKManager.SwitchAccountLua(FACEBOOK, function()
    -- The stored account is the new one: the login starts again with a fresh module set.
    M.Hide()
    if GameThread ~= nil then
      GameThread:SwitchLogin()
    end
  end, function(code)
    if code == "1003" then
      setStatus(notice("UI_ACCOUNTSWITCH_TEXT_1"))
    elseif code == SDKManager.ERRORCODE_SWITCH_SAME_ACCOUNT then
      setStatus(notice("UI_ACCOUNTSWITCH_TEXT_2"))
    elseif code == SDKManager.ERRORCODE_LOGIN_CANCEL then
      setStatus("")
    else
      setStatus(Language.Get("UI_ACCOUNTSWITCH_FAILED"))
    end
  end)
end

local function newGame()
  MessageBox.ShowError("New game", "Start again on a fresh account? This account stays with the social sign-ins "
    .. "bound to it; without one it cannot be played again.", false, function()
      M.Hide()
      if GameThread ~= nil then
        GameThread:NewGame()
      end
      SDKManager.Inst:NewGame()
    end, function() end, "New game", "Cancel")
end

function M.OnInit(w)
  if UIPackage.GetItemURL("main", "UIAccount") == nil then
    VGUIPackage.AddPackage("UI/main", VGResource.LoadUI("UI/main"))
  end
  content = UIPackage.CreateObject("main", "UIAccount")
  if content == nil then
    return
  end
  w.ContentPane = content
  w.Modal = true
  w:Center()
  bound = content:GetChild("text_bound")
  status = content:GetChild("text_status")
  content:GetChild("btn_bind").OnClick:Add(bind)
  content:GetChild("btn_switch").OnClick:Add(switch)
  content:GetChild("btn_newgame").OnClick:Add(newGame)
  content:GetChild("btn_close").OnClick:Add(function() M.Hide() end)
end

function M.OnShown(w)
  setStatus("")
  refreshBound(false)
end

UIManager.PlainPage(M, "UIAccount")

return M
