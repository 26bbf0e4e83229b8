local sqrt, sin, cos, acos, min, max, abs = math.sqrt, math.sin, math.cos, math.acos, math.min, math.max, math.abs
local Vector3, new = require("Bridge.ValueType").define("Vector3", { "x", "y", "z" })

function Vector3.Cross(a, b)
  return new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x)
end

-- A unit vector at right angles to the unit vector n.
function Vector3.Orthogonal(n)
  local axis = abs(n.x) < 0.9 and new(1, 0, 0) or new(0, 1, 0)
  return Vector3.Cross(n, axis):Normalize()
end

-- The part of v along normal; zero for a zero normal.
function Vector3.Project(v, normal)
  local sqr = Vector3.Dot(normal, normal)
  if sqr < 1e-15 then return new(0, 0, 0) end
  return normal * (Vector3.Dot(v, normal) / sqr)
end

-- v mirrored by the plane through the origin with the given (unit) normal.
function Vector3.Reflect(v, normal)
  return v - normal * (2 * Vector3.Dot(normal, v))
end

-- Moves from current toward target by at most maxDelta, never past it.
function Vector3.MoveTowards(current, target, maxDelta)
  local d = target - current
  local m = d:Magnitude()
  if m <= maxDelta or m < 1e-15 then return target:Clone() end
  return current + d * (maxDelta / m)
end

function Vector3.ClampMagnitude(v, maxLength)
  local sqr = Vector3.Dot(v, v)
  if sqr <= maxLength * maxLength then return v:Clone() end
  return v * (maxLength / sqrt(sqr))
end

-- Turns a toward b through the angle between them while the length goes linearly from |a| to |b|
-- (t clamped to 0..1). Opposite vectors turn about an arbitrary perpendicular axis.
function Vector3.Slerp(a, b, t)
  t = min(max(t, 0), 1)
  local la, lb = a:Magnitude(), b:Magnitude()
  if la < 1e-15 or lb < 1e-15 then return Vector3.LerpUnclamped(a, b, t) end
  local da, db = a / la, b / lb
  local length = la + (lb - la) * t
  local angle = acos(min(max(Vector3.Dot(da, db), -1), 1))
  if angle < 1e-6 then return Vector3.LerpUnclamped(da, db, t):Normalize() * length end
  local axis = Vector3.Cross(da, db)
  if axis:SqrMagnitude() < 1e-12 then axis = Vector3.Orthogonal(da) else axis:Normalize() end
  -- Rodrigues' rotation of da about the axis it is perpendicular to.
  local phi = angle * t
  return (da * cos(phi) + Vector3.Cross(axis, da) * sin(phi)) * length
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
