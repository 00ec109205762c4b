-- The guide's second section; the sample scripts only log the step the invasion cut-scene ends on.
GuideSection2 = GuideSection2 or {}

function GuideSection2.Guide208()
  VGLog.Debug("GuideSection2.Guide208")
end

return GuideSection2
