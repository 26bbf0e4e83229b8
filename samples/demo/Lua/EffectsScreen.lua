-- The effects screen: a badge pulsing by its clip animation, a tap area that bursts sparks and plays a click
-- sound, and a popup shown over a blurred capture of the screen as it was when the popup was asked for.
local GameMgr = Tovra.GameMgr

local EffectsScreen = {}

-- The blur's standard deviation, in screen pixels of the capture.
local BlurWidth = 8

local function component(root, path, type)
  return root.Node:Find(path).SceneObject:GetComponent(type)
end

local function onClick(root, path, handler)
  component(root, path, Engine.EventTrigger):AddEntry(Engine.EventKind.PointerClick, handler)
end

-- A tap bursts the sparks anew (the particles of an earlier burst live on) and plays the click from its start.
local function wireBurst(root)
  local sparks = component(root, "BurstArea/Sparks", Engine.ParticleSystem)
  local sound = component(root, "BurstArea", Engine.AudioSource)
  local time = Engine.Engine.Current.Time
  local sounding, startFrame = false, 0
  onClick(root, "BurstArea", function()
    sparks:Stop(false)
    sparks:Play()
    sound:Play()
    sounding, startFrame = sound.IsPlaying, time.FrameCount
    GameMgr.Log("effects: sparks burst, click sound playing " .. tostring(sounding))
  end)
  -- After the frame's per-frame steps, so the sound's end is seen in the frame it comes.
  LateUpdateBeat:Add(function()
    if sounding and not sound.IsPlaying then
      sounding = false
      GameMgr.Log("effects: click sound ended after " .. (time.FrameCount - startFrame) .. " frames")
    end
  end)
end

-- The popup waits for the capture it asked for: the frame is captured as shown, without the popup, and the
-- popup comes up over the blurred picture once the capture holds it.
local function wirePopup(root)
  local popup = root.Node:Find("Popup").SceneObject
  local backdrop = component(root, "Popup/Backdrop", Engine.RawImage)
  local blur = Engine.ImageBlur.CreateMaterial(BlurWidth)
  local capture, waitingFor
  onClick(root, "PopupButton", function()
    if waitingFor ~= nil then return end
    local app = Engine.Engine.Current.Application
    if capture == nil or capture.Width ~= app.ScreenWidth or capture.Height ~= app.ScreenHeight then
      if capture ~= nil then Engine.EngineObject.Destroy(capture) end
      capture = Engine.RenderTexture.New(app.ScreenWidth, app.ScreenHeight, "EffectsCapture")
    end
    waitingFor = capture.Version + 1
    capture:CaptureFrame(blur)
  end)
  onClick(root, "Popup/Panel/Close", function()
    popup:SetActive(false)
    GameMgr.Log("effects: popup closed")
  end)
  UpdateBeat:Add(function()
    if waitingFor ~= nil and capture.Version >= waitingFor then
      waitingFor = nil
      backdrop.Texture = capture.Texture
      popup:SetActive(true)
      GameMgr.Log("effects: popup shown over a blurred capture")
    end
  end)
end

-- Builds the screen from its template and answers its root, or nil (logged) when the template is missing.
function EffectsScreen.Create()
  local template = Tovra.ResMgr.Instance:LoadPrefab("UI/Effects.template", false)
  if template == nil then
    GameMgr.LogError("the effects screen template could not be loaded")
    return nil
  end
  local root = template:Instantiate()
  wireBurst(root)
  wirePopup(root)
  return root
end

return EffectsScreen
