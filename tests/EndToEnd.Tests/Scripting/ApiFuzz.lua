-- Calls every member of FUZZ_MEMBERS (read from docs/scripting-api.md by the test) with hostile arguments, each call
-- under pcall, a type a frame, then quits. Prints "FUZZ type T" and "FUZZ member M" before each, "FUZZ dotnet <member>: <message>"
-- for an error that speaks C#'s words, "FUZZ escaped <message>" for an error that got past the calls' pcall, and
-- "FUZZ done calls=<n> types=<n> dotnet=<n> escaped=<n>" at the end. FUZZ_SKIP names members not called, FUZZ_ONLY
-- (when set) the Lua patterns of the types to fuzz; FUZZ_FRAMES_PER_TYPE frames pass between types.
local E = CS.Engine
local V2, V3 = CS.System.Numerics.Vector2, CS.System.Numerics.Vector3
local pcall, tostring, type, select = pcall, tostring, type, select

for _, name in ipairs({ "StartCanvas", "UpdateScreen" }) do
    local o = E.SceneObject.Find(name)
    if o then o:SetActive(false) end
end

-- Texts of the runtime and the base library; a script should hear the binding's or the shell's words instead.
local DOTNET = {
    "Object reference not set", "Index was outside the bounds", "Index was out of range", "Value to add was out of range",
    "(Parameter '", "Actual value was", "Specified argument was out of the range", "Value cannot be null",
    "Arithmetic operation resulted in an overflow", "Input string was not in a correct format", "Unable to cast object",
    "Exception of type '", "Nullable object must have a value", "Attempted to divide by zero", "Sequence contains",
    "Collection was modified", "Destination array was not long enough", "Non-negative number required",
    "Offset and length were out of bounds", "   at System.", "System.Private.CoreLib",
}

local calls, dotnet, escaped, typesDone = 0, 0, 0, 0
local reported = {}

local function isDotnet(message)
    for i = 1, #DOTNET do
        if string.find(message, DOTNET[i], 1, true) then return true end
    end
    return false
end

local current -- the member being called, for reports
local function call(f, ...)
    calls = calls + 1
    local ok, err = pcall(f, ...)
    if not ok then
        local message = tostring(err)
        if isDotnet(message) and not reported[current] then
            reported[current] = true
            dotnet = dotnet + 1
            print("FUZZ dotnet " .. current .. ": " .. message:sub(1, 300):gsub("\n", " | "))
        end
    end
end

local function resolve(path)
    local ok, v = pcall(function()
        local t = CS
        for part in string.gmatch(path, "[^.]+") do t = t[part] end
        return t
    end)
    return ok and v or nil
end

-- ---------- values ----------

local huge = string.rep("\255x", 1 << 19)
local dead = E.SceneObject("fuzz dead", true)
local deadImage = dead:AddComponent(E.UI.Image)
E.EngineObject.Destroy(dead)

local HOSTILE = {
    n = 0,
    nil, false, 0, -1, math.maxinteger, math.mininteger, 2147483647, 2 ^ 31, -(2 ^ 31) - 1, 2 ^ 53, 0 / 0, math.huge, -math.huge,
    1e-300, 0.5, "", huge, "\0", "é中\u{10FFFF}", {}, { 1, {}, "x" }, function() end,
    V3(0, 0, 0), E.Color(1, 0, 0, 1), dead, deadImage, E.SceneObject,
}
HOSTILE.n = 27

local TEXTURE = E.Texture2D(4, 4)

-- A fresh set of live objects for each type, under its holder, so a member that destroys one spoils nothing after it.
-- Object parameters in even positions get a second object: a member that copies one object under another (a pool's
-- template and root) would otherwise copy its own earlier copies, call after call.
local live, second = {}, {}
local function freshObjects(holder)
    local go = E.SceneObject("fuzz live")
    go.Transform:SetParent(holder.Transform, false)
    local other = E.SceneObject("fuzz other")
    other.Transform:SetParent(holder.Transform, false)
    second.SceneObject, second.GameObject, second.Transform = other, other, other.Transform
    local ui = E.SceneObject("fuzz ui", true)
    ui.Transform:SetParent(holder.Transform, false)
    live.SceneObject, live.GameObject = go, go
    live.Transform = go.Transform
    live.RectTransform = ui.RectTransform
    live.Image = ui:AddComponent(E.UI.Image)
    live.Graphic, live.Component, live.Behaviour, live.EngineObject = live.Image, live.Image, live.Image, go
    live.Sprite = E.Sprite.Create(TEXTURE)
    live.Texture, live.Texture2D = TEXTURE, TEXTURE
    live.Shader = E.Shader.Find("Engine/Unlit")
    live.Material = E.Material(live.Shader)
    live.Mesh = E.Mesh.CreateQuad()
