-- The entry script: the shell runs it once the start-up scenes are done, then calls the frame hooks.
local UI = CS.Engine.UI
local RW = CS.ResourceWaper

CS.XDebug.Log("mygame: started")

-- Callbacks named by text are global functions, looked up when the shell calls them.
function on_ui_manifest()
    RW.Instantiate("ui/main.ab", "Main", "on_main_screen", nil)
end

function on_main_screen(screen)
    local title = screen.Transform:Find("Title").SceneObject:GetComponent(UI.Text)
    CS.XDebug.Log("mygame: " .. title.Content)
end

RW.init("desktop", "ui_mf", "on_ui_manifest")

local seconds = 0

-- Called every frame with the frame's time in seconds.
function update_lua(dt)
    seconds = seconds + dt
end

-- Called every frame after every update.
function lateupdate_lua(dt)
end

-- Called when the window gains or loses the focus.
function onapplicationfocus_lua(focused)
end

-- Called when the game is paused (minimised) or resumed.
function onapplicationpause_lua(paused)
end
