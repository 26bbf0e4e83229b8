local Vector4, new = require("Bridge.ValueType").define("Vector4", { "x", "y", "z", "w" })

function Vector4.get_zero() return new(0, 0, 0, 0) end
function Vector4.get_one() return new(1, 1, 1, 1) end

return Vector4
