-- A number drawn with the digit images of ui/digits, fitted into a width: digits.show(parent, text, width, height).
local assets = require "demo.assets"
local ui = require "demo.ui"

local digits = {}

local NAMES = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" }
local sprites

-- Loads the digit textures once; then done().
function digits.load(done)
    assets.load("ui/digits.ab", NAMES, function(found)
        sprites = {}
        for name, texture in pairs(found) do sprites[name] = CS.Engine.Sprite.Create(texture) end
        done()
    end)
end

-- Shows the decimal text under parent as a row of digit images centred in width x height; returns the row.
function digits.show(parent, row, text, width, height)
    if row ~= nil then CS.Engine.EngineObject.Destroy(row) end
    row = ui.node(parent, "Digits", 0.5, 0.5, 0, 0, width, height)
    if sprites == nil then return row end
    local w = math.min(height * 2 / 3, width / #text)
    for i = 1, #text do
        local sprite = sprites[text:sub(i, i)]
        if sprite then
            local image = ui.image(row, "Digit" .. i, sprite, nil, 0.5, 0.5, (i - (#text + 1) / 2) * w, 0, w, w * 1.5)
            image.RaycastTarget = false
        end
    end
    return row
end

return digits
