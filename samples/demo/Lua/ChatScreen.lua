-- The chat screen: chat lines with colour emoji inside them, and two lines a typewriter types in once the screen
-- is first shown, their colour spans coloured from their first character on. A tap on the panel finishes the line
-- being typed at once. Every step of the typing is logged, so a run shows what the typewriter showed.
local GameMgr = Tovra.GameMgr

local ChatScreen = {}

local Typed = {
  { path = "Panel/Typed1", text = "Bring the <color=#FFB040>map</color>, please" },
  { path = "Panel/Typed2", text = "And a <color=#60C0FF>torch</color>, it gets dark early" },
}

-- The index of the line being typed, nil when none is.
local typing = nil

local function objectOf(root, path)
  return root.Node:Find(path).SceneObject
end

-- Types the lines one after another from line `index` on; each logs when it is done.
local function typeFrom(root, index)
  local line = Typed[index]
  typing = line and index
  if line == nil then return end
  CSharpTool.StartPrinter(objectOf(root, line.path), line.text, 0, function()
    GameMgr.Log("chat: line " .. index .. " typed")
    typeFrom(root, index + 1)
  end)
end

-- Logs each text of the typed lines that differs from the one before it.
local function watchSteps(root)
  local shown = {}
  UpdateBeat:Add(function()
    for i, line in ipairs(Typed) do
      local text = objectOf(root, line.path):GetComponent(Engine.TextElement).Text
      if text ~= (shown[i] or "") then
        shown[i] = text
        GameMgr.Log("chat: step " .. i .. " '" .. text .. "'")
      end
    end
  end)
end

-- A tap finishes the line that is being typed; the next one then starts.
local function wireTap(root)
  objectOf(root, "Panel"):GetComponent(Engine.EventTrigger):AddEntry(Engine.EventKind.PointerClick, function()
    if typing == nil then return end
    local index = typing
    CSharpTool.StopTextPrinter(objectOf(root, Typed[index].path))
    GameMgr.Log("chat: line " .. index .. " finished by a tap")
    typeFrom(root, index + 1)
  end)
end

-- Builds the screen from its template and answers its root, or nil (logged) when the template is missing.
function ChatScreen.Create()
  local template = Tovra.ResMgr.Instance:LoadPrefab("UI/Chat.template", false)
  if template == nil then
    GameMgr.LogError("the chat screen template could not be loaded")
    return nil
  end
  local root = template:Instantiate()
  watchSteps(root)
  wireTap(root)
  -- The typing waits for the screen to show: a hidden object runs no routine.
  local started = false
  UpdateBeat:Add(function()
    if not started and root.ActiveInHierarchy then
      started = true
      typeFrom(root, 1)
    end
  end)
  return root
end

return ChatScreen
