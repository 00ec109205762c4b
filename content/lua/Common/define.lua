-- The first game script: run when the modules are built and again when the game thread starts. It loads the
-- page manager, the main HUD's functions and the hunt model's, and declares the global message hook of the scripts.
require "UIManager"
require "UIMainFun"
require "CallHuntModelShow"
require "MapMenu"
require "BattleSample"

-- The world map's noise level by distance from the own city; the sample has no noise to change.
NpcTalkMgr = NpcTalkMgr or {}
NpcTalkMgr.SetNoiseStateBySize = NpcTalkMgr.SetNoiseStateBySize or function(dis) end

-- Every message received in game comes here first; the sample scripts take only the replies to their own
-- battle requests, so the client's own handlers see all others.
function HandleMessage(msg)
  return BattleSample.HandleMessage(msg)
end
