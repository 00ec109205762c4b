-- An officer's page: name and level under the quality frame, the model turning in its view over the page's
-- backdrop, and five values as a radar chart that grows in. It shows the city's first officer, or a sample one
-- when no game is running.
local UIPackage = Vorn.Engine.UI.UIPackage
local OfficerRecord = Vorn.Game.Data.OfficerInfo

local M = {}
local content, view, show = nil, nil, nil

local RADIUS = 230
local FILL = Vector4.New(0.95, 0.72, 0.2, 1)
local LABELS = { "Attack", "Defence", "Leadership", "Level", "Quality" }

-- The model of an officer's art name.
local function modelPath(art)
  return "ArtResources/Models/" .. art .. "/Prefab/" .. art
end

-- The first officer of the city's records; a sample officer without a game.
function M.FirstOfficer()
  local city = CityInfoIns or Vorn.Game.Data.CityInfo.Instance
  if city ~= nil then
    for _, officer in city.DirOfficerList:Pairs() do
      return officer
    end
  end
  local sample = OfficerRecord.New()
  sample.Name = "Sample officer"
  sample.ArtRes = "officer_01"
  sample.Level = 10
  sample.Quailty = 3
  sample.Attack = 50
  sample.Defence = 50
  sample.LeaderShip = 50
  return sample
end

-- Five values from 0 to 1: attack, defence and leadership out of 100, the level out of 20, the quality out of 5.
local function values(o)
  local function part(v, max)
    return math.max(0.08, math.min(1, (tonumber(v) or 0) / max))
  end
  return { part(o.Attack, 100), part(o.Defence, 100), part(o.LeaderShip, 100), part(o.Level, 20), part(o.Quailty, 5) }
end

local function drawRadar(target, k)
  local radar = content:GetChild("radar")
  local scaled = {}
  for i, v in ipairs(target) do
    scaled[i] = v * k
  end
  Radar.Draw(radar, RADIUS, FILL, 0.8, scaled)
end

function M.Fill(officer)
  if content == nil or officer == nil then
    return
  end
  content:GetChild("text_name").Text = officer.Name or ""
  content:GetChild("text_rank").Text = tostring(officer.Level)
  content:GetChild("text_level").Text = "Level " .. tostring(officer.Level) .. ", quality " .. tostring(officer.Quailty)
  local shown = { officer.Attack, officer.Defence, officer.LeaderShip, officer.Level, officer.Quailty }
  for i, name in ipairs(LABELS) do
    content:GetChild("label_" .. (i - 1)).Text = name .. " " .. tostring(shown[i])
  end
  content:GetChild("quality").Url = UITools.GetColorByQuality(officer.Quailty) or ""
  view:LoadModel(modelPath(officer.ArtRes or "officer_01"))
  view:StartRotate(2)
  local target = values(officer)
  drawRadar(target, 0)
  TweenUtils.TweenFloat(0, 1, 0.8, function(k)
    drawRadar(target, k)
  end)
end

function M.OnInit(w)
  if UIPackage.GetItemURL("officer", "UIOfficerInfo") == nil then
    VGUIPackage.AddPackage("UI/officer", VGResource.LoadUI("UI/officer"))
  end
  content = UIPackage.CreateObject("officer", "UIOfficerInfo")
  if content == nil then
    return
  end
  w.ContentPane = content
  w:MakeFullScreen()
  view = RenderImage.New(content:GetChild("model"))
  view:SetBackground(content:GetChild("bg"))
  show = VTransition.Create(content:GetTransition("show"))
  content:GetChild("btn_close").OnClick:Add(function()
    M.Hide()
  end)
end

function M.OnShown(w)
  if show ~= nil then
    show:Play(nil)
  end
  M.Fill(M.FirstOfficer())
end

-- The city's officer list (message 9001): the page asks for it when it opens in a game.
M.OFFICER_LIST = 9001

-- The list's reply: a count, then per officer id, name, art, level, quality, enhanced army class, attack,
-- defence, leadership and whether in a formation. It replaces the city's officer records.
function M.OnOfficerList(msg)
  local list = CityInfoIns.DirOfficerList
  list:Clear()
  local n = msg:ReadInt()
  for _ = 1, n do
    local o = OfficerRecord.New()
    o.ID = msg:ReadLong()
    o.Name = msg:ReadString()
    o.ArtRes = msg:ReadString()
    o.Level = msg:ReadInt()
    o.Quailty = msg:ReadInt()
    o.EnhanceArmyType = msg:ReadByte()
    o.Attack = msg:ReadInt()
    o.Defence = msg:ReadInt()
    o.LeaderShip = msg:ReadInt()
    o.InFormation = msg:ReadByte()
    list:Add(o.ID, o)
  end
  if M.window ~= nil and M.window.IsShowing then
    M.Fill(M.FirstOfficer())
  end
end

function M.Open()
  UIManager.PageWindow(M, "UIOfficerInfo")
  M.window:Show()
  if GameThread ~= nil then
    local msg = Vorn.Net.CNetMessage.New()
    msg.MessageID = M.OFFICER_LIST
    GameThread:SendMessage(msg)
  end
end

function M.Hide()
  if view ~= nil then
    view:UnloadModel()
  end
  UIManager.HidePage(M)
end

return M
