-- Waits for Lua coroutines, resumed by the frame events:
--   coroutine.start(fn, ...)  starts fn as a coroutine and answers it
--   coroutine.wait(seconds)   waits for that much scaled time
--   coroutine.step(frames)    waits that many frames (1 when omitted)
--   coroutine.waitop(op)      waits until a host asynchronous operation reports IsDone
--   coroutine.stop(co)        stops a waiting coroutine
local create, resume, running, yield, status = coroutine.create, coroutine.resume, coroutine.running, coroutine.yield, coroutine.status
local error, traceback = error, debug.traceback

local waiting = {}  -- coroutine -> { seconds = n } | { frames = n } | { op = op }

local function continue(co, ...)
  local ok, err = resume(co, ...)
  if not ok then
    waiting[co] = nil
    error(traceback(co, err), 0)
  end
end

function coroutine.start(fn, ...)
  local co = create(fn)
  continue(co, ...)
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

local function tick(deltaTime)
  local due = {}
  for co, w in pairs(waiting) do
    if w.seconds ~= nil then
      w.seconds = w.seconds - deltaTime
      if w.seconds <= 0 then due[#due + 1] = co end
    elseif w.frames ~= nil then
      w.frames = w.frames - 1
      if w.frames <= 0 then due[#due + 1] = co end
    elseif w.op == nil or w.op.IsDone then
      due[#due + 1] = co
    end
  end
  for _, co in ipairs(due) do
    if waiting[co] ~= nil then
      waiting[co] = nil
      if status(co) == "suspended" then continue(co) end
    end
  end
end

UpdateBeat:Add(tick)
