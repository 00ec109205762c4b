-- The sample march page: a troop head dragged from the list with the finger is dropped on a target, which
-- takes the troop; a drop beside the targets is told by the drag manager's own event.
local UIPackage = Vorn.Engine.UI.UIPackage

local M = {}
local result
local drags = nil

local function onNowhere(data)
  if result ~= nil then
    result.Text = tostring(data) .. ": dropped on no target"
  end
end

function M.OnInit(w)
  if UIPackage.GetItemURL("main", "UIMarchDrag") == nil then
    VGUIPackage.AddPackage("UI/main", VGResource.LoadUI("UI/main"))
  end
  local content = UIPackage.CreateObject("main", "UIMarchDrag")
  if content == nil then
    return
  end
  w.ContentPane = content
  w:MakeFullScreen()
  drags = MarchDragAndDropManager.inst
  result = content:GetChild("text_result")
  for _, name in ipairs({ "troop_1", "troop_2" }) do
    local troop = content:GetChild(name)
    local label = troop:GetChild("title").Text
    troop.OnTouchBegin:Add(function(context)
      drags:StartDrag(troop, "", label, context.TouchId)
    end)
  end
  for _, name in ipairs({ "target_city", "target_mine" }) do
    local target = content:GetChild(name)
    local title = target:GetChild("title").Text
    target.OnDrop:Add(function(context)
      target:GetChild("text_dropped").Text = tostring(context.Data) .. " sent"
      result.Text = tostring(context.Data) .. " to " .. title
    end)
  end
  drags:AddInitFinishEvent(onNowhere)
  content:GetChild("btn_close").OnClick:Add(function() M.Hide() end)
end

function M.Open()
  UIManager.PageWindow(M, "UIMarchDrag")
  M.window:Show()
end

function M.Hide()
  if drags ~= nil then
    drags:Cancel()
  end
  UIManager.HidePage(M)
end

return M
