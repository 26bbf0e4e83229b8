-- Shared shape of the bridge's value types: plain tables with numeric fields and one metatable
-- per type. The host pushes values as such tables and reads their fields back.
local setmetatable, rawget, type, sqrt, min, max, acos = setmetatable, rawget, type, math.sqrt, math.min, math.max, math.acos
local concat, format = table.concat, string.format

local ValueType = {}

-- Defines a type named `name` with the ordered numeric `fields`; answers the class table and its
-- constructor. Members named get_x answer t.x for missing keys (instance and class properties).
function ValueType.define(name, fields)
  local class = {}
  local n = #fields

  local function new(...)
    local v, args = {}, { ... }
    for i = 1, n do v[fields[i]] = args[i] or 0 end
    return setmetatable(v, class)
  end

  local function map2(a, b, op)
    local v = {}
    for i = 1, n do local f = fields[i] v[f] = op(a[f], b[f]) end
    return setmetatable(v, class)
  end

  local function scale(a, k)
    local v = {}
    for i = 1, n do local f = fields[i] v[f] = a[f] * k end
    return setmetatable(v, class)
  end

  class.__index = function(t, k)
    local member = rawget(class, k)
    if member ~= nil then return member end
    local getter = rawget(class, "get_" .. k)
    if getter ~= nil then return getter(t) end
    return nil
  end
  class.__add = function(a, b) return map2(a, b, function(x, y) return x + y end) end
  class.__sub = function(a, b) return map2(a, b, function(x, y) return x - y end) end
  class.__mul = function(a, b)
    if type(a) == "number" then return scale(b, a) end
    if type(b) == "number" then return scale(a, b) end
    return map2(a, b, function(x, y) return x * y end)
  end
  class.__div = function(a, d) return scale(a, 1 / d) end
  class.__unm = function(a) return scale(a, -1) end
  class.__eq = function(a, b)
    for i = 1, n do local f = fields[i] if (a[f] - b[f]) ^ 2 > 1e-10 then return false end end
    return true
  end
  class.__tostring = function(v)
    local parts = {}
    for i = 1, n do parts[i] = format("%.2f", v[fields[i]]) end
    return name .. "(" .. concat(parts, ", ") .. ")"
  end

  function class.New(...) return new(...) end
  function class:Clone() return map2(self, self, function(x) return x end) end
  function class:Get()
    local out = {}
    for i = 1, n do out[i] = self[fields[i]] end
    return unpack(out, 1, n)
  end
  function class:Set(...)
    local args = { ... }
    for i = 1, n do self[fields[i]] = args[i] or 0 end
    return self
  end
  function class.Dot(a, b)
    local s = 0
    for i = 1, n do local f = fields[i] s = s + a[f] * b[f] end
    return s
  end
  function class:SqrMagnitude() return class.Dot(self, self) end
  function class:Magnitude() return sqrt(class.Dot(self, self)) end
  function class.Distance(a, b) return (a - b):Magnitude() end
  function class:Normalize()
    local m = self:Magnitude()
    for i = 1, n do local f = fields[i] self[f] = m > 1e-5 and self[f] / m or 0 end
    return self
  end
  function class:Normalized() return self:Clone():Normalize() end
  function class.LerpUnclamped(a, b, t) return map2(a, b, function(x, y) return x + (y - x) * t end) end
  function class.Lerp(a, b, t) return class.LerpUnclamped(a, b, min(max(t, 0), 1)) end
  function class.Scale(a, b) return map2(a, b, function(x, y) return x * y end) end
  -- Unsigned angle between two directions, in degrees; 0 when either is zero.
  function class.Angle(a, b)
    local d = sqrt(class.Dot(a, a) * class.Dot(b, b))
    if d < 1e-15 then return 0 end
    return acos(min(max(class.Dot(a, b) / d, -1), 1)) * 57.29577951308232
  end
  function class.Max(a, b) return map2(a, b, max) end
  function class.Min(a, b) return map2(a, b, min) end
  function class.get_magnitude(v) return v:Magnitude() end
  function class.get_sqrMagnitude(v) return v:SqrMagnitude() end
  function class.get_normalized(v) return v:Normalized() end

  setmetatable(class, {
    -- The call form is the constructor, defaults included (opaque colours, identity rotations).
    __call = function(_, ...) return class.New(...) end,
    __index = function(_, k)
      local getter = rawget(class, "get_" .. k)
      if getter ~= nil then return getter() end
    end,
  })
  _G[name] = class
  return class, new
end

return ValueType
