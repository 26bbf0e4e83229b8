-- Call counts and inclusive times per Lua function, measured with a debug hook.
--   local p = require "Bridge.Profiler"  p:start()  ...  p:stop()  print(p:report())
local getinfo, sethook, clock = debug.getinfo, debug.sethook, os.clock
local format, sort, concat = string.format, table.sort, table.concat

local Profiler = { stats = {}, stack = {}, running = false }

local function key_of(info)
  return format("%s:%d %s", info.short_src, info.linedefined, info.name or "?")
end

local function hook(event)
  local info = getinfo(2, "Sn")
  if info == nil or info.what == "C" then return end
  local stack = Profiler.stack
  if event == "call" then
    stack[#stack + 1] = { key = key_of(info), start = clock() }
  elseif #stack > 0 then
    local frame = stack[#stack]
    stack[#stack] = nil
    local s = Profiler.stats[frame.key]
    if s == nil then s = { calls = 0, time = 0 } Profiler.stats[frame.key] = s end
    s.calls = s.calls + 1
    s.time = s.time + (clock() - frame.start)
  end
end

function Profiler:start()
  if self.running then return end
  self.running = true
  sethook(hook, "cr")
end

function Profiler:stop()
  if not self.running then return end
  sethook()
  self.running = false
  self.stack = {}
end

function Profiler:clear()
  self.stats = {}
  self.stack = {}
end

-- One line per function, slowest first.
function Profiler:report()
  local rows = {}
  for k, s in pairs(self.stats) do rows[#rows + 1] = { key = k, calls = s.calls, time = s.time } end
  sort(rows, function(a, b) return a.time > b.time end)
  local lines = {}
  for i, r in ipairs(rows) do lines[i] = format("%8.3f ms %8d  %s", r.time * 1000, r.calls, r.key) end
  return concat(lines, "\n")
end

return Profiler
