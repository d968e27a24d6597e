-- Coroutine helpers over the host's waiting functions (WaitForSeconds, WaitForFixedUpdate, WaitForEndOfFrame,
-- Yield, StopCoroutine): a coroutine hands the host a resume callback and yields; the host's routine calls back.
local create, running, resume, yield, status = coroutine.create, coroutine.running, coroutine.resume, coroutine.yield, coroutine.status
local traceback, error = debug.traceback, error

-- The host routine each waiting coroutine currently waits on, so it can be stopped.
local waiting = setmetatable({}, { __mode = "k" })

local function step(co, ...)
  waiting[co] = nil
  local ok, err = resume(co, ...)
  if not ok then error(traceback(co, err), 0) end
end

local function current(co)
  co = co or running()
  if co == nil then error("not inside a coroutine", 3) end
  return co
end

function coroutine.start(f, ...)
  local co = create(f)
  step(co, ...)
  return co
end

function coroutine.wait(seconds, co)
  co = current(co)
  waiting[co] = WaitForSeconds(seconds, function() step(co) end)
  return yield()
end

function coroutine.step(frames, co)
  co = current(co)
  for _ = 1, frames or 1 do
    waiting[co] = Yield(nil, function() step(co) end)
    yield()
  end
end

function coroutine.waitforfixedupdate(co)
  co = current(co)
  waiting[co] = WaitForFixedUpdate(function() step(co) end)
  return yield()
end

function coroutine.waitforendofframe(co)
  co = current(co)
  waiting[co] = WaitForEndOfFrame(function() step(co) end)
  return yield()
end

-- Waits until a host asynchronous operation (or anything the host's routines can wait on) is done.
function coroutine.www(operation, co)
  co = current(co)
  waiting[co] = Yield(operation, function() step(co) end)
  return yield()
end

function coroutine.stop(co)
  local routine = waiting[co]
  if routine ~= nil then
    waiting[co] = nil
    StopCoroutine(routine)
  end
end

function coroutine.isdead(co) return status(co) == "dead" end
