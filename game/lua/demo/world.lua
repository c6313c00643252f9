-- The demo's content from bundles: the main screen from ui/main, the arena scene from scene/arena
-- (loaded with a progress bar), coins that come and go through a pool, and a faded way between the two.
local fade = require "demo.fade"
local ui = require "demo.ui"
local sound = require "demo.sound"
local RW = CS.ResourceWaper
local UI = CS.Engine.UI
local pools = CS.EzResourceManager.Instance

local world = {}

local PLATFORM = "desktop"
local COIN_POOL = "coin"
local coinTemplate, coinsRoot
local coinsOut = {}
local nextCoinIn = 0
local manifestsLeft = 3
local backButton

-- Callbacks named by text are global functions, looked up when the shell calls them.
function demo_on_manifest(name)
    manifestsLeft = manifestsLeft - 1
    if manifestsLeft > 0 then return end
    sound.start()
    RW.Instantiate("ui/main.ab", "MainScreen", "demo_on_main_screen", nil)
end

local function fadeTo(thenDo)
    sound.effect(sound.WHOOSH)
    fade.out(thenDo)
end

function demo_on_main_screen(screen)
    fade.into()
    local find = function(path) return screen.Transform:Find(path).SceneObject end
    local bar = find("ProgressBack/ProgressFill"):GetComponent(UI.Image)
    local label = find("ProgressText"):GetComponent(UI.Text)
    local play = find("Play"):GetComponent(UI.Button)
    ui.feedback(play)
    play.OnClick:AddListener(function()
        label.Content = "loading the arena…"
        fadeTo(function()
            RW.InstantiateScene("scene/arena", "Arena", "demo_on_arena", function(progress)
                if not CS.IsNull(bar) then
                    bar.FillAmount = progress
                    label.Content = string.format("loading the arena… %d%%", math.floor(progress * 100))
                end
            end)
        end)
    end)
end

function demo_on_arena()
    coinsRoot = CS.Engine.SceneObject.Find("Coins").Transform
    RW.Instantiate("role/coin.ab", "Coin", "demo_on_coin", nil)
    backButton.SceneObject:SetActive(true)
    fade.into()
end

-- Back to the main screen: the coins go back to their pool, the arena's objects go, the main screen comes again.
local function leaveArena()
    backButton.SceneObject:SetActive(false)
    fadeTo(function()
        for i = #coinsOut, 1, -1 do pools:ReturnTransformToPool(table.remove(coinsOut, i).Transform) end
        if coinTemplate ~= nil then CS.Engine.EngineObject.Destroy(coinTemplate) end
        coinTemplate, coinsRoot = nil, nil
        CS.Engine.EngineObject.Destroy(CS.Engine.SceneObject.Find("ArenaCanvas"))
        RW.Instantiate("ui/main.ab", "MainScreen", "demo_on_main_screen", nil)
    end)
end

function demo_on_coin(coin)
    coin:SetActive(false)
    coinTemplate = coin
end

function world.start(back)
    backButton = back
    back.SceneObject:SetActive(false)
    back.OnClick:AddListener(leaveArena)
    for _, manifest in ipairs({ "scene_mf", "ui_mf", "role_mf" }) do
        RW.init(PLATFORM, manifest, "demo_on_manifest")
    end
end

-- Coins switch themselves off after a while (a timed recycle); return those to the pool, spawn new ones.
function world.update(dt)
    for i = #coinsOut, 1, -1 do
        if not coinsOut[i].ActiveSelf then pools:ReturnObjectToPool(table.remove(coinsOut, i)) end
    end
    if coinTemplate == nil then return end
    nextCoinIn = nextCoinIn - dt
    if nextCoinIn > 0 then return end
    nextCoinIn = 0.3
    local coin = pools:GetObjectFromPool(COIN_POOL, coinTemplate, true, 8)
    coin.Transform:SetParent(coinsRoot, false)
    coin.RectTransform:SetAnchoredPosition(math.random(-600, 600), math.random(-300, 220))
    coinsOut[#coinsOut + 1] = coin
end

return world
