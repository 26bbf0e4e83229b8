-- Space kept free inside a layout group, in whole canvas units: RectPadding(left, right, top, bottom).
local RectPadding = require("Bridge.ValueType").define("RectPadding", { "left", "right", "top", "bottom" })

function RectPadding.get_horizontal(p) return p.left + p.right end
function RectPadding.get_vertical(p) return p.top + p.bottom end

return RectPadding
