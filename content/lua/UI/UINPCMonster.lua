-- The page of a tapped monster: its values and Close.
return require("UI.InfoPage")("UINPCMonster", "Monster")
