-- Draws a level in the world: a grid map (MapInfo) at the origin, a sprite for every cell and piece, and an
-- orthographic camera over it. One world unit is one cell; cell (x, y) has its centre at (x + 0.5, y + 0.5).
local assets = require "demo.assets"
local texts = require "demo.texts"
local V3 = CS.System.Numerics.Vector3
local SceneObject = CS.Engine.SceneObject

local board = {}

local SPRITES = "role/tiles.ab"
local PIECES = { "unit", "enemy", "coin", "trap", "glow", "stone", "water" }
local BACKDROP_CELLS = 2        -- world units a repeat of the backdrop's water covers
local BACKDROP_SPEED = 12       -- ParallaxOffset: a full turn of the texture every 300 / 12 = 25 seconds
local MIN_CELL_PIXELS = 40
local TEXELS_PER_CELL = 64     -- the tiles' size; a sprite is drawn at 100 texels a world unit
local ORDER = { floor = 0, wall = 0, trap = 1, coin = 2, glow = 3, enemy = 4, unit = 5 }

-- Loads the level's textures, then calls done(board); a texture the level names but its bundle lacks is
-- reported on screen and drawn as a tinted stone.
function board.load(level, report, done)
    local tiles = level.tiles
    local bundle = tiles.bundle or SPRITES
    local floor, wall = tiles.floor or "grass", tiles.wall or "wall"
    assets.load(SPRITES, PIECES, function(pieces)
        assets.load(bundle, { floor, wall }, function(found, missing)
            for _, name in ipairs(missing) do
                local message = texts.get("missing_texture", level.number, name)
                CS.XDebug.LogError(string.format("demo: level %d names the texture '%s', which %s does not have; it is drawn plain", level.number, name, bundle))
                report(message)
            end
            local textures = { floor = found[floor], wall = found[wall] }
            for name, texture in pairs(pieces) do textures[name] = texture end
            done(board.build(level, textures))
        end)
    end)
end

function board.build(level, textures)
    local root = SceneObject("Board")
    local map = SceneObject("Map")
    map.Transform:SetParent(root.Transform, false)
    local info = map:AddComponent(CS.MapInfo)
    info.gridX, info.gridY, info.gridSize = level.cols, level.rows, 1
    info:Create()
    for _, cell in ipairs(level.walls) do info:setGridInfo(cell.x, cell.y, CS.MapGridType.Walk_Unable) end
    CS.PathFinder.PathManager.Instance.mapInfo = info

    local self = { root = root, map = info, level = level, textures = textures, sprites = {} }
    local walls = {}
    for _, cell in ipairs(level.walls) do walls[cell.y * level.cols + cell.x] = true end
    for y = 0, level.rows - 1 do
        for x = 0, level.cols - 1 do
            local kind = walls[y * level.cols + x] and "wall" or "floor"
            board.sprite(self, kind, x, y)
        end
    end
    board.camera(self)
    board.backdrop(self)
    return self
end

-- Water drifting sideways behind the grid, over the whole view: a quad whose texture the ParallaxOffset scrolls.
function board.backdrop(self)
    local camera = self.camera
    local h = 2 * camera.OrthographicSize
    local w = h * CS.Engine.Screen.Width / CS.Engine.Screen.Height
    local p = camera.Transform.Position
    local go = SceneObject("Backdrop")
    go.Transform:SetParent(self.root.Transform, false)
    go.Transform.LocalPosition = V3(p.X, p.Y, 5)
    go.Transform.LocalScale = V3(w, h, 1)
    go:AddComponent(CS.Engine.MeshFilter).Mesh = CS.Engine.Mesh.CreateQuad()
    local material = CS.Engine.Material(CS.Engine.Shader.Find("Engine/Unlit"))
    material.MainTexture = self.textures.water
    material.MainTextureScale = CS.System.Numerics.Vector2(w / BACKDROP_CELLS, h / BACKDROP_CELLS)
    material.Color = CS.Engine.Color(0.45, 0.5, 0.6, 1)
    local renderer = go:AddComponent(CS.Engine.MeshRenderer)
    renderer.SharedMaterial = material
    renderer.SortingOrder = -1
    go:AddComponent(CS.Kov.ParallaxOffset).Speed = BACKDROP_SPEED
    self.backdrop = go
end

