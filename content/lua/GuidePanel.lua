-- The guide's mask over the city; the sample scripts have no guide and only log the call.
GuidePanel = GuidePanel or {}

function GuidePanel.ShowMask()
  VGLog.Debug("GuidePanel.ShowMask")
end

return GuidePanel
