-- The demo game's entry script: it loads the descriptor set of the server's messages, starts the game's flow
-- and hands the frame hooks to it. Everything else lives in the modules under demo/.
local pb = require "pb"
assert(pb.loadfile(CS.Engine.Application.StreamingAssetsPath .. "/proto/game.pb"))

local app = require "demo.app"
require "demo.debug"

app.start()

function update_lua(dt)
    app.update(dt)
end

function onapplicationfocus_lua(focused)
    CS.XDebug.Log("demo: focus " .. tostring(focused))
end

function onapplicationpause_lua(paused)
    CS.XDebug.Log("demo: pause " .. tostring(paused))
end
