/*
 * Supplies the Lua source that sets up the script side of the binding, and builds the source of
 * small wrappers around host functions. Source runs with the error marker and returns the helper
 * table, whose functions fill metatables, run frame hooks and set up require and print. The marker
 * given to Source and to a wrapper factory must be the very value host functions return on
 * failure, as both test for it with ==. Dispatch passes the current hook and its arguments through
 * shared locals, since xpcall in Lua 5.1 forwards none, and returns hook errors as results, so one
 * failing hook doesn't stop the next.
 */
using System.Text;

namespace Vorn.Lua.Runtime;

/// <summary>
/// The Lua side of the binding. Host functions never raise: on failure they return the error marker and a
/// message, and the small Lua functions made here raise it, so a Lua error never unwinds through managed code.
/// </summary>
internal static class LuaBootstrap
{
    /// <summary>
    /// The leading = makes Lua show the rest of the name as it stands, so a position in this chunk
    /// reads [binding]:12: in messages and tracebacks. Without it Lua would take the name for
    /// source text and show it as [string "..."].
    /// </summary>
    public const string ChunkName = "=[binding]";

    /// <summary>Run with the error marker; returns the helper table.</summary>
    public const string Source = """
local E = ...
local error, type, tostring, rawget, rawset, setmetatable, pcall, xpcall, unpack =
      error, type, tostring, rawget, rawset, setmetatable, pcall, xpcall, unpack
local traceback = debug.traceback
local H = { error = error }

local function message(e)
  if type(e) == "string" then return e end
  local ok, s = pcall(tostring, e)
  if ok and type(s) == "string" then return s end
  return "(error object is a " .. type(e) .. " value)"
end

-- The message handler of every call the host makes.
function H.traceback(e)
  return traceback(message(e), 2)
end

-- Indexing that may run metamethods, for the host's walk of dotted names.
function H.index(t, k) return t[k] end
function H.setindex(t, k, v) t[k] = v end

function H.newweak() return setmetatable({}, { __mode = "v" }) end

-- Instances: methods first, then properties and fields, then the indexer of collections.
function H.instancemeta(mt, methods, getters, setters, iget, iset, name, pairsfn, nextfn)
  if pairsfn ~= nil then
    methods.Pairs = function(o)
      return nextfn, pairsfn(o)
    end
  end
  mt.__index = function(o, k)
    local m = methods[k]
    if m ~= nil then return m end
    local g = getters[k]
    if g ~= nil then
      local v, e = g(o)
      if v == E then error(e, 2) end
      return v
    end
    -- Static members are reachable through an instance too, as scripts handed an instance of a
    -- class of static operations expect.
    local st = rawget(mt, "__statics")
    if st ~= nil then
      local v = st[k]
      if v ~= nil then return v end
    end
    if iget ~= nil then
      local v, e = iget(o, k)
      if v == E then error(e, 2) end
      return v
    end
    error("'" .. tostring(k) .. "' is not a member of " .. name, 2)
  end
  mt.__newindex = function(o, k, v)
    local s = setters[k]
    if s ~= nil then
      local r, e = s(o, v)
      if r == E then error(e, 2) end
      return
    end
    if iset ~= nil then
      local r, e = iset(o, k, v)
      if r == E then error(e, 2) end
      return
    end
    if methods[k] ~= nil or getters[k] ~= nil then
      error("'" .. tostring(k) .. "' of " .. name .. " cannot be set", 2)
    end
    error("'" .. tostring(k) .. "' is not a member of " .. name, 2)
  end
  local count = getters.Count
  if count ~= nil and pairsfn ~= nil then
    mt.__len = function(o)
      local v, e = count(o)
      if v == E then error(e, 2) end
      return v
    end
  end
  mt.__tostring = methods.ToString
  mt.__call = methods.Invoke
  mt.__metatable = name
  return mt
end

-- Type tables: static properties and fields through the metatable; other keys behave as in a plain table.
function H.typemeta(t, getters, setters, name)
  return setmetatable(t, {
    __index = function(_, k)
      local g = getters[k]
      if g ~= nil then
        local v, e = g()
        if v == E then error(e, 2) end
        return v
      end
      return nil
    end,
    __newindex = function(_, k, v)
      local s = setters[k]
      if s ~= nil then
        local r, e = s(v)
        if r == E then error(e, 2) end
        return
      end
      if getters[k] ~= nil then
        error("'" .. tostring(k) .. "' of " .. name .. " cannot be set", 2)
      end
      rawset(t, k, v)
    end,
  })
end

-- 64-bit integers above 2^53 live in userdata with this metatable.
function H.int64(mt, ops)
  mt.__add = ops.Add
  mt.__sub = ops.Subtract
  mt.__mul = ops.Multiply
  mt.__div = ops.Divide
  mt.__mod = ops.Modulo
  mt.__unm = ops.Negate
  mt.__eq = ops.Equal
  mt.__lt = ops.Less
  mt.__le = ops.LessOrEqual
  mt.__tostring = ops.ToText
  mt.__concat = ops.Concat
  mt.__metatable = "int64"
  return {
    new = ops.New, tostring = ops.ToText, tonumber = ops.ToNumber,
    compare = ops.Compare, isint64 = ops.IsInt64,
  }
end

-- Per-frame events. A hook added during a dispatch runs from the next frame; a removed one stops at once.
local lists = { update = {}, late = {}, fixed = {} }
local depth = 0
local current, arg1, arg2

local function run()
  local h = current
  if h.self ~= nil then h.fn(h.self, arg1, arg2) else h.fn(arg1, arg2) end
end

local function compact(list)
  local j = 0
  for i = 1, #list do
    local h = list[i]
    if h.live then j = j + 1; list[j] = h end
  end
  for i = #list, j + 1, -1 do list[i] = nil end
  list.dirty = nil
end

local function dispatch(list, a, b)
  local errors
  depth = depth + 1
  for i = 1, #list do
    local h = list[i]
    if h.live then
      current, arg1, arg2 = h, a, b
      local ok, e = xpcall(run, H.traceback)
      if not ok then
        errors = errors or {}
        errors[#errors + 1] = e
      end
    end
  end
  current, arg1, arg2 = nil, nil, nil
  depth = depth - 1
  if depth == 0 and list.dirty then compact(list) end
  if errors then return unpack(errors) end
end

local function add(list, fn, self)
  if type(fn) ~= "function" then error("a function is expected, got " .. type(fn), 3) end
  for i = 1, #list do
    local h = list[i]
    if h.live and h.fn == fn and h.self == self then return end
  end
  list[#list + 1] = { fn = fn, self = self, live = true }
end

local function remove(list, fn, self)
  for i = 1, #list do
    local h = list[i]
    if h.live and h.fn == fn and h.self == self then
      h.live = false
      list.dirty = true
      if depth == 0 then compact(list) end
      return
    end
  end
end

local function live(list)
  local n = 0
  for i = 1, #list do if list[i].live then n = n + 1 end end
  return n
end

H.frameevents = {
  AddUpdate = function(fn, self) add(lists.update, fn, self) end,
  RemoveUpdate = function(fn, self) remove(lists.update, fn, self) end,
  AddLateUpdate = function(fn, self) add(lists.late, fn, self) end,
  RemoveLateUpdate = function(fn, self) remove(lists.late, fn, self) end,
  AddFixedUpdate = function(fn, self) add(lists.fixed, fn, self) end,
  RemoveFixedUpdate = function(fn, self) remove(lists.fixed, fn, self) end,
}
function H.update(dt, unscaled) return dispatch(lists.update, dt, unscaled) end
function H.lateupdate() return dispatch(lists.late) end
function H.fixedupdate(dt) return dispatch(lists.fixed, dt) end
function H.hookcount() return live(lists.update), live(lists.late), live(lists.fixed) end

-- require: the preloaded C modules, then the host's script sources; nothing from the file system's Lua paths.
function H.loaders(search)
  package.path = ""
  package.cpath = ""
  local preload = package.loaders[1]
  package.loaders = { preload, search }
end

-- print: each value through tostring (so __tostring applies), then to the host's log.
function H.print(write)
  local select, concat = select, table.concat
  print = function(...)
    local n = select("#", ...)
    local parts = {}
    for i = 1, n do parts[i] = tostring((select(i, ...))) end
    write(concat(parts, "\t"))
  end
end

return H
""";

