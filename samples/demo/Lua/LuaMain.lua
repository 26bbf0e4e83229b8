-- The demo game's entry script: run-mode switches, the app table, and a log line per event.
local GameMgr = Tovra.GameMgr

GameMgr.Log("LuaMain.lua running in frame " .. Engine.Engine.Current.Time.FrameCount ..
  ", host version " .. GameMgr.GetLocalVersion() ..
  ", platform " .. GameMgr.GetCurPlatform() .. ", language " .. GameMgr.GetSysLanguage())

GameMgr.SetInitArgs({ useEditorRes = false, useLuaCode = false, useUpdateRes = true, luaUrl = nil })

local App = {}

local function logEvent(name, value)
  GameMgr.Log("app event " .. name .. ": " .. tostring(value))
end

function App:OnNetworkChange(reachability) logEvent("OnNetworkChange", reachability) end
function App:ClickScreen(position) logEvent("ClickScreen", position) end
function App:OnSceneLoaded(sceneName) logEvent("OnSceneLoaded", sceneName) end
function App:OnApplicationFocus(hasFocus) logEvent("OnApplicationFocus", hasFocus) end
function App:OnApplicationPause(paused) logEvent("OnApplicationPause", paused) end
function App:LowMemory(text) logEvent("LowMemory", "'" .. text .. "'") end
-- Screens whose module has OnMisc(array) hear the component messages too, after the log line.
local miscListeners = {}
function App:OnMisc(array)
  local parts = {}
  for i = 0, array.Length - 1 do
    local value = array[i]
    parts[#parts + 1] = type(value) == "userdata" and value.Name or tostring(value)
  end
  logEvent("OnMisc", table.concat(parts, ", "))
  for _, listener in ipairs(miscListeners) do listener.OnMisc(array) end
end

GameMgr.SetAppTable(App)

local function show(templatePath, what)
  local template = Tovra.ResMgr.Instance:LoadPrefab(templatePath, false)
  if template == nil then
    GameMgr.LogError("the " .. what .. " template could not be loaded")
    return nil
  end
  return template:Instantiate()
end

-- The demo's screens, one tab each in this order; the first shows at start. A screen is a template shown as it
-- is, or a module whose Create() builds the screen and answers its root.
local Screens = {
  -- Nested canvases with their own sorting orders, sliced images, a masked scroll area, a grid.
  { title = "Showcase", template = "UI/Showcase.template" },
  -- Latin, Chinese and mixed text, alignments, wrapping, best fit, rich-text colours, an outlined gradient
  -- title and an input field.
  { title = "Text", template = "UI/TextDemo.template" },
  -- A clip-animated badge, a particle burst with a click sound, a popup over a blurred capture.
  { title = "Effects", module = "EffectsScreen" },
  -- Buttons with colour tints, toggles in a group, a slider, a scroll view of 200 cells with a scroll bar.
  { title = "Controls", module = "ControlsScreen" },
  -- Chat lines with colour emoji inside them, and lines a typewriter types.
  { title = "Chat", module = "ChatScreen" },
  -- A name field with a width limit, click feedback and sounds, help buttons, a window stack, a fading scroll bar.
  { title = "Login", module = "LoginScreen" },
  -- Spinning badges on an arc, a language switch of marked texts and a flag, a popup over a blurred still.
  { title = "Layers", module = "LayersScreen" },
}

local tabs = show("UI/ScreenTabs.template", "screen tabs")
local tabPrototype = tabs.Node:Find("Bar/Tab").SceneObject
local TabColor, ChosenTabColor = Color.New(0.22, 0.25, 0.36), Color.New(0.36, 0.52, 0.86)

local function showScreen(index)
  for i, screen in ipairs(Screens) do
    if screen.root ~= nil then screen.root:SetActive(i == index) end
    screen.tab.Color = i == index and ChosenTabColor or TabColor
  end
  GameMgr.Log("demo: showing the " .. Screens[index].title .. " screen")
end

for index, screen in ipairs(Screens) do
  if screen.module ~= nil then
    local module = require(screen.module)
    screen.root = module.Create()
    if module.OnMisc ~= nil then miscListeners[#miscListeners + 1] = module end
  else
    screen.root = show(screen.template, screen.title .. " screen")
  end
  local tab = Engine.SceneObject.Instantiate(tabPrototype, tabPrototype.Node.Parent)
  tab.Name = screen.title .. "Tab"
  tab.Node:Find("Label").SceneObject:GetComponent(Engine.TextElement).Text = screen.title
  tab:GetComponent(Engine.EventTrigger):AddEntry(Engine.EventKind.PointerClick, function() showScreen(index) end)
  screen.tab = tab:GetComponent(Engine.Image)
  tab:SetActive(true)
end
showScreen(1)
