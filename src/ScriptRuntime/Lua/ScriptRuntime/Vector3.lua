-- Vector3 as a script table {x, y, z}; the host converts it to and from its own 3-vector.
local sqrt, acos, min, max, format = math.sqrt, math.acos, math.min, math.max, string.format
local setmetatable, rawget = setmetatable, rawget
local Clamp = require("ScriptRuntime.Mathf").Clamp

local Vector3 = {}
local getters = {}

local function new(x, y, z) return setmetatable({ x = x or 0, y = y or 0, z = z or 0 }, Vector3) end

Vector3.__index = function(t, k)
  local m = rawget(Vector3, k)
  if m ~= nil then return m end
  local g = getters[k]
  if g then return g(t) end
end

Vector3.New = new

function Vector3:Set(x, y, z) self.x, self.y, self.z = x or 0, y or 0, z or 0 return self end
function Vector3:Get() return self.x, self.y, self.z end
function Vector3:Clone() return new(self.x, self.y, self.z) end
function Vector3:SqrMagnitude() return self.x * self.x + self.y * self.y + self.z * self.z end
function Vector3:Magnitude() return sqrt(self:SqrMagnitude()) end
function Vector3:Equals(o) return self.x == o.x and self.y == o.y and self.z == o.z end

function Vector3:Normalize()
  local m = self:Magnitude()
  if m > 1e-5 then return new(self.x / m, self.y / m, self.z / m) end
  return new(0, 0, 0)
end

function Vector3:SetNormalize()
  local n = self:Normalize()
  self.x, self.y, self.z = n.x, n.y, n.z
  return self
end

function Vector3:Add(o) self.x, self.y, self.z = self.x + o.x, self.y + o.y, self.z + o.z return self end
function Vector3:Sub(o) self.x, self.y, self.z = self.x - o.x, self.y - o.y, self.z - o.z return self end
function Vector3:Mul(d) self.x, self.y, self.z = self.x * d, self.y * d, self.z * d return self end
function Vector3:Div(d) self.x, self.y, self.z = self.x / d, self.y / d, self.z / d return self end

function Vector3.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z end

function Vector3.Cross(a, b)
  return new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x)
end

function Vector3.Distance(a, b)
  local dx, dy, dz = a.x - b.x, a.y - b.y, a.z - b.z
  return sqrt(dx * dx + dy * dy + dz * dz)
end

function Vector3.Lerp(a, b, t)
  t = Clamp(t, 0, 1)
  return new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t)
end

function Vector3.Angle(a, b)
  local d = a:Magnitude() * b:Magnitude()
  if d < 1e-15 then return 0 end
  return acos(Clamp(Vector3.Dot(a, b) / d, -1, 1)) * 57.29578
end

function Vector3.Max(a, b) return new(max(a.x, b.x), max(a.y, b.y), max(a.z, b.z)) end
function Vector3.Min(a, b) return new(min(a.x, b.x), min(a.y, b.y), min(a.z, b.z)) end
function Vector3.Scale(a, b) return new(a.x * b.x, a.y * b.y, a.z * b.z) end

function Vector3.ClampMagnitude(v, length)
  local m = v:Magnitude()
  if m > length then return v * (length / m) end
  return v:Clone()
end

function Vector3.MoveTowards(current, target, maxDelta)
  local delta = target - current
  local m = delta:Magnitude()
  if m <= maxDelta or m == 0 then return target:Clone() end
  return current + delta * (maxDelta / m)
end

getters.magnitude = Vector3.Magnitude
getters.sqrMagnitude = Vector3.SqrMagnitude
getters.normalized = Vector3.Normalize

Vector3.__add = function(a, b) return new(a.x + b.x, a.y + b.y, a.z + b.z) end
Vector3.__sub = function(a, b) return new(a.x - b.x, a.y - b.y, a.z - b.z) end
Vector3.__mul = function(a, b)
  if type(a) == "number" then return new(b.x * a, b.y * a, b.z * a) end
  if type(b) == "number" then return new(a.x * b, a.y * b, a.z * b) end
  return new(a.x * b.x, a.y * b.y, a.z * b.z)
end
Vector3.__div = function(a, d) return new(a.x / d, a.y / d, a.z / d) end
Vector3.__unm = function(a) return new(-a.x, -a.y, -a.z) end
Vector3.__eq = function(a, b) return (a - b):SqrMagnitude() < 1e-10 end
Vector3.__tostring = function(v) return format("(%.2f, %.2f, %.2f)", v.x, v.y, v.z) end

local constants = {
  zero = { 0, 0, 0 }, one = { 1, 1, 1 }, up = { 0, 1, 0 }, down = { 0, -1, 0 },
  left = { -1, 0, 0 }, right = { 1, 0, 0 }, forward = { 0, 0, 1 }, back = { 0, 0, -1 },
}

setmetatable(Vector3, {
  __call = function(_, x, y, z) return new(x, y, z) end,
  __index = function(_, k)
    local c = constants[k]
    if c then return new(c[1], c[2], c[3]) end
  end,
})

return Vector3
