local Color, new = require("Bridge.ValueType").define("Color", { "r", "g", "b", "a" })

-- Colours default to opaque.
function Color.New(r, g, b, a) return new(r, g, b, a or 1) end

function Color.get_white() return new(1, 1, 1, 1) end
function Color.get_black() return new(0, 0, 0, 1) end
function Color.get_clear() return new(0, 0, 0, 0) end
function Color.get_red() return new(1, 0, 0, 1) end
function Color.get_green() return new(0, 1, 0, 1) end
function Color.get_blue() return new(0, 0, 1, 1) end
function Color.get_yellow() return new(1, 0.92156863, 0.015686275, 1) end
function Color.get_gray() return new(0.5, 0.5, 0.5, 1) end
function Color.get_grey() return new(0.5, 0.5, 0.5, 1) end

return Color
