-- The junk selection: each "Add" puts one piece of a kind into the plant's selection and its energy cost on top.
local M = {}
local content = nil

local function fill()
  local l = JunkMainMgr.Logic()
  if content == nil or l == nil then
    return
  end
  for i, k in ipairs(JunkMainMgr.kinds) do
    local n = 0
    if l:ContainsJunkID(k.id) then
      n = l.JunkSelected[k.id]
    end
    content:GetChild("text_kind_" .. i).Text = k.name .. "  x" .. tostring(n) .. "  (" .. k.cost .. " energy)"
  end
  content:GetChild("text_cost").Text = "Energy " .. tostring(l.SelectedJunkCost) .. " of " .. tostring(l.PlayerEnergy)
end

function M.OnInit(w)
  JunkMainMgr.EnsurePackage()
  content = UIManager.PageContent(w, "junk", "junk_select", 640, 200)
  if content == nil then
    return
  end
  for i, k in ipairs(JunkMainMgr.kinds) do
    content:GetChild("btn_kind_" .. i).OnClick:Add(function()
      local l = JunkMainMgr.Logic()
      if l == nil then
        return
      end
      local n = 0
      if l:ContainsJunkID(k.id) then
        n = l.JunkSelected[k.id]
      end
      l.JunkSelected[k.id] = n + 1
      l.SelectedJunkNum = l.SelectedJunkNum + 1
      l.SelectedJunkCost = l.SelectedJunkCost + k.cost
      fill()
    end)
  end
  content:GetChild("btn_done").OnClick:Add(function()
    M.Hide()
    local l = JunkMainMgr.Logic()
    if l ~= nil and l.SelectedJunkNum > 0 then
      l:PlayPutJunkAni()
    end
    UIManager.NewOpenUI("UIJunkMainPage")
  end)
end

UIManager.PlainPage(M, "UIJunkSelect", fill)

return M
