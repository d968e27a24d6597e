-- Color as a script table {r, g, b, a}, components 0 to 1.
local format = string.format
local setmetatable = setmetatable
local Clamp01 = require("ScriptRuntime.Mathf").Clamp01

local Color = {}
Color.__index = Color

local function new(r, g, b, a) return setmetatable({ r = r or 0, g = g or 0, b = b or 0, a = a or 1 }, Color) end

Color.New = new

function Color:Set(r, g, b, a) self.r, self.g, self.b, self.a = r or 0, g or 0, b or 0, a or 1 return self end
function Color:Get() return self.r, self.g, self.b, self.a end
function Color:Clone() return new(self.r, self.g, self.b, self.a) end
function Color:Equals(o) return self.r == o.r and self.g == o.g and self.b == o.b and self.a == o.a end

function Color.Lerp(a, b, t)
  t = Clamp01(t)
  return new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t)
end

function Color:GrayScale() return 0.299 * self.r + 0.587 * self.g + 0.114 * self.b end

Color.__add = function(a, b) return new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a) end
Color.__sub = function(a, b) return new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a) end
Color.__mul = function(a, b)
  if type(a) == "number" then a, b = b, a end
  if type(b) == "number" then return new(a.r * b, a.g * b, a.b * b, a.a * b) end
  return new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a)
end
Color.__div = function(a, d) return new(a.r / d, a.g / d, a.b / d, a.a / d) end
Color.__eq = function(a, b) return a:Equals(b) end
Color.__tostring = function(c) return format("RGBA(%.3f, %.3f, %.3f, %.3f)", c.r, c.g, c.b, c.a) end

local constants = {
  red = { 1, 0, 0, 1 }, green = { 0, 1, 0, 1 }, blue = { 0, 0, 1, 1 }, white = { 1, 1, 1, 1 },
  black = { 0, 0, 0, 1 }, yellow = { 1, 0.92156863, 0.015686275, 1 }, cyan = { 0, 1, 1, 1 },
  magenta = { 1, 0, 1, 1 }, gray = { 0.5, 0.5, 0.5, 1 }, grey = { 0.5, 0.5, 0.5, 1 }, clear = { 0, 0, 0, 0 },
}

setmetatable(Color, {
  __call = function(_, r, g, b, a) return new(r, g, b, a) end,
  __index = function(_, k)
    local c = constants[k]
    if c then return new(c[1], c[2], c[3], c[4]) end
  end,
})

return Color
