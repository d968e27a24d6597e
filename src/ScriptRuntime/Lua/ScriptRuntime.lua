-- The runtime's own script half, run once by LuaVm.Start: engine value types, the beat events and the
-- coroutine helpers. Returns the support table the host reads.
Mathf = require "ScriptRuntime.Mathf"
Vector2 = require "ScriptRuntime.Vector2"
Vector3 = require "ScriptRuntime.Vector3"
Vector4 = require "ScriptRuntime.Vector4"
Quaternion = require "ScriptRuntime.Quaternion"
Color = require "ScriptRuntime.Color"
event = require "ScriptRuntime.Event"

UpdateBeat = event("UpdateBeat")
LateUpdateBeat = event("LateUpdateBeat")
FixedUpdateBeat = event("FixedUpdateBeat")

require "ScriptRuntime.Coroutine"

local update, lateUpdate, fixedUpdate = UpdateBeat, LateUpdateBeat, FixedUpdateBeat

return {
  Vector2 = Vector2,
  Vector3 = Vector3,
  Vector4 = Vector4,
  Quaternion = Quaternion,
  Color = Color,
  UpdateBeat = function(deltaTime, unscaledDeltaTime) update(deltaTime, unscaledDeltaTime) end,
  LateUpdateBeat = function() lateUpdate() end,
  FixedUpdateBeat = function(fixedDeltaTime) fixedUpdate(fixedDeltaTime) end,
}
