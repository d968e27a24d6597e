-- Events with handlers (a function, optionally with a self value passed first). Firing runs the handlers present
-- when it started; a handler removed meanwhile is skipped. Each handler runs protected, so one failing handler
-- does not starve the others; the first error is raised once all have run.
local setmetatable, xpcall, error, traceback = setmetatable, xpcall, error, debug.traceback

local Event = {}
Event.__index = Event

local function event(name)
  return setmetatable({ name = name, handlers = {} }, Event)
end

function Event:Add(func, obj)
  local handler = { func = func, obj = obj }
  self.handlers[#self.handlers + 1] = handler
  return handler
end

function Event:Remove(func, obj)
  for _, handler in ipairs(self.handlers) do
    if not handler.removed and handler.func == func and handler.obj == obj then
      handler.removed = true
      self.dirty = true
      return true
    end
  end
  return false
end

function Event:RemoveHandle(handler)
  handler.removed = true
  self.dirty = true
end

function Event:Count()
  local n = 0
  for _, handler in ipairs(self.handlers) do
    if not handler.removed then n = n + 1 end
  end
  return n
end

function Event:Clear()
  for _, handler in ipairs(self.handlers) do handler.removed = true end
  self.handlers = {}
end

local function compact(self)
  local kept = {}
  for _, handler in ipairs(self.handlers) do
    if not handler.removed then kept[#kept + 1] = handler end
  end
  self.handlers = kept
  self.dirty = false
end

Event.__call = function(self, ...)
  local handlers = self.handlers
  local firstError
  for i = 1, #handlers do
    local handler = handlers[i]
    if not handler.removed then
      local ok, err
      if handler.obj ~= nil then
        ok, err = xpcall(handler.func, traceback, handler.obj, ...)
      else
        ok, err = xpcall(handler.func, traceback, ...)
      end
      if not ok and firstError == nil then firstError = err end
    end
  end
  if self.dirty then compact(self) end
  if firstError ~= nil then error(self.name .. ": " .. tostring(firstError), 0) end
end

return event
