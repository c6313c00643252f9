-- The demo's content from bundles: the main screen from ui/main, the arena scene from scene/arena
-- (loaded with a progress bar), and coins that come and go through a pool.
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

-- Callbacks named by text are global functions, looked up when the shell calls them.
function demo_on_manifest(name)
    manifestsLeft = manifestsLeft - 1
    if manifestsLeft == 0 then RW.Instantiate("ui/main.ab", "MainScreen", "demo_on_main_screen", nil) end
end

function demo_on_main_screen(screen)
    local find = function(path) return screen.Transform:Find(path).SceneObject end
    local bar = find("ProgressBack/ProgressFill"):GetComponent(UI.Image)
    local label = find("ProgressText"):GetComponent(UI.Text)
    find("Play"):GetComponent(UI.Button).OnClick:AddListener(function()
        label.Content = "loading the arena…"
        RW.InstantiateScene("scene/arena", "Arena", "demo_on_arena", function(progress)
            if not CS.IsNull(bar) then
                bar.FillAmount = progress
                label.Content = string.format("loading the arena… %d%%", math.floor(progress * 100))
            end
        end)
    end)
end

function demo_on_arena()
    coinsRoot = CS.Engine.SceneObject.Find("Coins").Transform
    RW.Instantiate("role/coin.ab", "Coin", "demo_on_coin", nil)
end

function demo_on_coin(coin)
    coin:SetActive(false)
    coinTemplate = coin
end

function world.start()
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