    /// <summary>
    /// Source of a factory that wraps a host function f: arity -1 takes varargs; results 0, 1 or -1 (any number).
    /// The wrapper turns the host's error marker into a Lua error raised at the script's call site.
    /// </summary>
    public static string WrapperFactory(int arity, int results)
    {
        // The text is a chunk to be run with three values: the host function, the error marker and
        // Lua's error. They become upvalues of the wrapper it returns, so the wrapper still raises
        // correctly if a script later replaces the global error. Each run of the chunk makes a
        // separate wrapper.
        var sb = new StringBuilder("local f, E, error = ...\n");
        if (results < 0)
        {
            // A helper function is needed to test the first result and still pass on an unknown
            // number of them without building a table. The level is 3 because the wrapper calls
            // check as a tail call, which Lua 5.1 still counts as a level: 1 is check, 2 the lost
            // wrapper frame, 3 the script's call site. The parentheses in (...) keep just the
            // first value after the marker, the message. As r is returned by name, a host function
            // with no results gives the script one nil.
            sb.Append("local function check(r, ...)\n  if r == E then error((...), 3) end\n  return r, ...\nend\n");
            // This form takes varargs whatever the arity, so the arity argument has no effect when
            // results is negative. The call to f stands last in the argument list, which lets all
            // its results through to check.
            sb.Append("return function(...) return check(f(...)) end\n");
            return sb.ToString();
        }
        // Arity 2 gives "a1, a2", arity 0 gives an empty list and a negative arity gives "...".
        // With a fixed arity the host function receives exactly that many arguments: missing ones
        // arrive as nil and extra ones are dropped in the wrapper.
        var args = arity < 0 ? "..." : string.Join(", ", Enumerable.Range(1, arity).Select(i => "a" + i));
        sb.Append("return function(").Append(args).Append(")\n");
        // Both results are fetched even when the script gets none, because a failure shows only in
        // the first one and its message is in the second.
        sb.Append("  local r, e = f(").Append(args).Append(")\n");
        // Comparing with the marker, not with nil or false, leaves those two free as ordinary
        // results. The level is 2 here because the wrapper calls error itself: 1 is the wrapper, 2
        // the script line that called it.
        sb.Append("  if r == E then error(e, 2) end\n");
        // For arity 2 and one result the finished wrapper is: function(a1, a2) local r, e = f(a1,
        // a2) if r == E then error(e, 2) end return r end. With results 0 the return is left out,
        // so the script gets no value at all.
        if (results == 1)
        {
            sb.Append("  return r\n");
        }
        sb.Append("end\n");
        return sb.ToString();
    }
}
