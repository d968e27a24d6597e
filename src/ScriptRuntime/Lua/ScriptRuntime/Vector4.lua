-- Vector4 as a script table {x, y, z, w}.
local sqrt, format = math.sqrt, string.format
local setmetatable = setmetatable

local Vector4 = {}
Vector4.__index = Vector4

local function new(x, y, z, w) return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 0 }, Vector4) end

Vector4.New = new

function Vector4:Set(x, y, z, w) self.x, self.y, self.z, self.w = x or 0, y or 0, z or 0, w or 0 return self end
function Vector4:Get() return self.x, self.y, self.z, self.w end
function Vector4:Clone() return new(self.x, self.y, self.z, self.w) end
function Vector4:SqrMagnitude() return self.x * self.x + self.y * self.y + self.z * self.z + self.w * self.w end
function Vector4:Magnitude() return sqrt(self:SqrMagnitude()) end
function Vector4.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w end

Vector4.__add = function(a, b) return new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w) end
Vector4.__sub = function(a, b) return new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w) end
Vector4.__mul = function(a, d)
  if type(a) == "number" then a, d = d, a end
  return new(a.x * d, a.y * d, a.z * d, a.w * d)
end
Vector4.__div = function(a, d) return new(a.x / d, a.y / d, a.z / d, a.w / d) end
Vector4.__unm = function(a) return new(-a.x, -a.y, -a.z, -a.w) end
Vector4.__eq = function(a, b) return (a - b):SqrMagnitude() < 1e-10 end
Vector4.__tostring = function(v) return format("(%.2f, %.2f, %.2f, %.2f)", v.x, v.y, v.z, v.w) end

setmetatable(Vector4, {
  __call = function(_, x, y, z, w) return new(x, y, z, w) end,
  __index = function(_, k)
    if k == "zero" then return new(0, 0, 0, 0) end
    if k == "one" then return new(1, 1, 1, 1) end
  end,
})

return Vector4
