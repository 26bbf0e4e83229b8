-- Per-frame events. The host's frame driver calls the globals Update and LateUpdate once per
-- frame; scripts subscribe with UpdateBeat:Add(fn, self) and LateUpdateBeat:Add(fn, self).
-- Each handler runs protected: a failing one is reported with its traceback and the others still run.
local xpcall, traceback = xpcall, debug.traceback
local report = require "Bridge.Report"

local Event = {}
Event.__index = Event

function Event.New(name)
  return setmetatable({ name = name, handlers = {}, dispatching = 0, removed = 0 }, Event)
end

function Event:Add(fn, owner)
  self.handlers[#self.handlers + 1] = { fn = fn, owner = owner }
end

-- While a call runs, a removed handler is only marked, so the call's positions stay valid; the
-- list is compacted when the outermost call ends.
function Event:Remove(fn, owner)
  local handlers = self.handlers
  for i = #handlers, 1, -1 do
    local h = handlers[i]
    if not h.removed and h.fn == fn and h.owner == owner then
      if self.dispatching > 0 then
        h.removed = true
        self.removed = self.removed + 1
      else
        table.remove(handlers, i)
      end
      return
    end
  end
end

function Event:Count() return #self.handlers - self.removed end

local function compact(self)
  local handlers, n = self.handlers, 0
  for i = 1, #handlers do
    local h = handlers[i]
    handlers[i] = nil
    if not h.removed then n = n + 1 handlers[n] = h end
  end
  self.removed = 0
end

local function on_error(message) return traceback(message, 2) end

-- Handlers added during a call run from the next call on; removed ones stop at once.
function Event:Call(...)
  local handlers = self.handlers
  self.dispatching = self.dispatching + 1
  for i = 1, #handlers do
    local h = handlers[i]
    if not h.removed then
      local ok, err
      if h.owner ~= nil then ok, err = xpcall(h.fn, on_error, h.owner, ...)
      else ok, err = xpcall(h.fn, on_error, ...) end
      if not ok then report(self.name .. " handler failed: " .. tostring(err)) end
    end
  end
  self.dispatching = self.dispatching - 1
  if self.dispatching == 0 and self.removed > 0 then compact(self) end
end

_G.Event = Event
_G.UpdateBeat = Event.New("Update")
_G.LateUpdateBeat = Event.New("LateUpdate")

function _G.Update(deltaTime, unscaledDeltaTime)
  UpdateBeat:Call(deltaTime, unscaledDeltaTime)
end

function _G.LateUpdate()
  LateUpdateBeat:Call()
end

return Event
