-- The Lua half of the host boundary, compiled when a state is created.
-- Host callbacks never raise: on failure they return FAIL followed by the message and a flag that asks for a
-- stack trace. The wrappers below turn that into error(), so every raise happens in Lua, never in a host frame.
local FAIL, GET, SET, BASE, ISCLASS, INDEXER, FOUND, SET_PARTS, SET_TEXT = ...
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

-- Lookups are made so that compiled script code follows them without a loop: members of the object's own class
-- are read directly; what a lookup found further up the base chain is remembered in the class's FOUND table
-- ({ generation, holders of members, getters, setters }), which any change to a class table makes stale.
local lookups = { 1 } -- [1]: the generation; the host bumps it when it registers members, scripts when they add some

local function found_of(c)
  local f = rawget(c, FOUND)
  if f == nil or f[1] ~= lookups[1] then
    f = { lookups[1], {}, {}, {} }
    rawset(c, FOUND, f)
  end
  return f
end

local function index_walk(obj, first, key)
  local c = first
  repeat
    local v = rawget(c, key)
    if v ~= nil then
      if c ~= first then found_of(first)[2][key] = c end
      return v
    end
    local getters = rawget(c, GET)
    if getters then
      local g = getters[key]
      if g then
        if c ~= first then found_of(first)[3][key] = g end
        return g(obj)
      end
    end
    if type(key) == "number" then
      local indexer = rawget(c, INDEXER)
      if indexer then return indexer(obj, key) end
    end
    c = rawget(c, BASE)
  until c == nil
  return nil
end

local function index(obj, key)
  local c = classof(obj)
  local v = rawget(c, key)
  if v ~= nil then return v end
  local getters = rawget(c, GET)
  if getters then
    local g = getters[key]
    if g then return g(obj) end
  end
  local f = rawget(c, FOUND)
  if f and f[1] == lookups[1] then
    local holder = f[2][key]
    if holder then
      -- the holder is asked again, so a member a script replaced there is seen at once
      v = rawget(holder, key)
      if v ~= nil then return v end
    else
      local g = f[3][key]
      if g then return g(obj) end
    end
  end
  return index_walk(obj, c, key)
end

local function newindex_walk(obj, first, key, value)
  local c = first
  repeat
    local setters = rawget(c, SET)
    if setters then
      local s = setters[key]
      if s then
        if c ~= first then found_of(first)[4][key] = s end
        return s(obj, value)
      end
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
  if type(obj) == "table" then
    lookups[1] = lookups[1] + 1
    return rawset(obj, key, value)
  end
  error("field or property " .. tostring(key) .. " does not exist", 2)
end

local function newindex(obj, key, value)
  local c = classof(obj)
  local setters = rawget(c, SET)
  if setters then
    local s = setters[key]
    if s then return s(obj, value) end
  end
  local f = rawget(c, FOUND)
  if f and f[1] == lookups[1] then
    local s = f[4][key]
    if s then return s(obj, value) end
  end
  return newindex_walk(obj, c, key, value)
end

-- Data setters: compiled code calls the host through the FFI with the object's userdata and the value's parts, and
-- never leaves compiled code. Whatever is not the plain case (a foreign object, a value of another shape, a number
-- where a text goes) takes the ordinary setter, so errors read as they always did.
local ffi = require("ffi")
local set_parts = ffi.cast("int32_t (*)(int32_t, void *, double, double, double, double)", SET_PARTS)
local set_text = ffi.cast("int32_t (*)(int32_t, void *, const char *, ptrdiff_t)", SET_TEXT)
local DONE, FAILED = 0, 2

local function host_object(obj)
  if type(obj) ~= "userdata" then return false end
  local meta = getmetatable(obj)
  return type(meta) == "table" and rawget(meta, ISCLASS) ~= nil
end

-- A value's parts by kind (number, x y, x y z, x y z w, r g b a): true and four numbers, or false.
local function number_parts(v)
  if type(v) == "number" then return true, v, 0, 0, 0 end
  return false
end
local function xy_parts(v)
  if type(v) ~= "table" then return false end
  local x, y = rawget(v, "x"), rawget(v, "y")
  if type(x) == "number" and type(y) == "number" then return true, x, y, 0, 0 end
  return false
end
local function xyz_parts(v)
  if type(v) ~= "table" then return false end
  local x, y, z = rawget(v, "x"), rawget(v, "y"), rawget(v, "z")
  if type(x) == "number" and type(y) == "number" and type(z) == "number" then return true, x, y, z, 0 end
  return false
end
local function xyzw_parts(v)
  if type(v) ~= "table" then return false end
  local x, y, z, w = rawget(v, "x"), rawget(v, "y"), rawget(v, "z"), rawget(v, "w")
  if type(x) == "number" and type(y) == "number" and type(z) == "number" and type(w) == "number" then
    return true, x, y, z, w
  end
  return false
end
local function rgba_parts(v)
  if type(v) ~= "table" then return false end
  local r, g, b, a = rawget(v, "r"), rawget(v, "g"), rawget(v, "b"), rawget(v, "a")
  if type(r) == "number" and type(g) == "number" and type(b) == "number" then
    if type(a) ~= "number" then a = 1 end
    return true, r, g, b, a
  end
  return false
end
local parts_of = { number_parts, xy_parts, xyz_parts, xyzw_parts, rgba_parts }
local TEXT = #parts_of + 1

-- The setter scripts reach for a data variable: kind as above, slow the ordinary setter (host callback id),
-- raise the host function that raises what the last failed call threw.
local function data_setter(kind, slow, id, raise)
  if kind == TEXT then
    return function(obj, v)
      if type(v) == "string" and host_object(obj) then
        local status = set_text(id, obj, v, #v)
        if status == DONE then return end
        if status == FAILED then return raise() end
      end
      return slow(obj, v)
    end
  end
  local parts = parts_of[kind]
  return function(obj, v)
    if host_object(obj) then
      local ok, a, b, c, d = parts(v)
      if ok then
        local status = set_parts(id, obj, a, b, c, d)
        if status == DONE then return end
        if status == FAILED then return raise() end
      end
    end
    return slow(obj, v)
  end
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

-- The traceback is kept in a local before it is returned: returned directly it would be a tail call, which takes the
-- handler's frame away, so that level 2 would skip the function the error happened in.
local traceback_handler = function(message)
  if type(message) == "string" then
    local traced = traceback(message, 2)
    return traced
  end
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
    local traced = traceback("error in finalizer: " .. message, 2)
    return traced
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
  -- A type keeps reading its metatable, and compiled code assumes the table never changes (the FFI forbids changing
  -- it): the type gets a copy of its own, so a finalizer added to the script's table later never reaches it.
  local next = next
  ffi.metatype = function(ct, meta)
    if type(meta) == "table" then
      local own = {}
      for k, v in next, meta do own[k] = v end
      own.__gc = guarded(own.__gc)
      meta = own
    end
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
  lookups = lookups,
  data_setter = data_setter,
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
