-- The hunt model shown in the city; a scene switch asks it to go. The sample scripts show none.
CallHuntModelShow = CallHuntModelShow or {}

function CallHuntModelShow.DestroyHuntGo()
end

function CallHuntModelShow.OnClickHuntInCity()
  VGLog.Debug("CallHuntModelShow.OnClickHuntInCity")
end
