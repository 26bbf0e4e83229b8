local acos, min, max = math.acos, math.min, math.max
local Vector3, new = require("Bridge.ValueType").define("Vector3", { "x", "y", "z" })

function Vector3.Cross(a, b)
  return new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x)
end

function Vector3.Angle(a, b)
  local d = a:Magnitude() * b:Magnitude()
  if d < 1e-15 then return 0 end
  return acos(min(max(Vector3.Dot(a, b) / d, -1), 1)) * 57.29577951308232
end

function Vector3.get_zero() return new(0, 0, 0) end
function Vector3.get_one() return new(1, 1, 1) end
function Vector3.get_up() return new(0, 1, 0) end
function Vector3.get_down() return new(0, -1, 0) end
function Vector3.get_left() return new(-1, 0, 0) end
function Vector3.get_right() return new(1, 0, 0) end
function Vector3.get_forward() return new(0, 0, 1) end
function Vector3.get_back() return new(0, 0, -1) end

return Vector3
