-- Quaternion as a script table {x, y, z, w}. Euler angles are degrees applied Z, then X, then Y, like the engine.
local sin, cos, asin, atan2, acos, sqrt, abs, min, format = math.sin, math.cos, math.asin, math.atan2, math.acos, math.sqrt, math.abs, math.min, string.format
local setmetatable, rawget = setmetatable, rawget
local Mathf = require "ScriptRuntime.Mathf"
local Vector3 = require "ScriptRuntime.Vector3"
local Deg2Rad, Rad2Deg, Clamp = Mathf.Deg2Rad, Mathf.Rad2Deg, Mathf.Clamp

local Quaternion = {}
local getters = {}

local function new(x, y, z, w) return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 1 }, Quaternion) end

Quaternion.__index = function(t, k)
  local m = rawget(Quaternion, k)
  if m ~= nil then return m end
  local g = getters[k]
  if g then return g(t) end
end

Quaternion.New = new

local function multiply(a, b)
  return new(
    a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
    a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
    a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
    a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z)
end

local function rotate(q, v)
  local x, y, z = q.x * 2, q.y * 2, q.z * 2
  local xx, yy, zz = q.x * x, q.y * y, q.z * z
  local xy, xz, yz = q.x * y, q.x * z, q.y * z
  local wx, wy, wz = q.w * x, q.w * y, q.w * z
  return Vector3.New(
    (1 - (yy + zz)) * v.x + (xy - wz) * v.y + (xz + wy) * v.z,
    (xy + wz) * v.x + (1 - (xx + zz)) * v.y + (yz - wx) * v.z,
    (xz - wy) * v.x + (yz + wx) * v.y + (1 - (xx + yy)) * v.z)
end

function Quaternion:Set(x, y, z, w) self.x, self.y, self.z, self.w = x or 0, y or 0, z or 0, w or 1 return self end
function Quaternion:Get() return self.x, self.y, self.z, self.w end
function Quaternion:Clone() return new(self.x, self.y, self.z, self.w) end
function Quaternion.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w end

function Quaternion:Normalize()
  local n = sqrt(Quaternion.Dot(self, self))
  if n < 1e-10 then return new(0, 0, 0, 1) end
  return new(self.x / n, self.y / n, self.z / n, self.w / n)
end

function Quaternion:Inverse() return new(-self.x, -self.y, -self.z, self.w) end

function Quaternion.AngleAxis(angle, axis)
  local n = axis:Normalize()
  local half = angle * Deg2Rad * 0.5
  local s = sin(half)
  return new(n.x * s, n.y * s, n.z * s, cos(half))
end

function Quaternion.Euler(x, y, z)
  if type(x) == "table" then x, y, z = x.x, x.y, x.z end
  local hx, hy, hz = x * Deg2Rad * 0.5, y * Deg2Rad * 0.5, z * Deg2Rad * 0.5
  local qx = new(sin(hx), 0, 0, cos(hx))
  local qy = new(0, sin(hy), 0, cos(hy))
  local qz = new(0, 0, sin(hz), cos(hz))
  return multiply(multiply(qy, qx), qz)
end

local function wrap360(a)
  a = a % 360
  if a < 0 then a = a + 360 end
  return a
end

function Quaternion:ToEulerAngles()
  local x, y, z, w = self.x, self.y, self.z, self.w
  local pitch = asin(Clamp(2 * (w * x - y * z), -1, 1))
  local yaw = atan2(2 * (w * y + x * z), 1 - 2 * (x * x + y * y))
  local roll = atan2(2 * (w * z + x * y), 1 - 2 * (x * x + z * z))
  return Vector3.New(wrap360(pitch * Rad2Deg), wrap360(yaw * Rad2Deg), wrap360(roll * Rad2Deg))
end

function Quaternion.Angle(a, b)
  local d = min(abs(Quaternion.Dot(a, b)), 1)
  return acos(d) * 2 * Rad2Deg
end

function Quaternion.Lerp(a, b, t)
  t = Clamp(t, 0, 1)
  local s = Quaternion.Dot(a, b) < 0 and -1 or 1
  return new(a.x + (b.x * s - a.x) * t, a.y + (b.y * s - a.y) * t, a.z + (b.z * s - a.z) * t, a.w + (b.w * s - a.w) * t):Normalize()
end

function Quaternion.Slerp(a, b, t)
  t = Clamp(t, 0, 1)
  local d = Quaternion.Dot(a, b)
  local s = 1
  if d < 0 then d, s = -d, -1 end
  if d > 0.9995 then return Quaternion.Lerp(a, b, t) end
  local theta = acos(d)
  local wa, wb = sin((1 - t) * theta) / sin(theta), sin(t * theta) / sin(theta) * s
  return new(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb)
end

getters.eulerAngles = Quaternion.ToEulerAngles
getters.normalized = Quaternion.Normalize

Quaternion.__mul = function(a, b)
  if getmetatable(b) == Vector3 then return rotate(a, b) end
  return multiply(a, b)
end
Quaternion.__eq = function(a, b) return Quaternion.Dot(a, b) > 0.999999 end
Quaternion.__tostring = function(q) return format("(%.3f, %.3f, %.3f, %.3f)", q.x, q.y, q.z, q.w) end

setmetatable(Quaternion, {
  __call = function(_, x, y, z, w) return new(x, y, z, w) end,
  __index = function(_, k)
    if k == "identity" then return new(0, 0, 0, 1) end
  end,
})

return Quaternion
