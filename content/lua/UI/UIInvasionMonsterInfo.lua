-- The page of a tapped invasion monster: its values and Close.
return require("UI.InfoPage")("UIInvasionMonsterInfo", "Invasion monster")
