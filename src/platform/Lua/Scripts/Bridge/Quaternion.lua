local sin, cos, asin, atan2, rad, deg = math.sin, math.cos, math.asin, math.atan2, math.rad, math.deg
local Quaternion, new = require("Bridge.ValueType").define("Quaternion", { "x", "y", "z", "w" })

function Quaternion.New(x, y, z, w) return new(x, y, z, w or 1) end
function Quaternion.get_identity() return new(0, 0, 0, 1) end

-- Rotation by Euler angles in degrees, applied z, then x, then y.
function Quaternion.Euler(x, y, z)
  if type(x) == "table" then x, y, z = x.x, x.y, x.z end
  local hx, hy, hz = rad(x) * 0.5, rad(y) * 0.5, rad(z) * 0.5
  local sx, cx, sy, cy, sz, cz = sin(hx), cos(hx), sin(hy), cos(hy), sin(hz), cos(hz)
  return new(
    cy * sx * cz + sy * cx * sz,
    sy * cx * cz - cy * sx * sz,
    cy * cx * sz - sy * sx * cz,
    cy * cx * cz + sy * sx * sz)
end

function Quaternion.AngleAxis(angle, axis)
  local n = axis:Normalized()
  local h = rad(angle) * 0.5
  local s = sin(h)
  return new(n.x * s, n.y * s, n.z * s, cos(h))
end

-- Hamilton product; with a Vector3 on the right, the rotated vector.
Quaternion.__mul = function(a, b)
  if getmetatable(b) == Quaternion then
    return new(
      a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
      a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
      a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
      a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z)
  end
  local u = Vector3.New(a.x, a.y, a.z)
  local t = Vector3.Cross(u, b) * 2
  return b + t * a.w + Vector3.Cross(u, t)
end

function Quaternion:Inverse() return new(-self.x, -self.y, -self.z, self.w) end

function Quaternion:ToEulerAngles()
  local x, y, z, w = self.x, self.y, self.z, self.w
  local sinX = 2 * (w * x - y * z)
  local ex = math.abs(sinX) >= 1 and (sinX > 0 and 90 or -90) or deg(asin(sinX))
  local ey = deg(atan2(2 * (w * y + x * z), 1 - 2 * (x * x + y * y)))
  local ez = deg(atan2(2 * (w * z + x * y), 1 - 2 * (x * x + z * z)))
  return Vector3.New(ex % 360, ey % 360, ez % 360)
end
Quaternion.get_eulerAngles = Quaternion.ToEulerAngles

return Quaternion
