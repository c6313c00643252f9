-- The game's flow: start-up (profile, bundles, art, sound, level index, server session), then the lobby scene
-- and the level scene in turn, each loaded with a fade; the frame hooks call app.update (Escape goes back to
-- the lobby from a level or its results and quits from the lobby, Ctrl+Q quits from any screen, F3 switches the
-- frame-rate counter).
local achievements = require "demo.achievements"
local assets = require "demo.assets"
local digits = require "demo.digits"
local fade = require "demo.fade"
local hud = require "demo.hud"
local level = require "demo.level"
local levels = require "demo.levels"
local lobby = require "demo.lobby"
local platform = require "demo.platform"
local results = require "demo.results"
local session = require "demo.session"
local sound = require "demo.sound"
local state = require "demo.state"
local texts = require "demo.texts"
local ui = require "demo.ui"
local RW = CS.ResourceWaper

local app = {}

local PLATFORM = "desktop"
local art = {}
local manifestsLeft = 3
local fadedOut = false   -- the veil went dark before the scene being loaded

-- The update screen's canvas stays across scenes and would cover the world; its backdrop shows while the game
-- loads its bundles, and goes once the first scene is there.
local function hideStartCanvas()
    local startCanvas = CS.Engine.SceneObject.Find("StartCanvas")
    if startCanvas ~= nil then startCanvas:SetActive(false) end
end

function app.start()
    state.load_profile()
    texts.set_language(state.language)
    texts.on_change(function()
        lobby.refresh()
        level.refresh_texts()
    end)
    hud.start()
    session.on_change(lobby.refresh)
    achievements.start(lobby.refresh)
    session.start(_GAME_SERVER or { host = "127.0.0.1", port = 9100 })
    for _, manifest in ipairs({ "scene_mf", "ui_mf", "role_mf" }) do RW.init(PLATFORM, manifest, "demo_on_manifest") end
end

-- Callbacks named by text are global functions, looked up when the shell calls them.
function demo_on_manifest()
    manifestsLeft = manifestsLeft - 1
    if manifestsLeft > 0 then return end
    sound.start()
    assets.load("ui/art.ab", { "panel", "button", "wheel", "wheel_pointer" }, function(found)
        for name, texture in pairs(found) do art[name] = CS.Engine.Sprite.Create(texture) end
        digits.load(function() levels.start(app.to_lobby) end)
    end)
end

-- Loads a scene behind the veil; the first one, with nothing shown yet to fade from, comes at once.
local function loadScene(name, onLoaded)
    local first = state.screen == "boot"
    state.screen = "loading"
    local function load()
        app.on_scene = onLoaded
        RW.InstantiateScene("scene/" .. name:lower(), name, "demo_on_scene", nil)
    end
    fadedOut = not first
    if first then load() else fade.out(load) end
end

function demo_on_scene()
    local onLoaded = app.on_scene
    app.on_scene = nil
    for _, name in ipairs({ "LobbyScreen", "LevelScreen" }) do
        local screen = CS.Engine.SceneObject.Find(name)
        if screen ~= nil then ui.fit(screen:GetComponent(CS.Engine.UI.Canvas)) end
    end
    if onLoaded then onLoaded() end
    hideStartCanvas()
    local function shown() CS.XDebug.Log("demo: " .. state.screen .. " shown") end
    if fadedOut then fade.into(shown) else shown() end
end

function app.to_lobby()
    level.stop()
    loadScene("Lobby", function()
        state.screen = "lobby"
        sound.music("lobby")
        lobby.show(CS.Engine.SceneObject.Find("LobbyScreen"), art, app.play)
    end)
end

function app.play(number)
    lobby.leave()
    app.level_number = number
    levels.get(number, function(def)
        if def == nil then return end
        loadScene("Level", function()
            state.screen = "level"
            sound.music("level")
            platform.level_begun(number)
            level.begin(def, CS.Engine.SceneObject.Find("LevelScreen"), function(result)
                state.screen = "results"
                platform.level_finished(number)
                achievements.level_finished()
                state.add_history(result)
                results.show(result, art, app.to_lobby)
            end, app.leave_level)
        end)
    end)
end

-- The HUD's "Lobby" button and Escape in a level.
function app.leave_level()
    platform.level_left(app.level_number)
    app.to_lobby()
end

function app.update(dt)
    local Input, Key = CS.Engine.Input, CS.Engine.KeyCode
    if Input.GetKeyDown(Key.Q) and (Input.GetKey(Key.LeftControl) or Input.GetKey(Key.RightControl)) then
        CS.XDebug.Log("demo: quit (Ctrl+Q)")
        CS.Engine.Application.Quit()
    elseif Input.GetKeyDown(Key.Escape) then
        if state.screen == "level" then
            app.leave_level()
        elseif state.screen == "results" then
            app.to_lobby()
        elseif state.screen ~= "loading" then
            CS.XDebug.Log("demo: quit (Escape)")
            CS.Engine.Application.Quit()
        end
    end
    if Input.GetKeyDown(Key.F3) then
        state.show_fps = not state.show_fps
        level.show_fps()
    end
    ui.refit()
    session.update(dt)
    assets.update()
    level.update(dt)
end

return app
