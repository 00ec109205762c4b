-- The first game script: run when the modules are built and again when the game thread starts. It loads the
-- page manager, the main HUD's functions, the hunt model's, the city's and the guide's, and declares the global message hook of the scripts.
require "UIManager"
require "UIMainFun"
require "CallHuntModelShow"
require "MapMenu"
require "CityManager"
require "GuidePanel"
require "GuideSection2"
require "Tools"
require "MapPages"
require "BattleSample"
require "FormationManager"
require "UI.UIFormationPageMgr"
require "JunkMainMgr"

-- The world map's noise level by distance from the own city; the sample has no noise to change.
NpcTalkMgr = NpcTalkMgr or {}
NpcTalkMgr.SetNoiseStateBySize = NpcTalkMgr.SetNoiseStateBySize or function(dis) end

-- Every message received in game comes here first; the sample scripts take the officer list and the replies to
-- their own battle requests, which the client's own handlers do not read, so those see every other message.
function HandleMessage(msg)
  if msg.MessageID == 9001 then
    local page = UIManager.pages["UIOfficerInfo"]
    if page ~= nil then
      page.OnOfficerList(msg)
    end
    return true
  end
  return BattleSample.HandleMessage(msg)
end