end

local SIMPLE = {
    int = 1, uint = 1, long = 1, ulong = 1, short = 1, ushort = 1, byte = 1, sbyte = 1, char = 65,
    float = 0.5, double = 0.5, decimal = 0.5, bool = true, string = "a", ["byte[]"] = "ab", object = 1,
}

local function baseline(tname, position)
    if position and position % 2 == 0 and second[tname] ~= nil then return second[tname] end
    local v = SIMPLE[tname]
    if v ~= nil then return v end
    if tname == "Vector3" then return V3(1, 1, 1) end
    if tname == "Vector2" then return V2(1, 1) end
    if tname == "Quaternion" then return CS.System.Numerics.Quaternion.Identity end
    if tname == "Color" then return E.Color(1, 1, 1, 1) end
    if tname == "Type" then return E.UI.Image end
    if tname == "LuaTable" then return {} end
    if tname == "ScriptFunction" or tname:find("^Action") or tname:find("^Func") then return function() end end
    if tname:find("%[%]$") or tname:find("^I?List<") or tname:find("Dictionary<") or tname:find("^IReadOnly") then return {} end
    if live[tname] ~= nil then return live[tname] end
    local cls = resolve(tname)
    if cls ~= nil and type(cls) == "table" then
        -- an enum's first member will do; its values are integers
        local ok, e = pcall(function() for _, v in pairs(cls) do return v end end)
        if ok and type(e) == "number" then return e end
    end
    return nil
end

-- ---------- calls ----------

