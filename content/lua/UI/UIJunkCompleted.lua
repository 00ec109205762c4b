-- The result of a disposal: the yields of the plant's last disposal.
local M = {}
local content = nil

local function fill()
  local l = JunkMainMgr.Logic()
  if content == nil or l == nil then
    return
  end
  local list = l.ResourcesCompleted
  for i = 1, 4 do
    local line = ""
    if i <= list.Count then
      local r = list[i - 1]
      line = (JunkMainMgr.resources[r.ID] or ("Resource " .. tostring(r.ID))) .. "  +" .. tostring(r.Num)
    elseif i == 1 then
      line = "Nothing came of it"
    end
    content:GetChild("text_yield_" .. i).Text = line
  end
end

function M.OnInit(w)
  JunkMainMgr.EnsurePackage()
  content = UIManager.PageContent(w, "junk", "junk_completed", 674, 320)
  if content == nil then
    return
  end
  content:GetChild("btn_ok").OnClick:Add(function()
    M.Hide()
    UIManager.NewOpenUI("UIJunkMainPage")
  end)
end

UIManager.PlainPage(M, "UIJunkCompleted", fill)

return M
