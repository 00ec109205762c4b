-- The formation page: a small panel over the formation ground with the last choice and a button back to the
-- scene. The ground calls its functions when the player taps lands (CheckFuncPanel, SetUpOfficer,
-- ShowFuncPanel, SetUpCore); the sample only notes the choice.
UIFormationPageMgr = UIFormationPageMgr or {}
local M = UIFormationPageMgr
local content = nil

function M.OnInit(w)
  CityManager.EnsurePackage()
  content = UIManager.PageContent(w, "city", "formation_page", 40, 40)
  if content == nil then
    return
  end
  content:GetChild("btn_back").OnClick:Add(function()
    FormationManager.Hide()
  end)
end

function M.SetInfo(text)
  if content ~= nil then
    content:GetChild("text_info").Text = text
  end
end

function M.CheckFuncPanel()
end

function M.SetUpOfficer(x, y)
  M.SetInfo("Free land (" .. tostring(x) .. ", " .. tostring(y) .. ")")
end

function M.ShowFuncPanel(x, y, id)
  if id == nil then
    M.SetInfo("Core at (" .. tostring(x) .. ", " .. tostring(y) .. ")")
  else
    M.SetInfo("Officer " .. tostring(id) .. " at (" .. tostring(x) .. ", " .. tostring(y) .. ")")
  end
end

function M.SetUpCore()
  M.SetInfo("Set up a core")
end

UIManager.PlainPage(M, "UIFormationPageMgr")

return M
