-- The plant's energy page: the energy and its cap.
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
  content = UIManager.PageContent(w, "junk", "junk_energy", 714, 300)
  if content == nil then
    return
  end
  content:GetChild("btn_close").OnClick:Add(function()
    M.Hide()
    UIManager.NewOpenUI("UIJunkMainPage")
  end)
end

UIManager.PlainPage(M, "UIEnergyManager", fill)

return M
