-- The plant's energy page: the energy and its cap.
local UIPackage = Vorn.Engine.UI.UIPackage
local M = {}
local content = nil

local function fill()
  local l = JunkMainMgr.Logic()
  if content ~= nil and l ~= nil then
    content:GetChild("text_energy").Text = tostring(l.PlayerEnergy) .. " of " .. tostring(l.PlayerMaxEnergy)
  end
end

function M.OnInit(w)
  JunkMainMgr.EnsurePackage()
  content = UIPackage.CreateObject("junk", "junk_energy")
  if content == nil then
    return
  end
  w.ContentPane = content
  w:SetXY(714, 300)
  content:GetChild("btn_close").OnClick:Add(function()
    M.Hide()
    UIManager.NewOpenUI("UIJunkMainPage")
  end)
end

function M.OnShown(w)
  fill()
end

function M.Open()
  UIManager.PageWindow(M, "UIEnergyManager")
  M.window:Show()
  fill()
end

function M.Hide()
  UIManager.HidePage(M)
end

return M