local function args(params, replace, value)
    local a = { n = #params }
    for i = 1, #params do a[i] = baseline(params[i], i) end
    if replace then a[replace] = value end
    return a
end

local function withArgs(f, pre, a)
    if pre ~= nil then
        call(f, pre, table.unpack(a, 1, a.n))
    else
        call(f, table.unpack(a, 1, a.n))
    end
end

-- Every argument position in turn gets every hostile value; then all positions at once, and too few and too many.
local function fuzzCall(f, pre, params)
    withArgs(f, pre, args(params))
    for i = 1, #params do
        for h = 1, HOSTILE.n do withArgs(f, pre, args(params, i, HOSTILE[h])) end
    end
    for h = 1, HOSTILE.n do
        local a = { n = math.max(#params, 1) }
        for i = 1, a.n do a[i] = HOSTILE[h] end
        withArgs(f, pre, a)
    end
    if pre ~= nil then call(f, pre) else call(f) end
end

-- The wrong things a script may call a method on: nothing, a value of another type, destroyed objects, a class.
local WRONG_SELVES = { n = 5, nil, V3(0, 0, 0), dead, deadImage, E.SceneObject }

local restore = {}
do
    local T = E.Time
    restore[1] = { function() return T.TimeScale end, function(v) T.TimeScale = v end }
    restore[2] = { function() return T.FixedDeltaTime end, function(v) T.FixedDeltaTime = v end }
    restore[3] = { function() return E.Screen.Width end, function(v) E.Screen.Width = v end }
    restore[4] = { function() return E.Screen.Height end, function(v) E.Screen.Height = v end }
    for _, r in ipairs(restore) do r.value = r[1]() end
end

local function fuzzMember(cls, instance, m)
    local kind, name, params = m[2], m[3], m[4]
    current = m[1] .. "." .. name
    if FUZZ_SKIP[current] then return end
    print("FUZZ member " .. current)
    if kind == "ctor" then
        fuzzCall(function(...) return cls(...) end, nil, params)
    elseif kind == "static" then
        local f = cls[name]
        if f then fuzzCall(f, nil, params) end
    elseif kind == "method" then
        if instance ~= nil then
            local ok, f = pcall(function() return instance[name] end)
            if ok and type(f) == "function" then
                fuzzCall(f, instance, params)
                for i = 1, WRONG_SELVES.n do call(f, WRONG_SELVES[i], table.unpack(args(params), 1, #params)) end
            end
        end
    elseif kind == "get" then
        if instance ~= nil then call(function() return instance[name] end) end
        call(function() return dead[name] end)
    elseif kind == "set" then
        if instance ~= nil then
            local ok, before = pcall(function() return instance[name] end)
            for h = 1, HOSTILE.n do call(function() instance[name] = HOSTILE[h] end) end
            -- in the window the object is drawn with the last hostile value it took
            if ok and not FUZZ_CAMERA then pcall(function() instance[name] = before end) end
        end
    elseif kind == "sget" then
        call(function() return cls[name] end)
    elseif kind == "sset" then
        local ok, before = pcall(function() return cls[name] end)
        for h = 1, HOSTILE.n do call(function() cls[name] = HOSTILE[h] end) end
        if ok then pcall(function() cls[name] = before end) end
    elseif kind == "index" then
        if instance ~= nil then
            for h = 1, HOSTILE.n do call(function() return instance[HOSTILE[h]] end) end
        end
    end
end

-- The members of FUZZ_MEMBERS grouped by type, in the reference's order.
local types, byType = {}, {}
for _, m in ipairs(FUZZ_MEMBERS) do
    local t = m[1]
    local wanted = FUZZ_ONLY == nil
    if not wanted then
        for _, p in ipairs(FUZZ_ONLY) do
            if string.find(t, p) then wanted = true break end
        end
    end
    if wanted then
        if byType[t] == nil then
            byType[t] = {}
            types[#types + 1] = t
        end
        table.insert(byType[t], m)
    end
end

local holder
local slow = {}
local function fuzzType(t)
    print("FUZZ type " .. t)
    if holder ~= nil then pcall(E.EngineObject.Destroy, holder) end
    holder = E.SceneObject("fuzz " .. t)
    if FUZZ_CAMERA then holder:AddComponent(E.Camera) end
    freshObjects(holder)
    local cls = resolve(t)
    if cls == nil then return end
    local instance
    local ok, made = pcall(function() return cls() end)
    if ok and type(made) == "userdata" then instance = made end
    if instance == nil then
        ok, made = pcall(function() return holder:AddComponent(cls) end)
        if ok and type(made) == "userdata" then instance = made end
    end
    for _, m in ipairs(byType[t]) do -- a constructor that needs arguments, with plain ones
        if instance ~= nil then break end
        if m[2] == "ctor" then
            local a = args(m[4])
            ok, made = pcall(function() return cls(table.unpack(a, 1, a.n)) end)
            if ok and type(made) == "userdata" then instance = made end
        end
    end
    if instance ~= nil then live[t:match("[^.]+$")] = instance end
    for _, m in ipairs(byType[t]) do
        local started = os.clock()
        fuzzMember(cls, instance, m)
        local took = os.clock() - started
        if took > 0.5 then slow[#slow + 1] = string.format("%s %.1fs", current, took) end
    end
    for _, r in ipairs(restore) do pcall(r[2], r.value) end
    typesDone = typesDone + 1
end

local nextType, wait = 1, 0
function update_lua()
    if wait > 0 then
        wait = wait - 1
        return
    end
    local ok, err = pcall(function()
        if nextType <= #types then
            fuzzType(types[nextType])
            nextType = nextType + 1
            wait = FUZZ_FRAMES_PER_TYPE or 0
        elseif nextType == #types + 1 then
            nextType = nextType + 1
            if holder ~= nil then pcall(E.EngineObject.Destroy, holder) end
            print(string.format("FUZZ done calls=%d types=%d dotnet=%d escaped=%d", calls, typesDone, dotnet, escaped))
            if #slow > 0 then print("FUZZ slow members: " .. table.concat(slow, ", ")) end
            E.Application.Quit()
        end
    end)
    if not ok then
        escaped = escaped + 1
        print("FUZZ escaped " .. tostring(current) .. ": " .. tostring(err):gsub("\n", " | "))
        nextType = nextType + 1
    end
end
