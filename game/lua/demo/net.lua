-- The demo's connection to the game server: message ids 1 login, 2 echo, 3 broadcast, 0 heartbeat.
local net = {}

local sock
local state = "not connected"
local lines = {}
local changed

local function show()
    if changed then changed(state, lines) end
end

local function add(line)
    lines[#lines + 1] = line
    if #lines > 4 then table.remove(lines, 1) end
    show()
end

function net.connect(server, onChange)
    changed = onChange
    if not server then
        state = "no server configured"
        show()
        return
    end
    sock = CS.XSocketWaper.createXSocket()
    sock:set_listener(
        function(id) state = "connected to " .. server.host .. ":" .. server.port; sock:send(1, "demo-player"); show() end,
        function(id) state = "closed"; show() end,
        function(id) state = "cannot reach " .. server.host .. ":" .. server.port .. " (start: DevServers game)"; show() end)
    sock:set_on_receive(function(msgid, errid, body)
        if msgid == 0 then return end -- heartbeats are answered by the shell
        add(string.format("#%d %s", msgid, #body > 60 and (#body .. " bytes") or body))
    end)
    state = "connecting to " .. server.host .. ":" .. server.port
    show()
    sock:asyc_connection(server.host, server.port)
end

function net.send_echo(text)
    if sock then sock:send(2, text) end
end

return net
