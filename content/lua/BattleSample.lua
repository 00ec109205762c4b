-- The sample's battle buttons: "Report" asks the server for a battle report (17004: int index; the reply
-- carries its status and the compressed record) and replays it; "Hunt" attacks a monster (8007: int monster
-- cell), whose result (22003) the client replays as a hunt and then hands to UIManager.HandleHuntReslut.
BattleSample = BattleSample or {}
local M = BattleSample

M.REPORT = 17004
M.HUNT = 8007
M.HuntCell = 12345

local function send(id, value)
  if GameThread == nil then
    return
  end
  local msg = Vorn.Net.CNetMessage.New()
  msg.MessageID = id
  msg.SessionID = 0
  msg:AddInt(value)
  GameThread:SendMessage(msg)
end

function M.Report(index)
  send(M.REPORT, index or 0)
end

function M.Hunt()
  send(M.HUNT, M.HuntCell)
end

-- The side avatars of the battle page: the sample has no portraits, so every side with a key shows one icon.
Tools = Tools or {}
Tools.LoadHead = Tools.LoadHead or function(spa)
  if spa == nil or spa == "" then
    return nil
  end
  return "pkg://battle/head_sample"
end

-- The report's reply: status 0 carries the record, which the battle scene replays.
function M.HandleMessage(msg)
  if msg.MessageID == M.REPORT then
    local record = msg:ReadCompressedString()
    if GameThread ~= nil and record ~= nil and record ~= "" then
      GameThread:BattleReplay(record)
    end
    return true
  end
  if msg.MessageID == M.HUNT then
    return true
  end
  return false
end

-- The hunt's rewards: the message stands on the reward count, then (item, count) pairs. OK goes back to the map.
function UIManager.HandleHuntReslut(msg)
  local n = msg:ReadInt()
  local lines = {}
  M.LastRewards = {}
  for i = 1, n do
    local item, count = msg:ReadInt(), msg:ReadInt()
    M.LastRewards[#M.LastRewards + 1] = { item = item, count = count }
    lines[#lines + 1] = "Item " .. item .. " x" .. count
  end
  VGLog.Log("hunt rewards: " .. table.concat(lines, ", "))
  Vorn.Game.UI.UIMessageBox.ShowError("Hunt won", table.concat(lines, "\n"), false, function()
    if GameThread ~= nil then
      GameThread:SwitchMap()
    end
  end, nil)
end

return M
