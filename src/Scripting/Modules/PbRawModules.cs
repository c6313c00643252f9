/*
 * Holds a Lua chunk as text; running it returns a table with the four sub-modules and the Buffer
 * and Slice metatables. Writing goes through Buffer:pack, which picks a function from writers for
 * each format letter and appends its bytes to the buffer's data string. Reading goes through
 * Slice:unpack, which picks from readers and advances pos within the bounds first and last. Both
 * sides share int32 and the zigzag pair with conv, so the integer forms agree. Slice:enter pushes
 * the current position and bounds onto levels and narrows the view, and Slice:leave pops them to
 * resume the outer view.
 */
namespace Scripting.Modules;

/// <summary>
/// The low-level parts of "pb", in Lua: <c>pb.buffer</c> writes wire values, <c>pb.slice</c> reads them,
/// <c>pb.conv</c> converts integers to and from their wire forms, and <c>pb.io</c> reads and writes
/// binary files. None of them is on a hot path, so they stay plain Lua over <c>string.pack</c>.
/// </summary>
internal static class PbRawModules
{
    /// <summary>
    /// The raw literal passes backslashes through, so Lua itself interprets escapes such as "\1".
    /// Lua's &gt;&gt; shifts in zeros, so varint also ends for negative numbers, after ten bytes;
    /// 300 becomes AC 02, and pack("(v)", 300) gives 02 AC 02. zigzag maps -1 to 1 and 1 to 2.
    /// Buffer:pack assigns self.data only at the end, so an error leaves the buffer unchanged,
    /// whereas Slice:unpack moves pos as it reads, so values read before an error stay consumed.
    /// Slice positions are 1-based indexes into the whole data string, but error offsets count from
    /// 0. Without arguments, enter saves the position after the payload, where leave resumes.
    /// </summary>
    public const string Source = """
        local type, error, select, tostring, setmetatable, tointeger, format, char, spack, sunpack, concat =
          type, error, select, tostring, setmetatable, math.tointeger, string.format, string.char, string.pack,
          string.unpack, table.concat

        -- An integer argument: an integer, a float with an integral value, or "#" and decimal or hex digits.
        local function int(v, n, name)
          if type(v) == "string" and v:sub(1, 1) == "#" then
            local sign, digits = v:match("^#(%-?)(.+)$")
            local value = 0
            local hex = digits and digits:match("^0[xX](%x+)$")
            if hex then
              for d in hex:gmatch(".") do value = value * 16 + tonumber(d, 16) end
            elseif digits and digits:match("^%d+$") then
              for d in digits:gmatch(".") do value = value * 10 + tonumber(d) end
            else
              error(format("bad argument #%d to '%s' (integer expected, got '%s')", n, name, v), 3)
            end
            return sign == "-" and -value or value
          end
          local i = tointeger(v)
          if i == nil then error(format("bad argument #%d to '%s' (integer expected, got %s)", n, name, type(v)), 3) end
          return i
        end

        local function varint(n)
          local out = {}
          repeat
            local b = n & 0x7F
            n = n >> 7
            if n ~= 0 then b = b | 0x80 end
            out[#out + 1] = b
          until n == 0
          return char(table.unpack(out))
        end

        local function zigzag(n) return (n << 1) ~ (n < 0 and -1 or 0) end
        local function unzigzag(n) return (n >> 1) ~ -(n & 1) end
        local function int32(n) n = n & 0xFFFFFFFF if n >= 0x80000000 then n = n - 0x100000000 end return n end

        -- conv: integers and their wire forms
        local conv = {}
        function conv.encode_int32(n) return int32(int(n, 1, "encode_int32")) end
        function conv.decode_int32(n) return int32(int(n, 1, "decode_int32")) end
        function conv.encode_uint32(n) return int(n, 1, "encode_uint32") & 0xFFFFFFFF end
        function conv.decode_uint32(n) return int(n, 1, "decode_uint32") & 0xFFFFFFFF end
        function conv.encode_sint32(n) return zigzag(int32(int(n, 1, "encode_sint32"))) & 0xFFFFFFFF end
        function conv.decode_sint32(n) return unzigzag(int(n, 1, "decode_sint32") & 0xFFFFFFFF) end
        function conv.encode_sint64(n) return zigzag(int(n, 1, "encode_sint64")) end
        function conv.decode_sint64(n) return unzigzag(int(n, 1, "decode_sint64")) end
        function conv.encode_float(x) return (sunpack("<I4", spack("<f", x))) end
        function conv.decode_float(n) return (sunpack("<f", spack("<I4", int(n, 1, "decode_float") & 0xFFFFFFFF))) end
        function conv.encode_double(x) return (sunpack("<i8", spack("<d", x))) end
        function conv.decode_double(n) return (sunpack("<d", spack("<i8", int(n, 1, "decode_double")))) end

        local function hex(s)
          return (s:gsub(".", function(c) return format("%02X ", c:byte()) end):gsub(" $", ""))
        end

        -- The part i..j of s, with string.sub's positions.
        local function range(s, i, j) return s:sub(i or 1, j or -1) end

        -- buffer: wire values appended to one byte string
        local Buffer = { __name = "pb.Buffer" }
        Buffer.__index = Buffer
        Buffer.__len = function(b) return #b.data end
        Buffer.__tostring = function(b) return format("pb.Buffer: %s", b.id) end
        local buffer = { Buffer = Buffer }

        function buffer.new(...) return setmetatable({ data = "", id = tostring({}):match("0x%x+") or "" }, Buffer):reset(...) end
        function Buffer:reset(...)
          local parts = {}
          for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
          self.data = concat(parts)
          return self
        end
        function Buffer:delete() self.data = "" end
        function Buffer:result(i, j) return range(self.data, i, j) end
        function Buffer:tohex(i, j) return hex(range(self.data, i, j)) end

        local writers = {
          v = function(v, n) return varint(int(v, n, "pack")) end,
          d = function(v, n) return spack("<I4", int(v, n, "pack") & 0xFFFFFFFF) end,
          q = function(v, n) return spack("<i8", int(v, n, "pack")) end,
          s = function(v, n)
            if type(v) ~= "string" then error(format("bad argument #%d to 'pack' (string expected, got %s)", n, type(v)), 3) end
            return varint(#v) .. v
          end,
          c = function(v, n)
            if type(v) ~= "string" then error(format("bad argument #%d to 'pack' (string expected, got %s)", n, type(v)), 3) end
            return v
          end,
          b = function(v) return v and "\1" or "\0" end,
          f = function(v) return spack("<f", v) end,
          F = function(v) return spack("<d", v) end,
          i = function(v, n) return varint(int32(int(v, n, "pack"))) end,
          j = function(v, n) return varint(zigzag(int32(int(v, n, "pack"))) & 0xFFFFFFFF) end,
          u = function(v, n) return varint(int(v, n, "pack") & 0xFFFFFFFF) end,
          x = function(v, n) return spack("<I4", int(v, n, "pack") & 0xFFFFFFFF) end,
          y = function(v, n) return spack("<i4", int32(int(v, n, "pack"))) end,
          I = function(v, n) return varint(int(v, n, "pack")) end,
          J = function(v, n) return varint(zigzag(int(v, n, "pack"))) end,
          U = function(v, n) return varint(int(v, n, "pack")) end,
          X = function(v, n) return spack("<i8", int(v, n, "pack")) end,
          Y = function(v, n) return spack("<i8", int(v, n, "pack")) end,
        }

        -- "(...)" writes what is inside as one length-delimited value; "#" puts the length of
        -- everything from its argument's offset on in front of it.
        function Buffer:pack(fmt, ...)
          local arg, open = 1, {}
          local data = { self.data }
          for k in fmt:gmatch(".") do
            if k == "(" then
              open[#open + 1] = #data + 1
            elseif k == ")" then
              local from = table.remove(open) or error("unmatched ')' in format", 2)
              local body = concat(data, "", from)
              for i = #data, from, -1 do data[i] = nil end
              data[from] = varint(#body) .. body
            elseif k == "#" then
              local whole = concat(data)
              local at = int((select(arg, ...)), arg + 1, "pack")
              arg = arg + 1
              data = { whole:sub(1, at - 1), varint(#whole - at + 1), whole:sub(at) }
            elseif writers[k] then
              data[#data + 1] = writers[k]((select(arg, ...)), arg + 1)
              arg = arg + 1
            elseif k ~= " " then
              error(format("invalid formater: '%s'", k), 2)
            end
          end
          if #open > 0 then error("unmatched '(' in format", 2) end
          self.data = concat(data)
          return self
        end

        -- slice: wire values read from a view of a byte string; views nest
        local Slice = { __name = "pb.Slice" }
        Slice.__index = Slice
        Slice.__len = function(s) return s.last - s.pos + 1 end
        Slice.__tostring = function(s) return format("pb.Slice: %s", s.id) end
        local slice = { Slice = Slice }

        local function view(data, i, j)
          local n = #data
          i = i or 1
          j = j or n
          if i < 0 then i = n + i + 1 end
          if j < 0 then j = n + j + 1 end
          if i < 1 then i = 1 end
          if j > n then j = n end
          return i, j
        end

        function slice.new(data, i, j) return setmetatable({ id = tostring({}):match("0x%x+") or "" }, Slice):reset(data, i, j) end
        function Slice:reset(data, i, j)
          data = data or ""
          if getmetatable(data) == Buffer or getmetatable(data) == Slice then data = data:result() end
          if type(data) ~= "string" then error(format("bad argument #1 to 'reset' (string expected, got %s)", type(data)), 2) end
          self.data, self.levels = data, {}
          self.pos, self.last = view(data, i, j)
          self.first = self.pos
          return self
        end
        function Slice:delete() return self:reset("") end
        function Slice:result(i, j)
          if i == nil and j == nil then return self.data:sub(self.pos, self.last) end
          local view_text = self.data:sub(self.first, self.last)
          return range(view_text, i, j)
        end
        function Slice:level(n)
          if n == nil then return #self.levels + 1 end
          if n == #self.levels + 1 then return self.pos, self.first, self.last end
          local saved = self.levels[n]
          if saved then return saved[1], saved[2], saved[3] end
        end

        local function fail(s, what, at) error(format("%s at offset %d", what, at - 1), 3) end

        local function read_varint(s)
          local n, shift, pos = 0, 0, s.pos
          while true do
            if pos > s.last or shift > 63 then fail(s, "invalid varint value", s.pos) end
            local b = s.data:byte(pos)
            pos = pos + 1
            n = n | ((b & 0x7F) << shift)
            if b < 0x80 then break end
            shift = shift + 7
          end
          s.pos = pos
          return n
        end

        local function read_bytes(s, count)
          if count < 0 or s.pos + count - 1 > s.last then error(format("un-finished bytes (len %d at offset %d)", count, s.pos - 1), 3) end
          local v = s.data:sub(s.pos, s.pos + count - 1)
          s.pos = s.pos + count
          return v
        end

        function Slice:enter(i, j)
          local levels = self.levels
          if i == nil then
            local len = read_varint(self)
            local start = self.pos
            read_bytes(self, len)
            levels[#levels + 1] = { self.pos, self.first, self.last }
            self.first, self.pos, self.last = start, start, start + len - 1
          else
            levels[#levels + 1] = { self.pos, self.first, self.last }
            local size = self.last - self.first + 1
            i, j = i or 1, j or size
            if i < 0 then i = size + i + 1 end
            if j < 0 then j = size + j + 1 end
            local base = self.first - 1
            self.first, self.pos, self.last = base + i, base + i, math.min(base + j, self.last)
          end
          return self
        end
        function Slice:leave(n)
          for _ = 1, n or 1 do
            local saved = table.remove(self.levels)
            if not saved then break end
            self.pos, self.first, self.last = saved[1], saved[2], saved[3]
          end
          return self, #self.levels + 1
        end

        local readers = {
          v = read_varint,
          d = function(s) return (sunpack("<I4", read_bytes(s, 4))) end,
          q = function(s) return (sunpack("<i8", read_bytes(s, 8))) end,
          s = function(s) return read_bytes(s, read_varint(s)) end,
          b = function(s) return read_varint(s) ~= 0 end,
          f = function(s) return (sunpack("<f", read_bytes(s, 4))) end,
          F = function(s) return (sunpack("<d", read_bytes(s, 8))) end,
          i = function(s) return int32(read_varint(s)) end,
          j = function(s) return int32(unzigzag(read_varint(s) & 0xFFFFFFFF)) end,
          u = function(s) return read_varint(s) & 0xFFFFFFFF end,
          x = function(s) return (sunpack("<I4", read_bytes(s, 4))) end,
          y = function(s) return (sunpack("<i4", read_bytes(s, 4))) end,
          I = read_varint,
          J = function(s) return unzigzag(read_varint(s)) end,
          U = read_varint,
          X = function(s) return (sunpack("<i8", read_bytes(s, 8))) end,
          Y = function(s) return (sunpack("<i8", read_bytes(s, 8))) end,
        }

        -- "c" takes a count argument; "@" gives the position in the view; "*" and "+" move to a
        -- position in the view, or by an offset.
        function Slice:unpack(fmt, ...)
          local results, arg = {}, 1
          for k in fmt:gmatch(".") do
            if readers[k] then
              results[#results + 1] = readers[k](self)
            elseif k == "c" then
              results[#results + 1] = read_bytes(self, int((select(arg, ...)), arg + 1, "unpack"))
              arg = arg + 1
            elseif k == "@" then
              results[#results + 1] = self.pos - self.first + 1
            elseif k == "*" or k == "+" then
              local n = int((select(arg, ...)), arg + 1, "unpack")
              arg = arg + 1
              local to = k == "*" and self.first + n - 1 or self.pos + n
              if to < self.first or to > self.last + 1 then error(format("position %d out of the view", n), 2) end
              self.pos = to
            elseif k ~= " " then
              error(format("invalid formater: '%s'", k), 2)
            end
          end
          return table.unpack(results, 1, #results)
        end

        -- io: whole files and the standard streams, in binary
        local pbio = {}
        function pbio.read(name)
          local f, err = io.stdin, nil
          if name ~= nil then f, err = io.open(name, "rb") end
          if not f then return nil, err end
          local data = f:read("a")
          if name ~= nil then f:close() end
          return data
        end
        function pbio.write(...)
          local ok, err = io.stdout:write(...)
          if not ok then return nil, err end
          return true
        end
        function pbio.dump(name, ...)
          local f, err = io.open(name, "wb")
          if not f then return nil, err end
          local ok, werr = f:write(...)
          f:close()
          if not ok then return nil, werr end
          return true
        end

        return { buffer = buffer, slice = slice, conv = conv, io = pbio, Buffer = Buffer, Slice = Slice }
        """;
}
