-- The bridge's start-up script: value types, frame events and coroutine waits.
-- Runs once when the state starts, before the game's entry script.

require "Bridge.Vector2"
require "Bridge.Vector3"
require "Bridge.Vector4"
require "Bridge.Quaternion"
require "Bridge.Color"
require "Bridge.RectPadding"
require "Bridge.FrameEvents"
require "Bridge.Coroutine"
