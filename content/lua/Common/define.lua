-- The first game script: run when the modules are built and again when the game thread starts. It loads the
-- page manager, the main HUD's functions, the hunt model's, the city's and the guide's, and declares the global message hook of the scripts.
require "UIManager"
require "UIMainFun"
require "CallHuntModelShow"
require "MapMenu"
require "CityManager"
require "GuidePanel"
require "GuideSection2"
require "FormationManager"
require "UI.UIFormationPageMgr"
require "JunkMainMgr"

-- The world map's noise level by distance from the own city; the sample has no noise to change.
NpcTalkMgr = NpcTalkMgr or {}
NpcTalkMgr.SetNoiseStateBySize = NpcTalkMgr.SetNoiseStateBySize or function(dis) end

-- Every message received in game comes here first; the sample scripts take none, so the client's own
-- handlers see them all.
function HandleMessage(msg)
  return false
end
