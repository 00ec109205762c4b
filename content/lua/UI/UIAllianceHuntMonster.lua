-- The page of a tapped hunt monster: its values and Close.
return require("UI.InfoPage")("UIAllianceHuntMonster", "Hunt monster")
