-- Scalar helpers shared by the value types.
local floor, abs, max = math.floor, math.abs, math.max

local Mathf = {
  Deg2Rad = math.pi / 180,
  Rad2Deg = 180 / math.pi,
  Epsilon = 1.401298e-45,
  PI = math.pi,
  Infinity = math.huge,
}

function Mathf.Clamp(value, low, high)
  if value < low then return low end
  if value > high then return high end
  return value
end

function Mathf.Clamp01(value) return Mathf.Clamp(value, 0, 1) end

function Mathf.Lerp(a, b, t) return a + (b - a) * Mathf.Clamp01(t) end

function Mathf.LerpUnclamped(a, b, t) return a + (b - a) * t end

function Mathf.Sign(value) return value >= 0 and 1 or -1 end

function Mathf.Round(value) return floor(value + 0.5) end

function Mathf.Approximately(a, b)
  return abs(b - a) < max(1e-6 * max(abs(a), abs(b)), 1.1754944e-38 * 8)
end

function Mathf.Repeat(t, length) return t - floor(t / length) * length end

return Mathf
