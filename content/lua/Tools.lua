-- The scripts' helpers the world map calls after each map area reply: one notice per cell record and per
-- object record, then the end of the reply. The sample scripts open no menu from a link, so there is nothing
-- to do.
Tools = Tools or {}

function Tools.CreateMapLandObject(mapId)
end

function Tools.CancelGotoLandObjectOpenMenu()
end

-- The picture address of an alliance flag art ("flag_1" is allianceFlag/flag_1.png on the picture host).
function Tools.LoadFlagImage(flag)
  local base = UITools ~= nil and UITools.WebImageUrl() or ""
  if flag == nil or flag == "" or base == nil or base == "" then
    return nil
  end
  return base .. "allianceFlag/" .. flag .. ".png"
end

-- A march's team object is set up (or laid out again; the object is nil while it still loads).
function Tools.CreatedPawnLineTeam(lineId, team)
  VGLog.Log("Tools.CreatedPawnLineTeam " .. tostring(lineId) .. " " .. tostring(team ~= nil and team.name or nil))
end
