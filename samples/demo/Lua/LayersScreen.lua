-- The layers screen: a row of spinning badges fanned out on an arc, a button switching the marked texts and the
-- flag between English and Chinese, and a popup shown sharp over a blurred still of the screen.
local GameMgr = Tovra.GameMgr

local LayersScreen = {}

-- What each language shows, as {kind, path, content} entries: kind 1 a text, kind 2 a sprite of the flags atlas.
local Languages = {
  en = {
    { 1, "Title", "Badges on an arc" },
    { 2, "Flag", "en" },
    { 1, "LanguageButton/Label", "中文" },
    { 1, "PopupButton/Label", "Show the popup" },
    { 1, "Popup/Panel/Message", "A sharp popup over a blurred picture of the screen" },
    { 1, "Popup/Panel/Close/Label", "Close" },
  },
  zh = {
    { 1, "Title", "弧形排列的徽章" },
    { 2, "Flag", "zh" },
    { 1, "LanguageButton/Label", "English" },
    { 1, "PopupButton/Label", "打开弹窗" },
    { 1, "Popup/Panel/Message", "模糊画面上的清晰弹窗" },
    { 1, "Popup/Panel/Close/Label", "关闭" },
  },
}

local function component(root, path, type)
  return root.Node:Find(path).SceneObject:GetComponent(type)
end

local function onClick(root, path, handler)
  component(root, path, Engine.EventTrigger):AddEntry(Engine.EventKind.PointerClick, handler)
end

-- Logs where the arc layout put each badge, once, in the first frame the screen shows (it lays out as it starts).
local function logBadges(root)
  local badges = root.Node:Find("Badges")
  local logged = false
  LateUpdateBeat:Add(function()
    if logged or not root.ActiveInHierarchy then return end
    logged = true
    for i = 0, badges.ChildCount - 1 do
      local child = badges:GetChild(i)
      local at = child.LocalPosition
      GameMgr.Log(string.format("layers: %s at %.1f, %.1f", child.SceneObject.Name, at.x, at.y))
    end
  end)
end

-- The flags atlas among the assets of its bundle (its texture and its sprites are named otherwise), or nil.
local function loadFlags()
  local assets = Tovra.ResMgr.Instance:LoadAssets("UI/Atlas/Flags.spriteatlas")
  if assets == nil then return nil end
  for i = 0, assets.Length - 1 do
    if assets[i].Name == "Flags" then return assets[i] end
  end
  return nil
end

local function wireLanguage(root)
  local atlas = loadFlags()
  if atlas == nil then
    GameMgr.LogError("the flags atlas could not be loaded")
    return
  end
  CSharpTool.SetSpriteAtlas({ atlas })
  local current = "en"
  onClick(root, "LanguageButton", function()
    current = current == "en" and "zh" or "en"
    CSharpTool.DoLan(root, Languages[current])
    GameMgr.Log("layers: language " .. current)
  end)
end

-- The popup's backdrop captures the screen as it is, without the panel; the panel comes up once the blurred
-- picture shows, so it is never part of its own background.
local function wirePopup(root)
  local popup = root.Node:Find("Popup").SceneObject
  local backdrop = root.Node:Find("Popup/Backdrop").SceneObject
  local picture = backdrop:GetComponent(Engine.RawImage)
  local panel = root.Node:Find("Popup/Panel").SceneObject
  local waiting = false
  onClick(root, "PopupButton", function()
    if waiting or popup.ActiveSelf then return end
    popup:SetActive(true)
    CSharpTool.OpenBluredScreen(backdrop, true)
    waiting = true
  end)
  onClick(root, "Popup/Panel/Close", function()
    panel:SetActive(false)
    popup:SetActive(false)
    CSharpTool.OpenBluredScreen(backdrop, false)
    GameMgr.Log("layers: popup closed")
  end)
  UpdateBeat:Add(function()
    if waiting and picture.Enabled then
      waiting = false
      panel:SetActive(true)
      GameMgr.Log("layers: popup shown over a blurred still")
    end
  end)
end

-- Builds the screen from its template and answers its root, or nil (logged) when the template is missing.
function LayersScreen.Create()
  local template = Tovra.ResMgr.Instance:LoadPrefab("UI/Layers.template", false)
  if template == nil then
    GameMgr.LogError("the layers screen template could not be loaded")
    return nil
  end
  local root = template:Instantiate()
  logBadges(root)
  wireLanguage(root)
  wirePopup(root)
  return root
end

return LayersScreen
