-- The page of a tapped miracle: its values and Close.
return require("UI.InfoPage")("UIMiracleDetail", "Miracle")
