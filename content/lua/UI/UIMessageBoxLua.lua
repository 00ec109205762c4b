-- The message box page: a title, a text, a confirm button and, when the box has a cancel callback, a cancel
-- button. The native message box keeps the callbacks; a press closes the page, then calls the native side.
-- Values, in order: title, text, confirm callback, cancel callback, confirm caption, cancel caption (empty for
-- "OK" and "Cancel"), modal, and whether the box must show above the loading page.
local UIPackage = Vorn.Engine.UI.UIPackage
local MessageBox = Vorn.Game.UI.UIMessageBox

-- The loading page rises to the top order while a scene loads; a box meant for it shows at that order too,
-- and, shown later, draws above it.
local ABOVE_LOADING = 2147483647

local M = {}
local content, title, text, sureBtn, cancelBtn, kind
local values = {}

local function caption(name, default)
  if name == nil or name == "" then
    return default
  end
  return name
end

local function apply()
  if content == nil then
    return
  end
  title.Text = values.title or ""
  text.Text = values.text or ""
  sureBtn.Title = caption(values.okName, "OK")
  cancelBtn.Title = caption(values.cancelName, "Cancel")
  kind.SelectedIndex = values.onCancel ~= nil and 0 or 1
  M.window.Modal = values.modal ~= false
  if values.isLoad and M.window.IsShowing then
    M.window.SortingOrder = ABOVE_LOADING
  end
end

local function press(call)
  M.window:Hide()
  call()
end

function M.OnInit(w)
  content = UIPackage.CreateObject("common", "Component_messagebox")
  if content == nil then
    return
  end
  w.ContentPane = content
  w:Center()
  title = content:GetChild("text_title")
  text = content:GetChild("text")
  sureBtn = content:GetChild("sureBtn")
  cancelBtn = content:GetChild("cancelBtn")
  kind = content:GetController("type")
  sureBtn.OnClick:Add(function() press(MessageBox.OnOkCall) end)
  cancelBtn.OnClick:Add(function() press(MessageBox.OnCancelCall) end)
  apply()
end

function M.DoShowAnimation(w)
  local t = content ~= nil and content:GetTransition("show") or nil
  if t == nil then
    w:EndShowAnimation()
    return
  end
  t:Play(function() w:EndShowAnimation() end)
end

function M.OnShown(w)
  if values.isLoad then
    w.SortingOrder = ABOVE_LOADING
  end
end

function M.Open(titleText, msg, onOk, onCancel, okName, cancelName, modal, isLoad)
  values = { title = titleText, text = msg, onOk = onOk, onCancel = onCancel, okName = okName,
             cancelName = cancelName, modal = modal, isLoad = isLoad == true }
  UIManager.PageWindow(M, "UIMessageBoxLua")
  apply()
  M.window:Show()
end

function M.Hide()
  UIManager.HidePage(M)
end

return M
