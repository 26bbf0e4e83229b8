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
function App:OnMisc(array) logEvent("OnMisc", array[0]) end

GameMgr.SetAppTable(App)

local function show(templatePath, what)
  local template = Tovra.ResMgr.Instance:LoadPrefab(templatePath, false)
  if template == nil then
    GameMgr.LogError("the " .. what .. " template could not be loaded")
    return nil
  end
  return template:Instantiate()
end

-- The UI showcase: nested canvases with their own sorting orders, sliced images, a masked scroll area, a grid.
local showcase = show("UI/Showcase.template", "UI showcase")
-- The text demo: Latin, Chinese and mixed text, alignments, wrapping, best fit, rich-text colours, an
-- outlined gradient title and an input field. It covers the lower part of the showcase; a tap on the
-- upper half of the screen shows or hides it.
local textDemo = show("UI/TextDemo.template", "text demo")
local showingText = true

local clickScreen = App.ClickScreen
function App:ClickScreen(position)
  clickScreen(self, position)
  if textDemo == nil or position.y < Engine.Engine.Current.Application.ScreenHeight / 2 then return end
  showingText = not showingText
  textDemo:SetActive(showingText)
end
