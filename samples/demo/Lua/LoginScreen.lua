-- The login screen: a name field limited by display width, a login button, help buttons, a stack of windows and
-- a list of friends whose scroll bar fades in while it moves. The buttons shrink under the finger and hand their
-- click sound to the app table, which passes the messages on to OnMisc here: the screen plays the sound and shows
-- the help texts. Each window is a Lua table bound to its object, which hears the object's life events; every
-- event and message is logged ("login: ...").
local GameMgr = Tovra.GameMgr

local LoginScreen = {}

local FriendCount = 30
-- Each window opened over another sits this far down and to the right of it.
local StackStep = Vector3.New(40, -40, 0)

local HelpTexts = {
  [1] = "Up to 12 letters, or 6 wide characters.",
  [2] = "More opens a window over this one.",
}

local screen, status, sound

local function report(text)
  GameMgr.Log("login: " .. text)
  CSharpTool.SetText(status, text)
end

-- The windows, the topmost last.
local stack = {}

-- A window of the stack: its table hears the events of its object.
local Window = {}
Window.__index = Window

function Window:Awake(obj) report("window " .. self.title .. " Awake") end

function Window:Start(obj) report("window " .. self.title .. " Start") end

-- Its Close button asks for this; only the topmost window can be reached, so it is the one closed.
function Window:CloseUi(obj)
  report("window " .. self.title .. " CloseUi")
  table.remove(stack)
  Engine.EngineObject.Destroy(obj)
end

function Window:OnDestroy(obj) report("window " .. self.title .. " OnDestroy") end

local openWindow

local function buildWindow(title, body)
  local prototype = screen.Node:Find("Window")
  local obj = CSharpTool.NewGameObject5(prototype.SceneObject, screen.Node:Find("Windows"))
  obj.Name = title .. "Window"
  obj.Node.LocalPosition = StackStep * #stack
  CSharpTool.SetText(CSharpTool.Find(obj, "Panel/Title"), title)
  CSharpTool.SetText(CSharpTool.Find(obj, "Panel/Body"), body)
  CSharpTool.SetBtnClick(CSharpTool.Find(obj, "Panel/More"), function()
    openWindow("Details " .. (#stack + 1), "Window " .. (#stack + 1) .. " of the stack.")
  end, 2)
  return obj
end

openWindow = function(title, body)
  local obj = buildWindow(title, body)
  stack[#stack + 1] = Tovra.LuaComponent.Add(obj, setmetatable({ title = title }, Window))
  CSharpTool.ShowObject(obj, true)
end

local function login()
  local name = CSharpTool.GetInputText(screen.Node:Find("Name"))
  if name == "" then
    report("type a name first")
    return
  end
  report("logged in as " .. name)
  openWindow("Welcome", "Welcome, " .. name .. "!")
end

local function fillFriends()
  local content = screen.Node:Find("List/Content")
  local prototype = content:Find("Friend").SceneObject
  for i = 1, FriendCount do
    local friend = CSharpTool.NewGameObject5(prototype, content)
    friend.Name = "Friend" .. i
    CSharpTool.SetText(CSharpTool.Find(friend, "Label"), "Friend " .. i)
    CSharpTool.SetBtnClick(friend, function() report("friend " .. i .. " chosen") end, 2)
    CSharpTool.ShowObject(friend, true)
  end
  CSharpTool.CalcSize(content)
  local shown
  screen.Node:Find("List").SceneObject:GetComponent(Engine.ScrollView).OnValueChanged:AddListener(function(position)
    local text = string.format("%.2f", position.y)
    if text ~= shown then
      shown = text
      GameMgr.Log("login: list at " .. text)
    end
  end)
end

-- The messages of the screen's components, as the app table hears them.
function LoginScreen.OnMisc(array)
  local kind = array[0]
  if kind == "ClickAudio" then
    sound:PlayOneShot(array[1])
  elseif kind == "ShowHelp" or kind == "ShowBtnHelp" then
    report("help " .. array[1] .. ": " .. (HelpTexts[array[1]] or "none"))
  end
end

-- Builds the screen from its template and answers its root, or nil (logged) when the template is missing.
function LoginScreen.Create()
  local template = Tovra.ResMgr.Instance:LoadPrefab("UI/Login.template", false)
  if template == nil then
    GameMgr.LogError("the login screen template could not be loaded")
    return nil
  end
  screen = template:Instantiate()
  status = screen.Node:Find("Status")
  sound = screen:GetComponent(Engine.AudioSource)
  CSharpTool.SetBtnClick(screen.Node:Find("Login"), login, 2)
  fillFriends()
  return screen
end

return LoginScreen
