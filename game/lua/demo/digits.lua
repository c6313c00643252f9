-- A number drawn with the digit images of ui/digits on an ImageNum: digits.show(parent, row, text, width, height)
-- lays its glyphs side by side, centred, and scales the row down where it is wider than width.
local assets = require "demo.assets"
local ui = require "demo.ui"
local V3 = CS.System.Numerics.Vector3

local digits = {}

local NAMES = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" }
local sprites   -- in glyph order, the digits 0 to 9

-- Loads the digit textures once; then done().
function digits.load(done)
    assets.load("ui/digits.ab", NAMES, function(found)
        sprites = {}
        for i, name in ipairs(NAMES) do sprites[i] = found[name] and CS.Engine.Sprite.Create(found[name]) end
        done()
    end)
end

local function newRow(parent, width, height)
    local row = ui.node(parent, "Digits", 0.5, 0.5, 0, 0, width, height)
    local base = ui.image(row, "Digit", nil, nil, 0.5, 0.5, 0, 0, height * 2 / 3, height)
    base.RaycastTarget = false
    local num = row:AddComponent(CS.ImageNum)
    num.baseNumImage = base
    num.numSprites = sprites
    return row
end

-- Shows the decimal text under parent in width x height (row is the one shown before there, or nil); returns the row.
function digits.show(parent, row, text, width, height)
    if sprites == nil then return row end
    if row == nil or CS.IsNull(row) then row = newRow(parent, width, height) end
    local num = row:GetComponent(CS.ImageNum)
    local ok, err = pcall(function() num:SetNum(text) end)
    if not ok then
        CS.XDebug.LogWarning("demo: cannot draw the number " .. text .. " in digit images: " .. tostring(err))
        return row
    end
    local images, total = num.numImages, 0
    for i = 0, #text - 1 do total = total + images[i].RectTransform.SizeDelta.X end
    local x = -total / 2
    for i = 0, #text - 1 do
        local rt = images[i].RectTransform
        local w = rt.SizeDelta.X
        rt:SetAnchoredPosition(x + w / 2, 0)
        x = x + w
    end
    local scale = math.min(1, width / total)
    row.Transform.LocalScale = V3(scale, scale, 1)
    return row
end

return digits
