-- The junk plant's main page: disposal level, energy bar and the way back to the city.
local M = {}
local content = nil

function M.Fill()
  local l = JunkMainMgr.Logic()
  if content == nil or l == nil then
    return
  end
  content:GetChild("text_level").Text = "Disposal level " .. tostring(l.PlayerDisposalLevel)
  local max = l.PlayerMaxEnergy
  local energy = l.PlayerEnergy
  content:GetChild("text_energy").Text = "Energy " .. tostring(energy) .. "/" .. tostring(max)
  local back = content:GetChild("energy_back")
  local share = 0
  if max > 0 then
    share = math.min(1, energy / max)
  end
  content:GetChild("energy_bar").Width = back.Width * share
end

function M.OnInit(w)
  JunkMainMgr.EnsurePackage()
  content = UIManager.PageContent(w, "junk", "junk_main", 40, 40)
  if content == nil then
    return
  end
  content:GetChild("btn_back").OnClick:Add(function()
    M.Hide()
    local l = JunkMainMgr.Logic()
    if l ~= nil then
      l:BackToCity()
    end
  end)
end

UIManager.PlainPage(M, "UIJunkMainPage", function()
  M.Fill()
end)

return M