-- A sprite of one kind on cell (x, y); scale is relative to a cell.
function board.sprite(self, kind, x, y, scale)
    local go = SceneObject(kind)
    go.Transform:SetParent(self.root.Transform, false)
    local renderer = go:AddComponent(CS.Engine.SpriteRenderer)
    local texture = self.textures[kind]
    if texture == nil then
        texture = self.textures.stone
        renderer.Color = CS.Engine.Color(0.9, 0.2, 0.8, 1)
    end
    renderer.Sprite = CS.Engine.Sprite.Create(texture)
    renderer.SortingOrder = ORDER[kind] or 0
    local s = (scale or 1) * 100 / texture.Width
    if kind == "coin" then s = s * texture.Width / TEXELS_PER_CELL * 0.9 end
    go.Transform.LocalScale = V3(s, s, 1)
    go.Transform.LocalPosition = V3(x + 0.5, y + 0.5, 0)
    return go, renderer
end

function board.camera(self)
    local level = self.level
    local go = SceneObject("LevelCamera")
    go.Transform:SetParent(self.root.Transform, false)
    local camera = go:AddComponent(CS.Engine.Camera)
    camera.Orthographic = true
    camera.BackgroundColor = CS.Engine.Color(0.08, 0.1, 0.14, 1)
    -- The grid fills the screen between the level's bar (72 pixels at the top) and the status bar (44 at the bottom).
    -- A level too wide to show at MIN_CELL_PIXELS a cell fills the height only, and the camera follows the unit
    -- sideways (board.follow).
    local height = CS.Engine.Screen.Height
    local aspect = CS.Engine.Screen.Width / height
    local byRows = level.rows * height / 2 / (height - 126)
    local size = math.max(byRows, (level.cols + 0.5) / 2 / aspect)
    if height / (2 * size) < MIN_CELL_PIXELS then size, self.wide = byRows, true end
    camera.OrthographicSize = size
    go.Transform.Position = V3(level.cols / 2, level.rows / 2 + 14 * 2 * size / height, -10)
    -- A glow on what is bright (the coins and their sparkle), and a grey world behind the results. The bloom
    -- keeps what lies above 0.8 - threshold in a channel.
    local bloom = go:AddComponent(CS.MoblieBloom)
    bloom.threshold, bloom.intensity = 0.05, 1
    local grey = go:AddComponent(CS.GrayScreen)
    grey.curShader = CS.Engine.Shader.Find(CS.GrayScreen.DefaultShaderName)
    grey.grayScaleAmount = 1
    grey.Enabled = false
    self.grey = grey
    self.camera = camera
end

-- On a wide level, the camera follows the unit's object sideways (CameraFollow), held where the grid fills the view.
function board.follow(self, unit)
    if not self.wide then return end
    local camera = self.camera
    local p = camera.Transform.Position
    local halfWidth = camera.OrthographicSize * CS.Engine.Screen.Width / CS.Engine.Screen.Height
    camera.SceneObject:AddComponent(CS.CameraFollow)
    local Waper = CS.XCamera.CameraWaper
    Waper.SetCameraClamp(halfWidth - 0.25, self.level.cols + 0.25 - halfWidth, p.Z, p.Z)
    Waper.SetFollowTargetAndOffset(unit.Transform, V3(0, p.Y, p.Z))
    -- SetTarget puts the camera at the unit's height plus the offset; the follow holds the height at the offset's.
    camera.Transform.Position = V3(camera.Transform.Position.X, p.Y, p.Z)
end

-- The cell under a screen point (pixels, y up), or nil outside the grid.
function board.cell_at(self, sx, sy)
    local p = self.camera:ScreenToWorldPoint(V3(sx, sy, 10))
    local x, y = math.floor(p.X), math.floor(p.Y)
    if x < 0 or y < 0 or x >= self.level.cols or y >= self.level.rows then return nil end
    return x, y
end

-- The width of a cell on the screen, in pixels.
function board.cell_pixels(self)
    return CS.Engine.Screen.Height / (2 * self.camera.OrthographicSize)
end

-- The screen point (pixels, y up) of a cell's centre.
function board.screen_of(self, x, y)
    local p = self.camera:WorldToScreenPoint(V3(x + 0.5, y + 0.5, 0))
    return p.X, p.Y
end

function board.walkable(self, x, y)
    return self.map:getGridInfo(x, y) == CS.MapGridType.Walk_Able
end

function board.destroy(self)
    CS.Engine.EngineObject.Destroy(self.root)
end

return board
