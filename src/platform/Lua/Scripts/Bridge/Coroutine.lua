-- Waits for Lua coroutines, resumed by the frame events:
--   coroutine.start(fn, ...)  starts fn as a coroutine and answers it
--   coroutine.wait(seconds)   waits for that much scaled time
--   coroutine.step(frames)    waits that many frames (1 when omitted)
--   coroutine.waitop(op)      waits until a host asynchronous operation reports IsDone
--   coroutine.stop(co)        stops a waiting coroutine
local create, resume, running, yield, status = coroutine.create, coroutine.resume, coroutine.running, coroutine.yield, coroutine.status
local error, traceback = error, debug.traceback
local report = require "Bridge.Report"

local waiting = {}  -- coroutine -> { seconds = n } | { frames = n } | { op = op }

-- Answers nil, or the failed coroutine's error with its traceback.
local function continue(co, ...)
  local ok, err = resume(co, ...)
  if ok then return nil end
  waiting[co] = nil
  return traceback(co, err)
end

-- The first run belongs to the caller, so its error is raised there.
function coroutine.start(fn, ...)
  local co = create(fn)
  local err = continue(co, ...)
  if err ~= nil then error(err, 0) end
  return co
end

local function wait_for(condition)
  local co = running()
  if co == nil then error("coroutine waits are only possible inside a coroutine", 2) end
  waiting[co] = condition
  return yield()
end

function coroutine.wait(seconds) return wait_for({ seconds = seconds }) end
function coroutine.step(frames) return wait_for({ frames = frames or 1 }) end
function coroutine.waitop(op) return wait_for({ op = op }) end

function coroutine.stop(co) waiting[co] = nil end

-- The list of due coroutines is kept between frames (a nested tick takes a fresh one).
local spare = {}

local function tick(deltaTime)
  local due, n = spare or {}, 0
  spare = nil
  for co, w in pairs(waiting) do
    local ready
    if w.seconds ~= nil then
      w.seconds = w.seconds - deltaTime
      ready = w.seconds <= 0
    elseif w.frames ~= nil then
      w.frames = w.frames - 1
      ready = w.frames <= 0
    else
      ready = w.op == nil or w.op.IsDone
    end
    if ready then n = n + 1 due[n] = co end
  end
  -- Each resume is isolated: a failing coroutine is reported and the others still run.
  for i = 1, n do
    local co = due[i]
    due[i] = nil
    if waiting[co] ~= nil then
      waiting[co] = nil
      if status(co) == "suspended" then
        local err = continue(co)
        if err ~= nil then report("coroutine failed: " .. tostring(err)) end
      end
    end
  end
  spare = due
end

UpdateBeat:Add(tick)
