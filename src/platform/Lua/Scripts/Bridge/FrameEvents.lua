-- Per-frame events. The host's frame driver calls the globals Update and LateUpdate once per
-- frame; scripts subscribe with UpdateBeat:Add(fn, self) and LateUpdateBeat:Add(fn, self).
local ipairs, remove = ipairs, table.remove

local Event = {}
Event.__index = Event

function Event.New(name) return setmetatable({ name = name, handlers = {} }, Event) end

function Event:Add(fn, owner)
  self.handlers[#self.handlers + 1] = { fn = fn, owner = owner }
end

function Event:Remove(fn, owner)
  local handlers = self.handlers
  for i = #handlers, 1, -1 do
    local h = handlers[i]
    if h.fn == fn and h.owner == owner then remove(handlers, i) return end
  end
end

function Event:Count() return #self.handlers end

-- Handlers added during a call run from the next call on; removed ones stop at once.
function Event:Call(...)
  local handlers = self.handlers
  local snapshot = { unpack(handlers) }
  for _, h in ipairs(snapshot) do
    local live = false
    for i = 1, #handlers do if handlers[i] == h then live = true break end end
    if live then
      if h.owner ~= nil then h.fn(h.owner, ...) else h.fn(...) end
    end
  end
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
