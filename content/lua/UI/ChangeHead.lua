-- The avatar page: the player's portrait, a picker of an own picture and its upload. The client's avatar
-- picker calls SetDeleteAndBorder when the picture is taken and SendChangeHeadMsg with the uploaded file's
-- name, which asks the game server to change the head (1032).
local UIPackage = Vorn.Engine.UI.UIPackage

local M = {}
ChangeHead = M
local content, border, state = nil, nil, nil

local function say(text)
  if state ~= nil then
    state.Text = text
  end
end

function M.OnInit(w)
  if UIPackage.GetItemURL("playerInfo", "ChangeHead") == nil then
    VGUIPackage.AddPackage("UI/playerInfo", VGResource.LoadUI("UI/playerInfo"))
  end
  content = UIPackage.CreateObject("playerInfo", "ChangeHead")
  if content == nil then
    return
  end
  w.ContentPane = content
  w:Center()
  PickerController.Head_Icon = content:GetChild("loader_head")
  border = content:GetChild("border")
  border.Visible = false
  state = content:GetChild("text_state")
  content:GetChild("btn_pick").OnClick:Add(function()
    if PickerController.Instance ~= nil then
      PickerController.Instance:OnPressShowPicker()
    end
  end)
  content:GetChild("btn_upload").OnClick:Add(function()
    if PickerController.Instance ~= nil then
      say("Uploading ...")
      PickerController.Instance:OnPressConfirm()
    end
  end)
  content:GetChild("btn_close").OnClick:Add(function()
    M.Hide()
  end)
end

function M.SetDeleteAndBorder()
  if border ~= nil then
    border.Visible = true
  end
  say("Picture taken: upload it as your portrait")
end

function M.SendChangeHeadMsg(fileName)
  local msg = Vorn.Net.CNetMessage.New()
  msg.MessageID = 1032
  msg.SessionID = 1
  msg:AddString(fileName)
  if GameThread ~= nil then
    GameThread:SendMessage(msg)
  end
  say("Portrait sent: " .. tostring(fileName))
end

UIManager.PlainPage(M, "ChangeHead")

return M
