-- An officer's page: name and level under the quality frame, the model turning in its view over the page's
-- backdrop, and five values as a radar chart that grows in. It shows the city's first officer, or a sample one
-- when no game is running.
local UIPackage = Vorn.Engine.UI.UIPackage
local OfficerRecord = Vorn.Game.Data.OfficerInfo

local M = {}
local content, view, show = nil, nil, nil

local RADIUS = 230
local FILL = Vector4.New(0.95, 0.72, 0.2, 1)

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
  sample.Name = "Mara Voss"
  sample.ArtRes = "officer_01"
  sample.Level = 12
  sample.Quailty = 4
  sample.Attack = 86
  sample.Defence = 64
  sample.LeaderShip = 72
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
  content:GetChild("text_level").Text = "Level " .. tostring(officer.Level)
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

function M.Open()
  UIManager.PageWindow(M, "UIOfficerInfo")
  M.window:Show()
end

function M.Hide()
  if view ~= nil then
    view:UnloadModel()
  end
  UIManager.HidePage(M)
end

return M
