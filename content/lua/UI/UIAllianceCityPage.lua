-- The page of a tapped alliance city: its values and Close.
return require("UI.InfoPage")("UIAllianceCityPage", "Alliance city")
