-- The world map's script hooks outside the page manager: the HUD's march list hears of speed changes, and the
-- miracle's detail page opens from a tap on the miracle.
UIMainMapMarchList = UIMainMapMarchList or {}

function UIMainMapMarchList.UpdateSpeed(lineId, value, remainTime)
  VGLog.Log("UIMainMapMarchList.UpdateSpeed " .. tostring(lineId) .. " " .. tostring(value) .. " " .. tostring(remainTime))
end

MiracleDetail = MiracleDetail or {}

function MiracleDetail.OpenDetail(mapId, name)
  UIManager.NewOpenUI("UIMiracleDetail", mapId, name)
end
