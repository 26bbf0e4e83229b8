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

-- The UI showcase: nested canvases with their own sorting orders, sliced images, a masked scroll area, a grid.
local showcase = Tovra.ResMgr.Instance:LoadPrefab("UI/Showcase.template", false)
if showcase ~= nil then
  showcase:Instantiate()
else
  GameMgr.LogError("the UI showcase template could not be loaded")
end
