-- Call counts and inclusive times per Lua function, measured with a debug hook.
--   local p = require "Bridge.Profiler"  p:start()  ...  p:stop()  print(p:report())
-- Each Lua thread has its own stack of open calls. Errors and tail calls leave frames without a
-- return event, so the stack is brought back in line with the real one at every event: a call
-- closes the frames above its caller, a return closes the frames above the returning function, and
-- a call that comes straight from the host closes all of its thread's frames.
local getinfo, sethook, clock, running = debug.getinfo, debug.sethook, os.clock, coroutine.running
local format, sort, concat = string.format, table.sort, table.concat

local MAIN = {}  -- key of the main thread's stack (coroutine.running() answers nil there)

local Profiler = { stats = {}, stacks = setmetatable({}, { __mode = "k" }), running = false }

local function key_of(info)
  return format("%s:%d %s", info.short_src, info.linedefined, info.name or "?")
end

local function stack_of_running()
  local co = running() or MAIN
  local stack = Profiler.stacks[co]
  if stack == nil then stack = {} Profiler.stacks[co] = stack end
  return stack
end

-- Closes the frames above position n, timing them up to now.
local function close_above(stack, n, now)
  local stats = Profiler.stats
  for i = #stack, n + 1, -1 do
    local frame = stack[i]
    stack[i] = nil
    local s = stats[frame.key]
    if s == nil then s = { calls = 0, time = 0 } stats[frame.key] = s end
    s.calls = s.calls + 1
    s.time = s.time + (now - frame.start)
  end
end

-- The position of the innermost open frame of fn, or nil.
local function find(stack, fn)
  for i = #stack, 1, -1 do
    if stack[i].func == fn then return i end
  end
  return nil
end

local function hook(event)
  local info = getinfo(2, "Snf")
  if info == nil or info.what == "C" then return end
  local now = clock()
  local stack = stack_of_running()
  if event == "call" then
    local caller = getinfo(3, "f")
    if caller == nil then
      close_above(stack, 0, now)
    else
      local at = find(stack, caller.func)
      if at ~= nil then close_above(stack, at, now) end
    end
    stack[#stack + 1] = { key = key_of(info), func = info.func, start = now }
  else
    local at = find(stack, info.func)
    if at ~= nil then close_above(stack, at - 1, now) end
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
  self.stacks = setmetatable({}, { __mode = "k" })
end

function Profiler:clear()
  self.stats = {}
  self.stacks = setmetatable({}, { __mode = "k" })
end

-- The open calls of the calling thread, the call of depth itself included while profiling.
function Profiler:depth()
  local stack = self.stacks[running() or MAIN]
  return stack and #stack or 0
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
