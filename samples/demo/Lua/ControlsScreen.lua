-- The demo's controls screen: buttons with colour tints, toggles in a group, a slider, and a scroll view of
-- 200 plain cells with a scroll bar. Every change of state is logged ("controls: ...") and shown on the
-- screen's status line.
--
-- LuaMain's screen switcher builds it through Create(); Show(root) shows it (built once, under the node root,
-- or on its own when root is nil) and Hide() hides it.
local GameMgr = Tovra.GameMgr

local ControlsScreen = {}

local CellCount = 200
local OddCell = Color.New(0.24, 0.26, 0.36, 1)
local EvenCell = Color.New(0.2, 0.22, 0.31, 1)

local screen -- the screen's top object, once built
local status -- its status line

local function report(text)
  GameMgr.Log("controls: " .. text)
  status.Text = text
end

local function component(path, class)
  return screen.Node:Find(path).SceneObject:GetComponent(class)
end

local function listenToButtons()
  for _, name in ipairs({ "Play", "Shop", "Locked" }) do
    component(name, Engine.Button).OnClick:AddListener(function() report("button " .. name .. " clicked") end)
  end
end

local function listenToToggles()
  for _, name in ipairs({ "Easy", "Normal", "Hard" }) do
    component(name, Engine.Toggle).OnValueChanged:AddListener(function(on)
      report("toggle " .. name .. (on and " on" or " off"))
    end)
  end
end

local function listenToSlider()
  local label = component("VolumeLabel", Engine.TextElement)
  component("Volume", Engine.Slider).OnValueChanged:AddListener(function(value)
    label.Text = string.format("Volume %d", value)
    report(string.format("slider %d", value))
  end)
end

-- The list reports its vertical position each frame it moves; a line is logged only when the rounded value changes.
local function fillList()
  local content = screen.Node:Find("List/Content")
  local prototype = content:Find("Cell").SceneObject
  for i = 1, CellCount do
    local cell = Engine.SceneObject.Instantiate(prototype, content)
    cell.Name = "Cell" .. i
    cell:GetComponent(Engine.Image).Color = i % 2 == 1 and OddCell or EvenCell
    cell.Node:Find("Label").SceneObject:GetComponent(Engine.TextElement).Text = "Cell " .. i
    cell:SetActive(true)
  end
  -- Lays the cells out now, so the list's first report is already its top.
  CSharpTool.CalcSize(content)
  local shown
  component("List", Engine.ScrollView).OnValueChanged:AddListener(function(position)
    local text = string.format("%.3f", position.y)
    if text ~= shown then
      shown = text
      report("list at " .. text)
    end
  end)
end

local function build(root)
  local template = Tovra.ResMgr.Instance:LoadPrefab("UI/Controls.template", false)
  if template == nil then
    GameMgr.LogError("the controls template could not be loaded")
    return false
  end
  screen = template:Instantiate(root)
  if screen == nil then
    return false
  end
  status = component("Status", Engine.TextElement)
  listenToButtons()
  listenToToggles()
  listenToSlider()
  fillList()
  return true
end

--- Shows the screen, building it the first time (under the node root when given). Answers its top object.
function ControlsScreen.Show(root)
  if screen == nil and not build(root) then
    return nil
  end
  screen:SetActive(true)
  return screen
end

--- Hides the screen; it keeps its state for the next Show.
function ControlsScreen.Hide()
  if screen ~= nil then
    screen:SetActive(false)
  end
end

--- Builds the screen on its own, for the demo's screen switcher, and answers its top object.
function ControlsScreen.Create()
  return ControlsScreen.Show(nil)
end

return ControlsScreen
