local Vector2, new = require("Bridge.ValueType").define("Vector2", { "x", "y" })

function Vector2.get_zero() return new(0, 0) end
function Vector2.get_one() return new(1, 1) end
function Vector2.get_up() return new(0, 1) end
function Vector2.get_down() return new(0, -1) end
function Vector2.get_left() return new(-1, 0) end
function Vector2.get_right() return new(1, 0) end

return Vector2
