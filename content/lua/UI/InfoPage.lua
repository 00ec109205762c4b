-- A small page of the sample scripts that shows the values it was opened with under its title, and a Close
-- button (the map menu's component: a title, two text lines and the button).
local UIPackage = Vorn.Engine.UI.UIPackage

return function(name, title)
  local M = {}
  local content, texts

  function M.OnInit(w)
    if UIPackage.GetItemURL("main", "MapMenu") == nil then
      UIPackage.AddPackage("UI/main")
    end
    content = UIPackage.CreateObject("main", "MapMenu")
    if content == nil then
      return
    end
    w.ContentPane = content
    w:SetXY(540, 260)
    texts = { title = content:GetChild("text_type"), first = content:GetChild("text_coord"), rest = content:GetChild("text_name") }
    content:GetChild("btn_close").OnClick:Add(function() M.Hide() end)
  end

  function M.Open(...)
    local values = {}
    for i = 1, select('#', ...) do
      local v = select(i, ...)
      if v ~= nil then
        values[#values + 1] = tostring(v)
      end
    end
    UIManager.PageWindow(M, name)
    M.window:Show()
    M.values = values
    if texts ~= nil then
      texts.title.Text = title
      texts.first.Text = values[1] or ""
      texts.rest.Text = table.concat(values, " ", 2)
    end
    VGLog.Log(name .. " " .. table.concat(values, " "))
  end

  function M.Hide()
    UIManager.HidePage(M)
  end

  return M
end
