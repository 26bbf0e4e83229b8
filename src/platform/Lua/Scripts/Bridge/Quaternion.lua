local sin, cos, asin, acos, atan2, rad, deg = math.sin, math.cos, math.asin, math.acos, math.atan2, math.rad, math.deg
local sqrt, abs, min, max = math.sqrt, math.abs, math.min, math.max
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

-- Angles in degrees (0..360) that Euler turns back into this rotation. At a pitch of ±90° only the
-- difference of yaw and roll is defined: the roll is 0 and the yaw carries the whole turn.
function Quaternion:ToEulerAngles()
  local x, y, z, w = self.x, self.y, self.z, self.w
  local sinX = 2 * (w * x - y * z)
  local ex, ey, ez
  if abs(sinX) > 0.9999995 then
    ex = sinX > 0 and 90 or -90
    ey = deg(atan2(2 * (w * y - x * z), 1 - 2 * (y * y + z * z)))
    ez = 0
  else
    ex = deg(asin(sinX))
    ey = deg(atan2(2 * (w * y + x * z), 1 - 2 * (x * x + y * y)))
    ez = deg(atan2(2 * (w * z + x * y), 1 - 2 * (x * x + z * z)))
  end
  return Vector3.New(ex % 360, ey % 360, ez % 360)
end
Quaternion.get_eulerAngles = Quaternion.ToEulerAngles


-- Spherical interpolation along the shorter arc; t is not clamped.
function Quaternion.SlerpUnclamped(a, b, t)
  local d = Quaternion.Dot(a, b)
  local sign = 1
  if d < 0 then d, sign = -d, -1 end
  local wa, wb
  if d > 0.9995 then
    wa, wb = 1 - t, t
  else
    local angle = acos(d)
    local s = sin(angle)
    wa, wb = sin((1 - t) * angle) / s, sin(t * angle) / s
  end
  wb = wb * sign
  return new(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb):Normalize()
end

function Quaternion.Slerp(a, b, t) return Quaternion.SlerpUnclamped(a, b, min(max(t, 0), 1)) end

-- The angle in degrees of the smallest rotation that turns a into b.
function Quaternion.Angle(a, b)
  local d = min(abs(Quaternion.Dot(a, b)), 1)
  if d > 1 - 1e-7 then return 0 end
  return deg(acos(d) * 2)
end

-- The smallest rotation that turns the direction from into the direction to.
function Quaternion.FromToRotation(from, to)
  local a, b = from:Normalized(), to:Normalized()
  if a:SqrMagnitude() < 0.5 or b:SqrMagnitude() < 0.5 then return new(0, 0, 0, 1) end
  local d = Vector3.Dot(a, b)
  if d < -0.999999 then
    local axis = Vector3.Orthogonal(a)
    return new(axis.x, axis.y, axis.z, 0)
  end
  local c = Vector3.Cross(a, b)
  return new(c.x, c.y, c.z, 1 + d):Normalize()
end

-- The rotation of a matrix whose columns are the unit axes right, up and forward.
local function fromAxes(r, u, f)
  local m00, m01, m02 = r.x, u.x, f.x
  local m10, m11, m12 = r.y, u.y, f.y
  local m20, m21, m22 = r.z, u.z, f.z
  local trace = m00 + m11 + m22
  if trace > 0 then
    local s = sqrt(trace + 1) * 2
    return new((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, s / 4)
  elseif m00 > m11 and m00 > m22 then
    local s = sqrt(1 + m00 - m11 - m22) * 2
    return new(s / 4, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s)
  elseif m11 > m22 then
    local s = sqrt(1 + m11 - m00 - m22) * 2
    return new((m01 + m10) / s, s / 4, (m12 + m21) / s, (m02 - m20) / s)
  end
  local s = sqrt(1 + m22 - m00 - m11) * 2
  return new((m02 + m20) / s, (m12 + m21) / s, s / 4, (m10 - m01) / s)
end

-- The rotation that looks along forward with its up as close to upwards (default up) as it can be.
-- A zero forward gives the identity; an upwards along forward, the smallest turn to forward.
function Quaternion.LookRotation(forward, upwards)
  local f = forward:Normalized()
  if f:SqrMagnitude() < 0.5 then return new(0, 0, 0, 1) end
  local r = Vector3.Cross(upwards or Vector3.up, f)
  if r:SqrMagnitude() < 1e-12 then return Quaternion.FromToRotation(Vector3.forward, f) end
  r:Normalize()
  return fromAxes(r, Vector3.Cross(f, r), f)
end

return Quaternion
