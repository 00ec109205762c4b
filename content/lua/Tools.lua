-- The scripts' helpers the world map calls after each map area reply: one notice per cell record and per
-- object record, then the end of the reply. The sample scripts open no menu from a link, so there is nothing
-- to do.
Tools = Tools or {}

function Tools.CreateMapLandObject(mapId)
end

function Tools.CancelGotoLandObjectOpenMenu()
end
