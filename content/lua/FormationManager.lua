-- The formation ground's view: the HUD's "Formation" button shows it in the current scene, puts each of the
-- player's officers with a troop on a land, the core on the core land, and hangs a name plate over each.
-- A tap on a troop in the view mode lands here.
FormationManager = FormationManager or {}
local M = FormationManager

local Core = "ArtResources/Models/others/Formation/Prefab/core_unit"
-- The lands troops take, in order (the core land is (2, 1)).
local Places = { { 1, 1 }, { 3, 1 }, { 2, 2 }, { 1, 2 }, { 3, 2 }, { 2, 0 } }

local function logic()
  if GameThread == nil then
    return nil
  end
  return GameThread.m_iCurrentLogic
end

function M.Ground()
  local l = logic()
  if l == nil then
    return nil
  end
  local ok, g = pcall(function() return l.formationManager end)
  if ok then
    return g
  end
  return nil
end

-- The army base prototypes' ids, in order, so each officer leads a kind in turn.
local function armies()
  local ids = {}
  for id, _ in CityInfoIns.DirArmyProtoBase:Pairs() do
    ids[#ids + 1] = id
  end
  table.sort(ids)
  return ids
end

local function plate(ground, x, y)
  VGResource.LoadGameObjectAsync("ArtResources/Models/others/Formation/Prefab/formation_details", function(template, ev)
    if template == nil or ground == nil or not ground.isShow then
      return
    end
    local go = Vorn.Engine.GameObject.Instantiate(template)
    ground:SetOfficerUIDetails(x, y, go)
  end, {})
end

function M.Fill()
  local ground = M.Ground()
  if ground == nil then
    return
  end
  ground:SetCenterLand(Core, 1)
  plate(ground, 2, 1)
  local kinds = armies()
  local officers = {}
  for id, o in CityInfoIns.DirOfficerList:Pairs() do
    officers[#officers + 1] = o
  end
  table.sort(officers, function(a, b) return tostring(a.ID) < tostring(b.ID) end)
  VGLog.Debug("FormationManager: " .. #officers .. " officers, " .. #kinds .. " troop kinds")
  -- Until the officers are known each troop kind stands on a land of its own, numbered in turn.
  local troops = #officers
  if troops == 0 then
    troops = #kinds
  end
  for i = 1, troops do
    local at = Places[i]
    if at == nil or #kinds == 0 then
      break
    end
    local id = officers[i] ~= nil and officers[i].ID or i
    ground:SetArmyLandByPos(at[1], at[2], id, kinds[(i - 1) % #kinds + 1])
    plate(ground, at[1], at[2])
  end
  for i = troops + 1, #Places do
    ground:UnLockLandByPos(Places[i][1], Places[i][2])
  end
end

function M.Show(edit)
  local l = logic()
  if l == nil then
    return
  end
  local ok = pcall(function() l:ShowFormationGround(edit == true, function() M.Fill() end) end)
  if ok then
    UIManager.NewOpenUI("UIFormationPageMgr")
  end
end

function M.Hide()
  local l = logic()
  if l ~= nil then
    pcall(function() l:HideFormationGround() end)
  end
  UIManager.NewHideUI("UIFormationPageMgr")
end

function M.OnClickLegion(id, x, y)
  VGLog.Debug("FormationManager.OnClickLegion " .. tostring(id) .. " " .. tostring(x) .. " " .. tostring(y))
  UIFormationPageMgr.SetInfo("Legion " .. tostring(id) .. " at (" .. tostring(x) .. ", " .. tostring(y) .. ")")
end
