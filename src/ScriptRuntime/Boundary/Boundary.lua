-- The Lua half of the host boundary, compiled when a state is created.
-- Host callbacks never raise: on failure they return FAIL followed by the message and a flag that asks for a
-- stack trace. The wrappers below turn that into error(), so every raise happens in Lua, never in a host frame.
local FAIL, GET, SET, BASE, ISCLASS, INDEXER = ...
local error, rawget, rawset, type, getmetatable, tostring = error, rawget, rawset, type, getmetatable, tostring
local traceback = debug.traceback

-- mode 0: the message gets the caller's position; 1: the position and the stack trace; 2: the value as it is (an
-- error that started in a script and crosses a host frame on its way out).
local function raise(message, mode)
  if mode == 2 then error(message, 0) end
  if mode == 1 then message = traceback(message, 2) end
  error(message, 2)
end

local function check(first, ...)
  if first == FAIL then return raise(...) end
  return first, ...
end

local function wrap(f)
  return function(...) return check(f(...)) end
end

-- The class a lookup starts from: an instance's metatable, or the class table itself for static members.
local function classof(obj)
  if type(obj) ~= "userdata" and rawget(obj, ISCLASS) then return obj end
  return getmetatable(obj)
end

local function index(obj, key)
  local c = classof(obj)
  repeat
    local v = rawget(c, key)
    if v ~= nil then return v end
    local getters = rawget(c, GET)
    if getters then
      local g = getters[key]
      if g then return g(obj) end
    end
    if type(key) == "number" then
      local indexer = rawget(c, INDEXER)
      if indexer then return indexer(obj, key) end
    end
    c = rawget(c, BASE)
  until c == nil
  return nil
end

local function newindex(obj, key, value)
  local c = classof(obj)
  repeat
    local setters = rawget(c, SET)
    if setters then
      local s = setters[key]
      if s then return s(obj, value) end
    end
    local getters = rawget(c, GET)
    if getters and getters[key] then
      error("field or property " .. tostring(key) .. " is read-only", 2)
    end
    if type(key) == "number" then
      local indexer = rawget(c, INDEXER)
      if indexer then return indexer(obj, key, value) end
    end
    c = rawget(c, BASE)
  until c == nil
  if type(obj) == "table" then return rawset(obj, key, value) end
  error("field or property " .. tostring(key) .. " does not exist", 2)
end

-- A readable text for an error value that is not a string: its __tostring, else its fields.
local pcall, next, format, concat = pcall, next, string.format, table.concat
local function render(value)
  if type(value) == "table" and not (getmetatable(value) or {}).__tostring then
    local parts = {}
    for k, v in next, value do
      if #parts == 16 then parts[#parts + 1] = "..." break end
      parts[#parts + 1] = tostring(k) .. "=" .. (type(v) == "string" and format("%q", v) or tostring(v))
    end
    return "{" .. concat(parts, ", ") .. "}"
  end
  return tostring(value)
end

-- A value other than a string is raised on unchanged (a script's pcall further out gets it back); its rendering
-- and traceback wait here for the host: [1] the value, [2] the text; [3] is where the host keeps the value while
-- the error crosses host frames.
local error_value = { false, false, false }

local traceback_handler = function(message)
  if type(message) == "string" then return traceback(message, 2) end
  local ok, text = pcall(render, message)
  error_value[1] = message
  error_value[2] = traceback(ok and text or "(error object is a " .. type(message) .. " value)", 2)
  return message
end

-- Walks a dotted name from the global table; metamethods may run, so the host calls this protected.
local function lookup(name)
  local v = _G
  for part in name:gmatch("[^%.]+") do
    if type(v) ~= "table" and type(v) ~= "userdata" then return nil end
    v = v[part]
    if v == nil then return nil end
  end
  return v
end

-- 64-bit integers cross as LuaJIT's int64_t / uint64_t values; the host writes and reads their payload.
local ffi = require("ffi")
local int64, uint64, istype = ffi.typeof("int64_t"), ffi.typeof("uint64_t"), ffi.istype
local function new_long() return int64() end
local function new_ulong() return uint64() end
local function long_kind(v)
  if istype(int64, v) then return 1 end
  if istype(uint64, v) then return 2 end
  return 0
end

-- Scripts compile text only, as the host does: byte code is never loaded.
do
  local raw_load = load
  load = function(chunk, chunkname, _, env) return raw_load(chunk, chunkname, "t", env) end
  loadstring = function(text, chunkname) return raw_load(text, chunkname, "t") end
end

-- print writes one line to the engine log through log(text).
local function install_print(log)
  local select, concat = select, table.concat
  print = function(...)
    local parts = {}
    for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
    log(concat(parts, "\t"))
  end
end

local static_meta = { __index = index, __newindex = newindex }

-- Script finalizers run protected. A collection step can start inside any allocation, including one a host frame
-- makes, where a raise would end the process; an error in a finalizer is reported through report(text) instead.
local function install_finalizers(report)
  local xpcall, setmetatable, raw_newproxy = xpcall, setmetatable, newproxy
  local function on_error(message)
    if type(message) ~= "string" then message = "(error object is a " .. type(message) .. " value)" end
    return traceback("error in finalizer: " .. message, 2)
  end
  local function guarded(finalizer)
    if finalizer == nil then return nil end
    return function(...)
      local ok, message = xpcall(finalizer, on_error, ...)
      if not ok then report(message) end
    end
  end
  -- A metatable made by newproxy(true) is seen through a stand-in: every write lands in the real one, __gc guarded.
  newproxy = function(arg)
    if arg ~= true then return raw_newproxy(arg) end
    local proxy = raw_newproxy(true)
    local real = getmetatable(proxy)
    real.__metatable = setmetatable({}, {
      __index = real,
      __newindex = function(_, key, value)
        if key == "__gc" then value = guarded(value) end
        rawset(real, key, value)
      end,
    })
    return proxy
  end
  local raw_gc, raw_metatype = ffi.gc, ffi.metatype
  ffi.gc = function(cdata, finalizer) return raw_gc(cdata, guarded(finalizer)) end
  ffi.metatype = function(ct, meta)
    if type(meta) == "table" then rawset(meta, "__gc", guarded(rawget(meta, "__gc"))) end
    return raw_metatype(ct, meta)
  end
  local raw_setmetatable = debug.setmetatable
  debug.setmetatable = function(value, meta)
    if type(meta) == "table" and type(value) == "userdata" then rawset(meta, "__gc", guarded(rawget(meta, "__gc"))) end
    return raw_setmetatable(value, meta)
  end
end

-- Routes require, dofile and loadfile through the host's script loader. find(name) returns the compiled chunk,
-- or nil and the list of places searched; a chunk that does not compile raises.
local function install_loader(find)
  local pcall = pcall
  package.loaders[2] = function(modname)
    local chunk, searched = find((modname:gsub("%.", "/")))
    if chunk then return chunk end
    return "\n\t" .. searched
  end
  dofile = function(name)
    local chunk, searched = find(name)
    if not chunk then error(searched, 2) end
    return chunk()
  end
  loadfile = function(name)
    local ok, chunk, searched = pcall(find, name)
    if not ok then return nil, chunk end
    return chunk, searched
  end
end

return {
  wrap = wrap,
  index = index,
  newindex = newindex,
  static_meta = static_meta,
  traceback = traceback_handler,
  error_value = error_value,
  lookup = lookup,
  gc = collectgarbage,
  install_loader = install_loader,
  install_print = install_print,
  install_finalizers = install_finalizers,
  new_long = new_long,
  new_ulong = new_ulong,
  long_kind = long_kind,
}
