---@meta
-- What scripts can reach, as definitions for the Lua language server: put this file in the game folder (or
-- in the server's workspace.library) and the editor completes and checks CS.* calls. The binding generator
-- writes it with the binding; do not edit by hand. Regenerate with `SCRIPTING_API_WRITE=1 dotnet test tests/Shell.Tests --filter ScriptingApiDefinitionsTests`.
-- The built-in modules are the classes rapidjson and pb: annotate their require as
--   local rapidjson = require "rapidjson" ---@type rapidjson

---@class CS
CS = {}

---@class rapidjson.options
---@field pretty? boolean indented output
---@field sort_keys? boolean object keys in sorted order
---@field empty_table_as_array? boolean an empty table becomes [] rather than {}
---@field max_depth? integer deepest nesting written

--- The built-in module "rapidjson": JSON text to and from Lua values.
---@class rapidjson
---@field null lightuserdata stands for JSON null in decoded values and in values to encode
local rapidjson = {}

--- JSON text of a value; raises an error for a value JSON cannot hold.
---@param value any
---@param options? rapidjson.options
---@return string
function rapidjson.encode(value, options) end

--- The value of JSON text, or nil and the parser's message with the byte offset ("Invalid value. (3)").
---@param text string
---@return any value
---@return string? message
function rapidjson.decode(text) end

--- The value of a JSON file, or nil and the parser's message; raises when the file cannot be read.
---@param path string
---@return any value
---@return string? message
function rapidjson.load(path) end

--- Writes a value as JSON to a file: true, or false and the reason.
---@param value any
---@param path string
---@param options? rapidjson.options
---@return boolean ok
---@return string? message
function rapidjson.dump(value, path, options) end

--- Marks a table to encode as a JSON object.
---@param t? table
---@return table
function rapidjson.object(t) end

--- Marks a table to encode as a JSON array.
---@param t? table
---@return table
function rapidjson.array(t) end

--- A JSON value read and written by JSON pointer ("/a/0", "/a/-" to append).
---@class rapidjson.Document
local Document = {}

--- A document of a table or of JSON text (null when neither is given).
---@param value? table|string
---@return rapidjson.Document
function rapidjson.Document(value) end

--- Replaces the value by that of JSON text: true, or false and the parser's message.
---@param text string
---@return boolean ok
---@return string? message
function Document:parse(text) end

--- Replaces the value by that of a JSON file: true, or false and the reason.
---@param path string
---@return boolean ok
---@return string? message
function Document:parseFile(path) end

--- A copy of the value at a JSON pointer, or default when there is none.
---@param pointer string
---@param default? any
---@return any
function Document:get(pointer, default) end

--- Sets the value at a JSON pointer to a copy of value, creating what the path lacks.
---@param pointer string
---@param value any
function Document:set(pointer, value) end

--- The value as JSON text.
---@param options? rapidjson.options
---@return string
function Document:stringify(options) end

--- Writes the value as JSON to a file: true, or false and the reason.
---@param path string
---@param options? rapidjson.options
---@return boolean ok
---@return string? message
function Document:save(path, options) end

---@class rapidjson.SchemaDocument

--- A JSON schema, from a document, a table or JSON text; raises for one that is not a schema.
---@param schema rapidjson.Document|table|string
---@return rapidjson.SchemaDocument
function rapidjson.SchemaDocument(schema) end

---@class rapidjson.SchemaValidator
local SchemaValidator = {}

--- A validator of a schema; validators may share one schema.
---@param schema rapidjson.SchemaDocument
---@return rapidjson.SchemaValidator
function rapidjson.SchemaValidator(schema) end

--- true when the value matches the schema, or false and the first fault.
---@param value rapidjson.Document|table|string
---@return boolean ok
---@return string? message
function SchemaValidator:validate(value) end

--- The built-in module "pb": Protocol Buffers messages from the descriptor sets it loads.
---@class pb
local pb = {}

--- Loads a serialized descriptor set (as "content proto" writes): true and the bytes read, or false and the offset of the fault.
---@param bytes string
---@return boolean ok
---@return integer offset
function pb.load(bytes) end

--- Loads a descriptor set from a file: true, or false and the reason.
---@param path string
---@return boolean ok
---@return string? message
function pb.loadfile(path) end

--- The bytes of a message of the named type made from a table (appended to buffer when given); raises an error for a bad value.
---@param type string
---@param data table
---@param buffer? table a pb.buffer
---@return string|table
function pb.encode(type, data, buffer) end

--- A table of the message's fields (into target when given); raises an error for bad bytes.
---@param type string
---@param bytes string|table a string, pb.buffer or pb.slice
---@param target? table
---@return table
function pb.decode(type, bytes, target) end

--- The bytes of a message given its fields' values in field-number order.
---@param type string
---@return string
function pb.pack(type, ...) end

--- The values of a message's fields in field-number order (or of the fields named).
---@param bytes string
---@param type string
---@return any ...
function pb.unpack(bytes, type, ...) end

--- Forgets one field of a type, one loaded type, or every type when no name is given.
---@param name? string
---@param field? string
function pb.clear(name, field) end

--- Iterates the loaded types: full name, base name and kind ("message", "map" or "enum").
---@return fun(): string, string, string
function pb.types() end

--- The full name, base name and kind of a loaded type; nothing when it is not loaded.
---@param name string
---@return string? name
---@return string? basename
---@return string? kind
function pb.type(name) end

--- Iterates a message type's fields: name, number, type name, default, label and oneof name.
---@param type string
---@return fun(): string, integer, string, any, string, string?
function pb.fields(type) end

--- One field of a message type (by name or number): name, number, type name, default, label and oneof name.
---@param type string
---@param name string|integer
---@return string? name
---@return integer? number
---@return string? type
---@return any default
---@return string? label
---@return string? oneof
function pb.field(type, name) end

--- The number of an enum value's name, or the name of its number.
---@param type string
---@param value string|integer
---@return string|integer|nil
function pb.enum(type, value) end

--- A message type's default values; with a second argument, replaces them (nil removes them) and returns the old.
--- "*array" and "*map" name the metatables of decoded lists and maps.
---@param type string
---@param defaults? table
---@return table?
function pb.defaults(type, defaults) end

--- The decode hook of a type (called with each decoded table under "enable_hooks"); with a second argument, replaces it and returns the old.
---@param type string
---@param hook? function
---@return function?
function pb.hook(type, hook) end

--- The encode hook of a type (called with each value before it is encoded under "enable_enchooks"); with a second argument, replaces it and returns the old.
---@param type string
---@param hook? function
---@return function?
function pb.encode_hook(type, hook) end

--- The pack/unpack format of a field type name ("sint64" is "J"), or the type name of a format.
---@param name string
---@return string?
function pb.typefmt(name) end

--- Sets a coding option by name.
---@param name string
function pb.option(name) end

--- The current type set; with an argument, makes that one current (nil: a new empty one) and returns the one before.
---@param state? userdata
---@return userdata
function pb.state(state) end

--- Hexadecimal text of the bytes of s (from i to j).
---@param s string
---@param i? integer
---@param j? integer
---@return string
function pb.tohex(s, i, j) end

--- The bytes of hexadecimal text.
---@param s string
---@return string
function pb.fromhex(s) end

CS.AI = CS.AI or {}
CS.Core = CS.Core or {}
CS.Core.Resource = CS.Core.Resource or {}
CS.Core.Util = CS.Core.Util or {}
CS.Engine = CS.Engine or {}
CS.Engine.BehaviourTrees = CS.Engine.BehaviourTrees or {}
CS.Engine.Recycling = CS.Engine.Recycling or {}
CS.Engine.UI = CS.Engine.UI or {}
CS.FastShadow = CS.FastShadow or {}
CS.Kov = CS.Kov or {}
CS.Map2D = CS.Map2D or {}
CS.PathFinder = CS.PathFinder or {}
CS.Quilo = CS.Quilo or {}
CS.Sqrt = CS.Sqrt or {}
CS.System = CS.System or {}
CS.System.Numerics = CS.System.Numerics or {}
CS.Wraper = CS.Wraper or {}
CS.XCamera = CS.XCamera or {}
CS.XMiniMap = CS.XMiniMap or {}
CS.tarq = CS.tarq or {}
CS.tarq.ExComponent = CS.tarq.ExComponent or {}

--- The agent's numbers known to the scripts; the AI tasks pass idx and target_idx on.
---@class CS.AI.AIInterface: CS.Engine.Behaviour
---@field idx integer
---@field target_idx integer
---@field sight number
---@field conditionFrame integer
---@field TargetConditionFrame integer
---@field isCanCondition boolean
---@overload fun(): CS.AI.AIInterface
CS.AI.AIInterface = {}

---@class CS.AI.AIUtils
CS.AI.AIUtils = {}

--- The status of number id when it is 0 to 3, otherwise failure.
---@param id integer
---@return integer
function CS.AI.AIUtils.getTaskStatusById(id) end

--- An action whose outcome the script global "AI_CommonAction_CsharpCall" decides: called on each update with (ActionName, the agent's idx, its target_idx), it returns a status number (0 to 3; anything else, or nothing, fails). Without an AIInterface on the agent the action fails without calling.
---@class CS.AI.CommonAction: CS.Engine.BehaviourTrees.ActionTask
---@field GlobalName string
---@field ActionName string
---@field aiInterface CS.AI.AIInterface
---@field CommonActionCount integer Number of updates of every action of the run.
---@overload fun(): CS.AI.CommonAction
---@overload fun(actionName: string): CS.AI.CommonAction
CS.AI.CommonAction = {}

--- A condition whose outcome the script global "AI_CommonCondition_CsharpCall" decides, as CommonAction does with ConditionName.
---@class CS.AI.CommonCondition: CS.Engine.BehaviourTrees.ConditionTask
---@field GlobalName string
---@field ConditionName string
---@field aiInterface CS.AI.AIInterface
---@field CommonConditionCount integer Number of updates of every condition of the run.
---@overload fun(): CS.AI.CommonCondition
---@overload fun(conditionName: string): CS.AI.CommonCondition
CS.AI.CommonCondition = {}

--- A glow of adjustable spread: a bright pass at the image's size / divisor, then iteration rounds of horizontal and vertical blur, each wider than the last, and a composite by bloomType. Material passes: 0 bright pass, 1 horizontal blur, 2 vertical blur, 3 composite.
---@class CS.AdvBloomEffect: CS.ImageEffectBase
---@field BloomColorKeyword string
---@field BloomTypes any Each bloom type's shader keyword.
---@field bloomType integer
---@field coloredBloom boolean
---@field bloomColor CS.Engine.Color
---@field threshold number
---@field intensity number
---@field size number
---@field divisor integer
---@field iteration integer
---@overload fun(): CS.AdvBloomEffect
CS.AdvBloomEffect = {}

---@param source CS.Engine.RenderTexture
---@param destination CS.Engine.RenderTexture
function CS.AdvBloomEffect:OnRenderImage(source, destination) end

--- The run's settings, filled at boot from the start-up configuration script.
---@class CS.AppConst
---@field ExtName string
---@field HELP_DOMAIN string
---@field UpdateResUrl string
---@field UpdateResUrl_mvd string
---@field miniVersion string
---@field redirectUrl string
---@field flyerID string
---@field ironID string
---@field adToken string
---@field helpID string
---@field isDebug boolean
---@field isCanLog boolean
---@field gameID string
---@field gameChannel string
CS.AppConst = {}

--- Name of the platform this build runs on; names the update server's resource folder.
---@return string
function CS.AppConst.getSystemType() end

--- A loaded bundle and how many users hold it.
---@class CS.AssetBundleInfo
---@field m_AssetBundle CS.Engine.AssetBundle
---@field m_ReferencedCount integer
---@overload fun(bundle: CS.Engine.AssetBundle): CS.AssetBundleInfo
CS.AssetBundleInfo = {}

--- Plays its configured source through PlaySound2 at this object's position.
---@class CS.AudioInterface: CS.Engine.Behaviour
---@field audio CS.Engine.AudioSource
---@overload fun(): CS.AudioInterface
CS.AudioInterface = {}

function CS.AudioInterface:Play() end

--- Plays one of its configured sources at this object's position; an index past either end picks the nearest source.
---@class CS.AudiosInterface: CS.Engine.Behaviour
---@field audios any
---@overload fun(): CS.AudiosInterface
CS.AudiosInterface = {}

---@param index integer
function CS.AudiosInterface:Play(index) end

--- Turns its object at a constant speed about the axes that RotAxis switches on.
---@class CS.AutoRotate: CS.Engine.Behaviour
---@field Speed CS.System.Numerics.Vector3 Degrees per second of game time, per axis.
---@field RotAxis CS.System.Numerics.Vector3 An axis turns when its component is not 0.
---@overload fun(): CS.AutoRotate
CS.AutoRotate = {}

--- Bit operations for scripts.
---@class CS.BitWaper
CS.BitWaper = {}

---@param a integer
---@param b integer
---@return integer
function CS.BitWaper.xor(a, b) end

--- A glow around what a second camera sees: the child camera "BloomCamera" renders only the renderLayer layers into a texture at the screen's size / DownSample, just before the main camera; that texture is bright-passed, blurred and composited over the main camera's image (material passes as in SimpleBloom).
---@class CS.BloomEffect: CS.PostEffectBase
---@field BloomCameraName string
---@field DownSample integer
---@field BloomAmount number
---@field BlurAmount number
---@field FadeAmount number
---@field material CS.Engine.Material
---@field renderLayer integer
---@overload fun(): CS.BloomEffect
CS.BloomEffect = {}

---@param source CS.Engine.RenderTexture
---@param destination CS.Engine.RenderTexture
function CS.BloomEffect:OnRenderImage(source, destination) end

--- How AdvBloomEffect lays its glow over the image; each value's name is its shader keyword.
---@class CS.BloomType
---@field _BLOOM_TYPE_ADDITIVE integer
---@field _BLOOM_TYPE_SCREEN integer
---@field _BLOOM_TYPE_DEBUG integer
CS.BloomType = {}

--- An after-image screen filter: each frame is drawn through the material with the previous frame's image as "_GhostTex", so that what moves leaves a fading trace.
---@class CS.CRTEffect: CS.ImageEffectBase
---@field ghostDelayTimeSec number Kept for the scripts; the effect does not use it.
---@overload fun(): CS.CRTEffect
CS.CRTEffect = {}

---@param source CS.Engine.RenderTexture
---@param destination CS.Engine.RenderTexture
function CS.CRTEffect:OnRenderImage(source, destination) end

--- The bridge to the activity that hosts the game: each operation calls one activity method by name on the calling thread and yields its answer. Nothing is cached; failures reach the caller.
---@class CS.CallNativeUtil: CS.Engine.Behaviour
---@field ObjectPrefix string The scene object name prefix of persistent managers.
---@field Instance CS.CallNativeUtil
---@field HasInstance boolean True when the manager exists, without creating it.
---@overload fun(): CS.CallNativeUtil
CS.CallNativeUtil = {}

--- The device's locale, for example "en-US".
---@return string
function CS.CallNativeUtil:getLocaleInfo() end

--- The build number as decimal text.
---@return string
function CS.CallNativeUtil:getBundleVersionCore() end

--- True when an application that opens the URL is available.
---@param urlStr string
---@return boolean
function CS.CallNativeUtil:canOpenURL(urlStr) end

--- True when the process runs with administrator rights (the desktop meaning of a rooted device).
---@return boolean
function CS.CallNativeUtil:isRootSystem() end

function CS.CallNativeUtil:restartApp() end

---@param accountid string
function CS.CallNativeUtil:tdRegisterEvent(accountid) end

---@param accountid string
function CS.CallNativeUtil:tdLoginEvent(accountid) end

---@param rolename string
function CS.CallNativeUtil:tdCreateRoleEvent(rolename) end

---@param eventtype string
function CS.CallNativeUtil:tdCustomEvent(eventtype) end

--- No keychain on this platform: always empty text.
---@return string
function CS.CallNativeUtil:getKeyChain() end

---@param keyc string
function CS.CallNativeUtil:saveKeyChain(keyc) end

function CS.CallNativeUtil:deleteKeyChain() end

--- Resets the manager's state; derived managers replace it.
function CS.CallNativeUtil:clearInfo() end

--- Pans an orthographic camera with finger drags and zooms it with pinches (on the desktop also with the mouse wheel), inside a pan rectangle that narrows as the camera zooms in; after a pinch released above pinchOrthographic.y the size springs back to pinchOrthographic.x.
---@class CS.CameraController: CS.Engine.Behaviour
---@field WheelZoomStep number How much one notch of the mouse wheel zooms, as a pinch ratio (up zooms in).
---@field ZoomMinimum number Smallest orthographic size.
---@field ZoomMaximum number Largest orthographic size.
---@field MoveMinimumPos CS.System.Numerics.Vector2 Lower-left corner of the pan rectangle.
---@field MoveMaxmumPos CS.System.Numerics.Vector2 Upper-right corner of the pan rectangle.
---@field ZoomMiniMiniPos CS.System.Numerics.Vector2 Lower-left corner of the pan rectangle at the smallest size; the rectangle shrinks by the same margin on every side.
---@field ZoomMiniMaxPos CS.System.Numerics.Vector2 A scene setting the clamp does not read.
---@field MoveDistance number Distance from the camera of the plane on which drags are measured.
---@field camera CS.Engine.Camera The camera moved; the main camera when none.
---@field isCamp boolean Keep the camera inside the pan rectangle.
---@field isController boolean React to gestures.
---@field pinchOrthographicSpeed number Above 0, a release above pinchOrthographic.y springs the size back.
---@field pinchOrthographic CS.System.Numerics.Vector2 x: the size the spring-back returns to; y: the size above which a release starts it.
---@field pinchOrthographicTime number Spring-back duration, seconds.
---@field pinchLookAtPosition CS.System.Numerics.Vector3 Camera position when the first finger went down; the spring-back holds the camera there.
---@field currentPinchOrthographicTime number Remaining spring-back time.
---@field currentStartPinchOrthographicTime number Remaining delay before the spring-back.
---@field startPinchOrthographicTime number Delay before the spring-back, seconds.
---@field lastFingersCount integer Fingers down in the previous frame.
---@field delataSqrtLen number Set it to NaN and the next Move stores the squared length of its delta here.
---@field Instance CS.CameraController
---@overload fun(): CS.CameraController
CS.CameraController = {}

--- Puts the camera at pos, then clamps it to the pan rectangle.
---@param pos CS.System.Numerics.Vector3
function CS.CameraController:SetPos(pos) end

--- Sets the camera's orthographic size, then clamps the position.
---@param value number
function CS.CameraController:SetOrthographicSize(value) end

--- Moves the camera against a world-space drag, so the scene follows the finger, then clamps.
---@param worldDelta CS.System.Numerics.Vector3
function CS.CameraController:Move(worldDelta) end

--- Clamps the camera's x and y to the pan rectangle, narrowed on each side by the margin between MoveMinimumPos and ZoomMiniMiniPos in proportion to how far the camera is zoomed in.
function CS.CameraController:CampPos() end

---@param x number
---@param y number
---@param z number
---@return number
function CS.CameraController:DeltaSqrtLen(x, y, z) end

---@return number
function CS.CameraController:getDelataSqrtLen() end

--- Turns its object each frame to face the way the main camera faces, so that a flat picture is always seen face on.
---@class CS.CameraFacingBillboard: CS.Engine.Behaviour
---@field target CS.Engine.Transform The camera's transform, taken at start.
---@overload fun(): CS.CameraFacingBillboard
CS.CameraFacingBillboard = {}

--- Keeps its camera at an offset from a target on the ground plane, easing toward it after each frame, with its x and z held inside leftX..rightX and lowerZ..upperZ.
---@class CS.CameraFollow: CS.Engine.Behaviour
---@field target CS.Engine.Transform
---@field smoothing number Each frame the camera closes this many times the frame time of the way to its place (all of it at 1 or more).
---@field offset CS.System.Numerics.Vector3
---@field camera CS.Engine.Camera The camera on this object, taken at start.
---@field leftX number
---@field rightX number
---@field upperZ number
---@field lowerZ number
---@field Instance CS.CameraFollow
---@overload fun(): CS.CameraFollow
CS.CameraFollow = {}

--- Follows tarTrans at off from now on, and puts the camera at its place at once (at the target's height plus the offset).
---@param tarTrans CS.Engine.Transform
---@param off CS.System.Numerics.Vector3
function CS.CameraFollow:SetTarget(tarTrans, off) end

function CS.CameraFollow:RemoveTarget() end

---@return CS.System.Numerics.Vector3
function CS.CameraFollow:GetOffset() end

--- Tells the scripts each frame whether an object is on screen: the object is an axis-aligned box of the given size centred on its position, and it counts as visible when one of the box's corners lands inside the camera's viewport and not every corner lies behind the camera. The box's edges are drawn as red debug lines.
---@class CS.CameraViewCheck: CS.Engine.Behaviour
---@field objectView boolean
---@overload fun(): CS.CameraViewCheck
CS.CameraViewCheck = {}

--- Reads files asynchronously over frames and hands the text or bytes to a callback.
---@class CS.Core.Resource.FileHandleSample: CS.Engine.Behaviour
---@field TextRead integer
---@field BytesRead integer
---@field ObjectPrefix string The scene object name prefix of persistent managers.
---@field Instance CS.Core.Resource.FileHandleSample
---@field HasInstance boolean True when the manager exists, without creating it.
---@overload fun(): CS.Core.Resource.FileHandleSample
CS.Core.Resource.FileHandleSample = {}

---@param fileName string
---@param callback fun(obj: any)
function CS.Core.Resource.FileHandleSample:readFileString(fileName, callback) end

---@param fileName string
---@param callback fun(obj: any)
function CS.Core.Resource.FileHandleSample:readFileBytes(fileName, callback) end

---@param fileName string
---@param callback fun(obj: any)
function CS.Core.Resource.FileHandleSample:readFileStringAboutReadOnly(fileName, callback) end

---@param fileName string
---@param callback fun(obj: any)
function CS.Core.Resource.FileHandleSample:readFileStringAboutWrite(fileName, callback) end

---@param fileName string
---@param type integer
---@param directoryType integer
---@param callback fun(obj: any)
---@return any
function CS.Core.Resource.FileHandleSample:readF(fileName, type, directoryType, callback) end

--- Resets the manager's state; derived managers replace it.
function CS.Core.Resource.FileHandleSample:clearInfo() end

--- The two file roots (shipped read-only data, writable data) and file operations on them.
---@class CS.Core.Resource.FileUtil
CS.Core.Resource.FileUtil = {}

--- The read-only root + filepath; empty text, with a warning, for a name that would leave the root.
---@param filepath string
---@return string
function CS.Core.Resource.FileUtil.GetReadOnlyPath(filepath) end

--- The writable root + filepath; empty text, with a warning, for a name that would leave the root.
---@param filepath string
---@return string
function CS.Core.Resource.FileUtil.GetWritePath(filepath) end

---@param filepath string
---@return string
function CS.Core.Resource.FileUtil.GetWWWReadOnlyPath(filepath) end

---@param filepath string
---@return string
function CS.Core.Resource.FileUtil.GetWWWWritePath(filepath) end

---@param filepath string
---@return string
function CS.Core.Resource.FileUtil.GetWWWFixPath(filepath) end

---@param filepath string
---@param type integer
---@return boolean
---@overload fun(filepath: string): boolean, string
---@overload fun(filepath: string): boolean
function CS.Core.Resource.FileUtil.FileExist(filepath, type) end

---@param filepath string
---@param type integer
---@return string
function CS.Core.Resource.FileUtil.FilePath(filepath, type) end

--- Writes the stream's bytes from its position to its end as the file at the relative path.
---@param m any
---@param path string
---@return boolean
---@overload fun(buffer: any, path: string): boolean
function CS.Core.Resource.FileUtil.Save(m, path) end

---@param path string
---@return boolean
function CS.Core.Resource.FileUtil.Fremove(path) end

---@param dirPath string
function CS.Core.Resource.FileUtil.deleteDirs(dirPath) end

--- Hook for listing the shipped data; the set stays absent on the desktop.
function CS.Core.Resource.FileUtil.InitAndroidFileSet() end

---@class CS.Core.Resource.FileUtil.DirectoryType
---@field ReadPath integer
---@field WritePath integer
---@field FixPath integer
CS.Core.Resource.FileUtil.DirectoryType = {}

--- Loads content bundles and their assets for the scripts and for scene loading. Dependencies load first (from the group manifests "scene_mf", "ui_mf", "role_mf"), concurrent requests for one bundle are served by one load, and bundles are reference-counted and unloaded when no longer used.
---@class CS.Core.Resource.ResourcesManager: CS.Engine.Behaviour
---@field ManifestAssetName string
---@field platform_str string
---@field ObjectPrefix string The scene object name prefix of persistent managers.
---@field Instance CS.Core.Resource.ResourcesManager
---@field HasInstance boolean True when the manager exists, without creating it.
---@overload fun(): CS.Core.Resource.ResourcesManager
CS.Core.Resource.ResourcesManager = {}

--- Sets the platform folder and registers one group manifest; initOK receives mfName.
---@param platform string
---@param mfName string
---@param initOK fun(obj: string)
function CS.Core.Resource.ResourcesManager:Initialize(platform, mfName, initOK) end

--- Loads platform/abName and its dependencies without taking assets; onCallback receives that path.
---@param abName string
---@param onCallback fun(obj: string)
function CS.Core.Resource.ResourcesManager:PreLoadAssetsBundle(abName, onCallback) end

---@param abName string
---@param assetName string
---@param func fun(obj: any)
---@param isScene boolean
---@overload fun(self: CS.Core.Resource.ResourcesManager, abName: string, assetNames: any, func: fun(obj: any))
---@overload fun(self: CS.Core.Resource.ResourcesManager, abName: string, assetNames: any)
function CS.Core.Resource.ResourcesManager:LoadTemplate(abName, assetName, func, isScene) end

---@param abName string
---@return string
function CS.Core.Resource.ResourcesManager:GetRealAssetPath(abName) end

--- Loads one bundle after its dependencies; onCallback receives path, also when no bundle was obtained.
---@param path string
---@param type any
---@param onCallback fun(obj: string)
---@return any
function CS.Core.Resource.ResourcesManager:OnLoadAssetBundle(path, type, onCallback) end

--- All dependencies of path from the first manifest whose directory key path begins with.
---@param path string
---@return any
function CS.Core.Resource.ResourcesManager:GetAllDependenciesByName(path) end

---@param path string
---@return CS.Engine.Hash128
function CS.Core.Resource.ResourcesManager:GetAssetBundleHashByName(path) end

--- The record of a loaded bundle whose recorded dependencies are all loaded too, else null.
---@param path string
---@return CS.AssetBundleInfo
function CS.Core.Resource.ResourcesManager:GetLoadedAssetBundle(path) end

---@param abName string
---@param isThorough boolean
---@param isRealAssetPath boolean
---@return boolean
function CS.Core.Resource.ResourcesManager:UnloadAssetBundle(abName, isThorough, isRealAssetPath) end

---@param path string
---@param isThorough boolean
function CS.Core.Resource.ResourcesManager:UnloadDependencies(path, isThorough) end

---@param path string
---@param isThorough boolean
---@return boolean
function CS.Core.Resource.ResourcesManager:UnloadAssetBundleInternal(path, isThorough) end

--- Thoroughly unloads every bundle whose count allows it; the argument is not used.
---@param isThorough boolean
function CS.Core.Resource.ResourcesManager:UnloadAllAssetBundle(isThorough) end

--- Resets the manager's state; derived managers replace it.
function CS.Core.Resource.ResourcesManager:clearInfo() end

--- Loads one scene at a time from its scene bundle: releases unused assets, has the bundle manager load the bundle, then loads the scene by name (replacing the loaded scenes), reporting progress every frame.
---@class CS.Core.Resource.ScenesManager: CS.Engine.Behaviour
---@field BusyWarning string
---@field async_operation any
---@field onloaded fun(obj: any)
---@field onProgress fun(obj: number)
---@field ActionParams any
---@field isLoadingScene boolean
---@field ObjectPrefix string The scene object name prefix of persistent managers.
---@field Instance CS.Core.Resource.ScenesManager
---@field HasInstance boolean True when the manager exists, without creating it.
---@overload fun(): CS.Core.Resource.ScenesManager
CS.Core.Resource.ScenesManager = {}

--- Loads the scene sceneName from the bundle abName in lower case + ".ab"; refused while another scene loads.
---@param abName string
---@param sceneName string
---@param loadedCallback fun(obj: any)
---@param progressCallback fun(obj: number)
---@param actionParams any
function CS.Core.Resource.ScenesManager:CreateScene(abName, sceneName, loadedCallback, progressCallback, actionParams) end

--- Loads the scene by name from the loaded bundles and waits for it; then calls back with the action parameters.
---@param scene_name string
---@return any
function CS.Core.Resource.ScenesManager:LoadScene(scene_name) end

--- Resets the manager's state; derived managers replace it.
function CS.Core.Resource.ScenesManager:clearInfo() end

--- MD5 digests as 32 lowercase hexadecimal digits.
---@class CS.Core.Resource.Utils
CS.Core.Resource.Utils = {}

---@param source string
---@return string
---@overload fun(sm: any): string
function CS.Core.Resource.Utils.Md5(source) end

--- The standard CRC-32 (reflected, polynomial 0xEDB88320: IEEE 802.3 and zlib).
---@class CS.Core.Util.Crc32
CS.Core.Util.Crc32 = {}

--- Builds the lookup table if it is not there yet.
function CS.Core.Util.Crc32.InitTable() end

--- CRC-32 of all bytes; 0 for an absent or empty array (an empty input complements back to 0).
---@param bytes string
---@return integer
function CS.Core.Util.Crc32.ComputeChecksum(bytes) end

--- The checksum as 4 bytes, least significant first.
---@param bytes string
---@return string
function CS.Core.Util.Crc32.ComputeChecksumBytes(bytes) end

--- gzip and zlib compression of byte arrays.
---@class CS.Core.Util.Data
---@field MAX_INFLATED_SIZE integer Upper bound, in bytes, of what any decompression here produces: 16 MiB. A small hostile stream can otherwise inflate to gigabytes; past this bound the input is rejected as damaged. It lies far above the largest body a connection can receive (81952 bytes) and above any body the game exchanges.
CS.Core.Util.Data = {}

--- gzip stream (default compression) of inData; always true.
---@param inData string
---@return boolean
---@return string
function CS.Core.Util.Data.CompressGZib(inData) end

--- Inflates inData when it starts with the gzip magic 0x1F 0x8B, else hands it back unchanged; true. Throws InvalidDataException for a damaged or truncated stream or one inflating past MAX_INFLATED_SIZE.
---@param inData string
---@return boolean
---@return string
function CS.Core.Util.Data.DecompressGZib(inData) end

--- zlib stream (default level) of inData, fed in pieces of 1024 bytes; always true.
---@param inData string
---@return boolean
---@return string
function CS.Core.Util.Data.CompressZlib(inData) end

--- Inflates the zlib stream inData; outDataRefLen is not used; true. Throws InvalidDataException for a damaged stream or one inflating past MAX_INFLATED_SIZE.
---@param inData string
---@param outDataRefLen integer
---@return boolean
---@return string
function CS.Core.Util.Data.DecompressZlib(inData, outDataRefLen) end

--- A tally of memory sizes in three slots, addressed by type 1 to 3; other types are ignored.
---@class CS.Core.Util.MemoryManager
---@field memoryArray any
---@overload fun(): CS.Core.Util.MemoryManager
CS.Core.Util.MemoryManager = {}

---@return CS.Core.Util.MemoryManager
function CS.Core.Util.MemoryManager.getInstance() end

---@param type integer
---@param size number
function CS.Core.Util.MemoryManager:AddMemory(type, size) end

---@param type integer
---@param size number
function CS.Core.Util.MemoryManager:RemoveMemory(type, size) end

---@param type integer
---@return number
function CS.Core.Util.MemoryManager:getMemorySize(type) end

--- Seedable 48-bit linear congruential generator, equal for every explicit seed to the widely published one (multiplier 0x5DEECE66D, addend 0xB, modulus 2^48). A generator made without a seed starts from state 0.
---@class CS.Core.Util.Random
---@field multiplier integer
---@field addend integer
---@field mask integer
---@overload fun(): CS.Core.Util.Random
---@overload fun(seed: integer): CS.Core.Util.Random
CS.Core.Util.Random = {}

---@param seed integer
function CS.Core.Util.Random:setSeed(seed) end

--- Advances the state and returns its top bits bits (1 to 48).
---@param bits integer
---@return integer
function CS.Core.Util.Random:next(bits) end

---@return integer
---@overload fun(self: CS.Core.Util.Random, n: integer): integer
function CS.Core.Util.Random:nextInt() end

---@return integer
function CS.Core.Util.Random:nextLong() end

---@return boolean
function CS.Core.Util.Random:nextBoolean() end

--- Uniform in [0, 1).
---@return number
function CS.Core.Util.Random:nextFloat() end

--- Uniform in [0, 1).
---@return number
function CS.Core.Util.Random:nextDouble() end

--- In-place XXTEA (Corrected Block TEA) over byte arrays. Keys come from the caller: four 32-bit words.
---@class CS.Core.Util.SSecurity
CS.Core.Util.SSecurity = {}

--- The byte string enciphered with a key table of four whole numbers (0 to 4294967295), as a new byte string.
---@param data string
---@param key table
---@return string
function CS.Core.Util.SSecurity.xxteaEncode(data, key) end

--- The byte string deciphered with a key table of four whole numbers, as a new byte string.
---@param data string
---@param key table
---@return string
function CS.Core.Util.SSecurity.xxteaDecode(data, key) end

--- Small shared services: time conversion, scene-tree lookups, the identifier counter, MD5 text.
---@class CS.Core.Util.Utils
---@field startTime any The run's epoch of GetTimeSeconds and GetDateObject: 1970-01-01 00:00:00 when a run starts.
---@field genID integer The run's identifier counter: the value GenID hands out next.
CS.Core.Util.Utils = {}

--- Hands out the counter's value, then adds 1 (1000000, 1000001, ...); safe from any thread.
---@return integer
function CS.Core.Util.Utils.GenID() end

--- Whole seconds from 1970-01-01 to the local wall-clock time (time-zone offset included).
---@return integer
function CS.Core.Util.Utils.GetTimeSeconds() end

---@param second integer
---@return any
function CS.Core.Util.Utils.GetDateObject(second) end

--- The date second seconds after 1970-01-01 in the current locale's general short form.
---@param second integer
---@return string
function CS.Core.Util.Utils.GetDateStringBySecond(second) end

--- Horizontal distance from p1 to p2 per second; -1 for a non-positive time.
---@param p1 CS.System.Numerics.Vector3
---@param p2 CS.System.Numerics.Vector3
---@param deltaTime number
---@return number
function CS.Core.Util.Utils.CalculateActorSpeed(p1, p2, deltaTime) end

--- The point reduceDistance short of p2 on the way from p1 (clamped to the segment).
---@param p1 CS.System.Numerics.Vector3
---@param p2 CS.System.Numerics.Vector3
---@param reduceDistance number
---@return CS.System.Numerics.Vector3
function CS.Core.Util.Utils.GetLerp(p1, p2, reduceDistance) end

--- MD5 of the text's UTF-8 bytes, 32 uppercase hexadecimal digits.
---@param toCryString string
---@return string
function CS.Core.Util.Utils.MD5(toCryString) end

--- The part of a path after its last "/" and before its last "."; null for absent or empty text.
---@param scenePath string
---@return string
function CS.Core.Util.Utils.GetFileNameByPath(scenePath) end

---@param text string
---@return boolean
function CS.Core.Util.Utils.StringContainUpper(text) end

--- The first active object in parent's subtree (parent included, depth first) named exactly name.
---@param parent CS.Engine.Transform
---@param name string
---@return CS.Engine.Transform
function CS.Core.Util.Utils.GetChildTransformByName(parent, name) end

--- True when the object and its nearest ancestors carry the names, the object's name last.
---@param obj CS.Engine.Transform
---@param nameAry any
---@return boolean
function CS.Core.Util.Utils.StrongFindPathCheck(obj, nameAry) end

--- True when the names appear in order along the chain from the object up, not necessarily adjacent.
---@param obj CS.Engine.Transform
---@param nameAry any
---@return boolean
function CS.Core.Util.Utils.WeakFindPathCheck(obj, nameAry) end

--- The form of Find{T} for a type known at run time: scripts pass the class, Utils.Find(root, "a/b", CS.Engine.UI.Image).
---@param current CS.Engine.Transform
---@param path string
---@param type any
---@return CS.Engine.Component
function CS.Core.Util.Utils.Find(current, path, type) end

--- The names from the root down to the object, joined with "/".
---@param obj CS.Engine.Transform
---@return string
function CS.Core.Util.Utils.GetAbsulotePath(obj) end

--- The height of the terrain under (x, z): a ray down from height 100 over 1000 units; 20 when nothing is hit.
---@param x number
---@param z number
---@return number
function CS.Core.Util.Utils.GetTerrainHeight(x, z) end

--- A heat-haze distortion of the parts of the picture covered by mask objects. A child camera "DistortCamera" draws the objects on layer MaskLayer (whose materials use maskObjShader, which writes how strongly each pixel bends) into a texture at the screen's size / downSample; the composite then shifts each masked pixel of the image by a scrolling noise (NoiseTexture, or a noise of its own without one) times DistortStrength, the noise moving at DistortTimeFactor.
---@class CS.DistortEffect: CS.Engine.Behaviour
---@field ShaderName string
---@field MaskShaderName string
---@field MaskCameraName string
---@field MaskLayer integer The layer of the objects that mark where the picture bends.
---@field DistortTimeFactor number
---@field DistortStrength number
---@field NoiseTexture CS.Engine.Texture
---@field maskObjShader CS.Engine.Shader
---@field downSample integer
---@overload fun(): CS.DistortEffect
CS.DistortEffect = {}

---@param source CS.Engine.RenderTexture
---@param destination CS.Engine.RenderTexture
function CS.DistortEffect:OnRenderImage(source, destination) end

---@class CS.Engine.AnimationCurve
---@field Keys any
---@overload fun(...: CS.Engine.Keyframe): CS.Engine.AnimationCurve
CS.Engine.AnimationCurve = {}

---@param timeStart number
---@param valueStart number
---@param timeEnd number
---@param valueEnd number
---@return CS.Engine.AnimationCurve
function CS.Engine.AnimationCurve.Linear(timeStart, valueStart, timeEnd, valueEnd) end

---@param time number
---@return number
function CS.Engine.AnimationCurve:Evaluate(time) end

---@class CS.Engine.AnimationEvent
---@field State string
---@field Time number
---@field Parameter string
---@overload fun(state: string, time: number, parameter: string): CS.Engine.AnimationEvent
CS.Engine.AnimationEvent = {}

---@class CS.Engine.Animator: CS.Engine.Behaviour
---@field BaseLayerName string
---@field DefaultState string
---@field StateLength number
---@field Speed number
---@field HeadBone CS.Engine.Transform
---@field Events any
---@field NormalizedTime number
---@field LookAtWeight number
---@field BodyLookAtWeight number
---@field HeadLookAtWeight number
---@field EyesLookAtWeight number
---@field ClampLookAtWeight number
---@field LookAtPosition CS.System.Numerics.Vector3
---@overload fun(): CS.Engine.Animator
CS.Engine.Animator = {}

---@param name string
---@return integer
function CS.Engine.Animator.StringToHash(name) end

---@param stateName string
---@return integer
function CS.Engine.Animator.FullPathHash(stateName) end

---@param layer integer
---@return integer
function CS.Engine.Animator:GetCurrentStateFullPathHash(layer) end

---@param fullPathHash integer
---@param layer integer
---@param normalizedTime number
---@overload fun(self: CS.Engine.Animator, stateName: string)
function CS.Engine.Animator:Play(fullPathHash, layer, normalizedTime) end

---@param weight number
---@param bodyWeight? number
---@param headWeight? number
---@param eyesWeight? number
---@param clampWeight? number
function CS.Engine.Animator:SetLookAtWeight(weight, bodyWeight, headWeight, eyesWeight, clampWeight) end

---@param position CS.System.Numerics.Vector3
function CS.Engine.Animator:SetLookAtPosition(position) end

---@class CS.Engine.Antialiasing: CS.Engine.Behaviour
---@field EdgeThresholdMin number
---@field EdgeThreshold number
---@field DirectionReduce number
---@field Material CS.Engine.Material
---@overload fun(): CS.Engine.Antialiasing
CS.Engine.Antialiasing = {}

---@param source CS.Engine.RenderTexture
---@param destination CS.Engine.RenderTexture
function CS.Engine.Antialiasing:OnRenderImage(source, destination) end

---@class CS.Engine.Application
---@field StreamingAssetsPath string
---@field PersistentDataPath string
---@field DataPath string
---@field Version string
---@field TargetFrameRate integer
---@field ScreenNeverSleep boolean
---@field DeviceUniqueIdentifier string
---@field SystemLanguage integer
---@field IsFocused boolean
---@field QuitRequested boolean
---@field Platform any
CS.Engine.Application = {}

---@param url string
---@return boolean
function CS.Engine.Application.OpenURL(url) end

function CS.Engine.Application.Quit() end

---@class CS.Engine.ArabicShaper
CS.Engine.ArabicShaper = {}

---@param text string
---@return string
---@overload fun(text: string, vowelMarks: boolean, hinduDigits: boolean): string
function CS.Engine.ArabicShaper.Shape(text) end

---@class CS.Engine.AssetBundle: CS.Engine.EngineObject
---@field Dependencies any
---@field Hash CS.Engine.Hash128
---@field IsStreamedSceneAssetBundle boolean
CS.Engine.AssetBundle = {}

---@param url string
---@return any
function CS.Engine.AssetBundle.LoadFromUrlAsync(url) end

---@return any
function CS.Engine.AssetBundle.GetAllLoadedAssetBundles() end

---@param name string
---@return CS.Engine.AssetBundle
function CS.Engine.AssetBundle.Find(name) end

---@param unloadAllObjects boolean
function CS.Engine.AssetBundle.UnloadAllAssetBundles(unloadAllObjects) end

---@param sceneName string
---@return any
function CS.Engine.AssetBundle.LoadSceneAsync(sceneName) end

---@return any
function CS.Engine.AssetBundle.UnloadUnusedAssets() end

---@return any
function CS.Engine.AssetBundle:GetAllAssetNames() end

---@return any
function CS.Engine.AssetBundle:GetAllScenePaths() end

---@param name string
---@return boolean
function CS.Engine.AssetBundle:Contains(name) end

---@param name string
---@return any
function CS.Engine.AssetBundle:LoadAsset(name) end

---@param name string
---@return any
function CS.Engine.AssetBundle:LoadAssetAsync(name) end

---@param unloadAllLoadedObjects boolean
function CS.Engine.AssetBundle:Unload(unloadAllLoadedObjects) end

---@class CS.Engine.AssetBundleManifest: CS.Engine.EngineObject
---@field AssetName string
---@overload fun(bundles: any): CS.Engine.AssetBundleManifest
CS.Engine.AssetBundleManifest = {}

---@return any
function CS.Engine.AssetBundleManifest:GetAllAssetBundles() end

---@param bundleName string
---@return any
function CS.Engine.AssetBundleManifest:GetAllDependencies(bundleName) end

---@param bundleName string
---@return CS.Engine.Hash128
function CS.Engine.AssetBundleManifest:GetAssetBundleHash(bundleName) end

---@return string
function CS.Engine.AssetBundleManifest:ToJson() end

---@class CS.Engine.AudioClip: CS.Engine.EngineObject
---@field StreamAboveSeconds number
---@field Format integer
---@field Frequency integer
---@field Channels integer
---@field Samples integer
---@field Length number
---@field IsStreamed boolean
CS.Engine.AudioClip = {}

---@param name string
---@param file string
---@return CS.Engine.AudioClip
function CS.Engine.AudioClip.FromBytes(name, file) end

---@param path string
---@return CS.Engine.AudioClip
function CS.Engine.AudioClip.Load(path) end

---@return string
function CS.Engine.AudioClip:CopyFile() end

---@class CS.Engine.AudioListener: CS.Engine.Behaviour
---@field Volume number
---@overload fun(): CS.Engine.AudioListener
CS.Engine.AudioListener = {}

---@class CS.Engine.AudioSource: CS.Engine.Behaviour
---@field Clip CS.Engine.AudioClip
---@field Volume number
---@field Pitch number
---@field Loop boolean
---@field IsPlaying boolean
---@field Time number
---@overload fun(): CS.Engine.AudioSource
CS.Engine.AudioSource = {}

function CS.Engine.AudioSource:Play() end

function CS.Engine.AudioSource:Stop() end

function CS.Engine.AudioSource:Pause() end

function CS.Engine.AudioSource:UnPause() end

---@param clip CS.Engine.AudioClip
---@param volumeScale? number
function CS.Engine.AudioSource:PlayOneShot(clip, volumeScale) end

---@class CS.Engine.Behaviour: CS.Engine.Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
CS.Engine.Behaviour = {}

---@param steps any
---@return any
function CS.Engine.Behaviour:StartRoutine(steps) end

---@param routine any
function CS.Engine.Behaviour:StopRoutine(routine) end

function CS.Engine.Behaviour:StopAllRoutines() end

---@class CS.Engine.BehaviourTrees.ActionTask: CS.Engine.BehaviourTrees.TreeTask
CS.Engine.BehaviourTrees.ActionTask = {}

---@class CS.Engine.BehaviourTrees.BehaviourTree: CS.Engine.Behaviour
---@field Root CS.Engine.BehaviourTrees.TreeTask
---@field Status integer
---@field RestartWhenComplete boolean
---@field TickCount integer
---@overload fun(): CS.Engine.BehaviourTrees.BehaviourTree
CS.Engine.BehaviourTrees.BehaviourTree = {}

---@return integer
function CS.Engine.BehaviourTrees.BehaviourTree:Tick() end

---@class CS.Engine.BehaviourTrees.Composite: CS.Engine.BehaviourTrees.TreeTask
---@field Children any
CS.Engine.BehaviourTrees.Composite = {}

---@param child CS.Engine.BehaviourTrees.TreeTask
---@return CS.Engine.BehaviourTrees.Composite
function CS.Engine.BehaviourTrees.Composite:Add(child) end

---@class CS.Engine.BehaviourTrees.ConditionTask: CS.Engine.BehaviourTrees.TreeTask
CS.Engine.BehaviourTrees.ConditionTask = {}

---@class CS.Engine.BehaviourTrees.Decorator: CS.Engine.BehaviourTrees.TreeTask
---@field Child CS.Engine.BehaviourTrees.TreeTask
CS.Engine.BehaviourTrees.Decorator = {}

---@class CS.Engine.BehaviourTrees.Inverter: CS.Engine.BehaviourTrees.Decorator
---@overload fun(child: CS.Engine.BehaviourTrees.TreeTask): CS.Engine.BehaviourTrees.Inverter
CS.Engine.BehaviourTrees.Inverter = {}

---@class CS.Engine.BehaviourTrees.ParallelAll: CS.Engine.BehaviourTrees.Composite
---@overload fun(): CS.Engine.BehaviourTrees.ParallelAll
CS.Engine.BehaviourTrees.ParallelAll = {}

---@class CS.Engine.BehaviourTrees.Repeater: CS.Engine.BehaviourTrees.Decorator
---@field Count integer
---@field EndOnFailure boolean
---@overload fun(child: CS.Engine.BehaviourTrees.TreeTask, count?: integer): CS.Engine.BehaviourTrees.Repeater
CS.Engine.BehaviourTrees.Repeater = {}

---@class CS.Engine.BehaviourTrees.Selector: CS.Engine.BehaviourTrees.Composite
---@overload fun(): CS.Engine.BehaviourTrees.Selector
CS.Engine.BehaviourTrees.Selector = {}

---@class CS.Engine.BehaviourTrees.Sequence: CS.Engine.BehaviourTrees.Composite
---@overload fun(): CS.Engine.BehaviourTrees.Sequence
CS.Engine.BehaviourTrees.Sequence = {}

---@class CS.Engine.BehaviourTrees.Succeeder: CS.Engine.BehaviourTrees.Decorator
---@overload fun(child: CS.Engine.BehaviourTrees.TreeTask): CS.Engine.BehaviourTrees.Succeeder
CS.Engine.BehaviourTrees.Succeeder = {}

---@class CS.Engine.BehaviourTrees.TreeStatus
---@field Inactive integer
---@field Failure integer
---@field Success integer
---@field Running integer
CS.Engine.BehaviourTrees.TreeStatus = {}

---@class CS.Engine.BehaviourTrees.TreeTask
---@field Status integer
---@field Tree CS.Engine.BehaviourTrees.BehaviourTree
CS.Engine.BehaviourTrees.TreeTask = {}

---@class CS.Engine.BoneWeight
---@field BoneIndex0 integer
---@field Weight0 number
---@field BoneIndex1 integer
---@field Weight1 number
---@field BoneIndex2 integer
---@field Weight2 number
---@field BoneIndex3 integer
---@field Weight3 number
---@overload fun(): CS.Engine.BoneWeight
---@overload fun(BoneIndex0: integer, Weight0: number, BoneIndex1?: integer, Weight1?: number, BoneIndex2?: integer, Weight2?: number, BoneIndex3?: integer, Weight3?: number): CS.Engine.BoneWeight
CS.Engine.BoneWeight = {}

---@param other CS.Engine.BoneWeight
---@return boolean
function CS.Engine.BoneWeight:Equals(other) end

---@return integer
---@return number
---@return integer
---@return number
---@return integer
---@return number
---@return integer
---@return number
function CS.Engine.BoneWeight:Deconstruct() end

---@class CS.Engine.Bounds
---@field Center CS.System.Numerics.Vector3
---@field Extents CS.System.Numerics.Vector3
---@field Size CS.System.Numerics.Vector3
---@field Min CS.System.Numerics.Vector3
---@field Max CS.System.Numerics.Vector3
---@overload fun(): CS.Engine.Bounds
---@overload fun(Center: CS.System.Numerics.Vector3, Extents: CS.System.Numerics.Vector3): CS.Engine.Bounds
CS.Engine.Bounds = {}

---@param min CS.System.Numerics.Vector3
---@param max CS.System.Numerics.Vector3
---@return CS.Engine.Bounds
function CS.Engine.Bounds.FromMinMax(min, max) end

---@param p CS.System.Numerics.Vector3
---@return boolean
function CS.Engine.Bounds:Contains(p) end

---@param p CS.System.Numerics.Vector3
function CS.Engine.Bounds:Encapsulate(p) end

---@param m any
---@return CS.Engine.Bounds
function CS.Engine.Bounds:Transformed(m) end

---@param other CS.Engine.Bounds
---@return boolean
function CS.Engine.Bounds:Equals(other) end

---@return CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.Engine.Bounds:Deconstruct() end

---@class CS.Engine.BoxCollider2D: CS.Engine.Collider2D
---@field Size CS.System.Numerics.Vector2
---@overload fun(): CS.Engine.BoxCollider2D
CS.Engine.BoxCollider2D = {}

---@class CS.Engine.Camera: CS.Engine.Behaviour
---@field MainCameraTag string
---@field FieldOfView number
---@field NearClipPlane number
---@field FarClipPlane number
---@field Orthographic boolean
---@field OrthographicSize number
---@field Depth number
---@field ClearFlags integer
---@field BackgroundColor CS.Engine.Color
---@field CullingMask integer
---@field Rect any
---@field TargetTexture CS.Engine.RenderTexture
---@field PixelRect any
---@field PixelWidth integer
---@field PixelHeight integer
---@field Aspect number
---@field Main CS.Engine.Camera
---@field AllCameras any
---@field Current CS.Engine.Camera
---@field WorldToCameraMatrix any
---@field ProjectionMatrix any
---@overload fun(): CS.Engine.Camera
CS.Engine.Camera = {}

function CS.Engine.Camera:ResetWorldToCameraMatrix() end

function CS.Engine.Camera:ResetProjectionMatrix() end

---@param screen CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.Engine.Camera:ScreenToViewportPoint(screen) end

---@param viewport CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.Engine.Camera:ViewportToScreenPoint(viewport) end

---@param screen CS.System.Numerics.Vector2
---@return any
function CS.Engine.Camera:ScreenPointToRay(screen) end

---@param viewport CS.System.Numerics.Vector2
---@return any
function CS.Engine.Camera:ViewportPointToRay(viewport) end

---@param screen CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.Engine.Camera:ScreenToWorldPoint(screen) end

---@param viewport CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.Engine.Camera:ViewportToWorldPoint(viewport) end

---@param world CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.Engine.Camera:WorldToScreenPoint(world) end

---@param world CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.Engine.Camera:WorldToViewportPoint(world) end

---@class CS.Engine.CameraClearFlags
---@field SolidColor integer
---@field Depth integer
---@field Nothing integer
CS.Engine.CameraClearFlags = {}

---@class CS.Engine.CircleCollider2D: CS.Engine.Collider2D
---@field Radius number
---@overload fun(): CS.Engine.CircleCollider2D
CS.Engine.CircleCollider2D = {}

---@class CS.Engine.Collider2D: CS.Engine.Behaviour
---@field Offset CS.System.Numerics.Vector2
---@field IsTrigger boolean
CS.Engine.Collider2D = {}

---@class CS.Engine.Color
---@field White CS.Engine.Color
---@field Black CS.Engine.Color
---@field Clear CS.Engine.Color
---@field Red CS.Engine.Color
---@field Green CS.Engine.Color
---@field Blue CS.Engine.Color
---@field Yellow CS.Engine.Color
---@field Gray CS.Engine.Color
---@field R number
---@field G number
---@field B number
---@field A number
---@overload fun(): CS.Engine.Color
---@overload fun(R: number, G: number, B: number, A?: number): CS.Engine.Color
CS.Engine.Color = {}

---@param a CS.Engine.Color
---@param b CS.Engine.Color
---@param t number
---@return CS.Engine.Color
function CS.Engine.Color.Lerp(a, b, t) end

---@param other CS.Engine.Color
---@return boolean
function CS.Engine.Color:Equals(other) end

---@return number
---@return number
---@return number
---@return number
function CS.Engine.Color:Deconstruct() end

---@class CS.Engine.Color32
---@field R integer
---@field G integer
---@field B integer
---@field A integer
---@overload fun(): CS.Engine.Color32
---@overload fun(R: integer, G: integer, B: integer, A?: integer): CS.Engine.Color32
CS.Engine.Color32 = {}

---@return CS.Engine.Color
function CS.Engine.Color32:ToColor() end

---@param other CS.Engine.Color32
---@return boolean
function CS.Engine.Color32:Equals(other) end

---@return integer
---@return integer
---@return integer
---@return integer
function CS.Engine.Color32:Deconstruct() end

---@class CS.Engine.Component: CS.Engine.EngineObject
---@field SceneObject CS.Engine.SceneObject
---@field Transform CS.Engine.Transform
---@field Name string
CS.Engine.Component = {}

---@param type any
---@return CS.Engine.Component
function CS.Engine.Component:GetComponent(type) end

---@class CS.Engine.Ease
---@field Linear integer
---@field InQuad integer
---@field OutQuad integer
---@field InOutQuad integer
---@field InCubic integer
---@field OutCubic integer
---@field InOutCubic integer
---@field InQuart integer
---@field OutQuart integer
---@field InOutQuart integer
---@field InQuint integer
---@field OutQuint integer
---@field InOutQuint integer
---@field InSine integer
---@field OutSine integer
---@field InOutSine integer
---@field InExpo integer
---@field OutExpo integer
---@field InOutExpo integer
---@field InCirc integer
---@field OutCirc integer
---@field InOutCirc integer
---@field InBack integer
---@field OutBack integer
---@field InOutBack integer
---@field InElastic integer
---@field OutElastic integer
---@field InOutElastic integer
---@field InBounce integer
---@field OutBounce integer
---@field InOutBounce integer
CS.Engine.Ease = {}

---@class CS.Engine.EngineObject
---@field Name string
---@field IsDestroyed boolean
CS.Engine.EngineObject = {}

---@param obj CS.Engine.EngineObject
---@return boolean
function CS.Engine.EngineObject.IsAlive(obj) end

---@param obj CS.Engine.EngineObject
---@overload fun(obj: CS.Engine.EngineObject, seconds: number)
function CS.Engine.EngineObject.Destroy(obj) end

---@param obj CS.Engine.EngineObject
function CS.Engine.EngineObject.DestroyImmediate(obj) end

---@param obj CS.Engine.EngineObject
function CS.Engine.EngineObject.DontDestroyOnLoad(obj) end

---@return integer
function CS.Engine.EngineObject:GetInstanceID() end

---@class CS.Engine.FilterMode
---@field Point integer
---@field Bilinear integer
---@field Trilinear integer
CS.Engine.FilterMode = {}

---@class CS.Engine.Font: CS.Engine.EngineObject
---@overload fun(name: string): CS.Engine.Font
CS.Engine.Font = {}

---@class CS.Engine.Gradient
---@field ColorKeys any
---@field AlphaKeys any
---@overload fun(): CS.Engine.Gradient
CS.Engine.Gradient = {}

---@param colorKeys any
---@param alphaKeys any
function CS.Engine.Gradient:SetKeys(colorKeys, alphaKeys) end

---@param t number
---@return CS.Engine.Color
function CS.Engine.Gradient:Evaluate(t) end

---@class CS.Engine.GradientAlphaKey
---@field Alpha number
---@field Time number
---@overload fun(): CS.Engine.GradientAlphaKey
---@overload fun(Alpha: number, Time: number): CS.Engine.GradientAlphaKey
CS.Engine.GradientAlphaKey = {}

---@param other CS.Engine.GradientAlphaKey
---@return boolean
function CS.Engine.GradientAlphaKey:Equals(other) end

---@return number
---@return number
function CS.Engine.GradientAlphaKey:Deconstruct() end

---@class CS.Engine.GradientColorKey
---@field Color CS.Engine.Color
---@field Time number
---@overload fun(): CS.Engine.GradientColorKey
---@overload fun(Color: CS.Engine.Color, Time: number): CS.Engine.GradientColorKey
CS.Engine.GradientColorKey = {}

---@param other CS.Engine.GradientColorKey
---@return boolean
function CS.Engine.GradientColorKey:Equals(other) end

---@return CS.Engine.Color
---@return number
function CS.Engine.GradientColorKey:Deconstruct() end

---@class CS.Engine.Graphics
---@field Backend any
---@field Headless any
---@field MaxTextureSize integer
---@field InvertCulling boolean
CS.Engine.Graphics = {}

---@param source CS.Engine.Texture
---@param destination CS.Engine.RenderTexture
---@overload fun(source: CS.Engine.Texture, destination: CS.Engine.RenderTexture, material: CS.Engine.Material, pass?: integer)
function CS.Engine.Graphics.Blit(source, destination) end

---@class CS.Engine.Hash128
---@field Zero CS.Engine.Hash128
---@field High integer
---@field Low integer
---@field IsValid boolean
---@overload fun(): CS.Engine.Hash128
---@overload fun(High: integer, Low: integer): CS.Engine.Hash128
CS.Engine.Hash128 = {}

---@param text string
---@return boolean
---@return CS.Engine.Hash128
function CS.Engine.Hash128.TryParse(text) end

---@param other CS.Engine.Hash128
---@return boolean
function CS.Engine.Hash128:Equals(other) end

---@return integer
---@return integer
function CS.Engine.Hash128:Deconstruct() end

---@class CS.Engine.Input
---@field MouseButtonCount integer
---@field MousePointerId integer
---@field MousePosition CS.System.Numerics.Vector2
---@field MouseDelta CS.System.Numerics.Vector2
---@field MouseScrollDelta CS.System.Numerics.Vector2
---@field AnyKey boolean
---@field TouchCount integer
CS.Engine.Input = {}

---@param button integer
---@return boolean
function CS.Engine.Input.GetMouseButton(button) end

---@param button integer
---@return boolean
function CS.Engine.Input.GetMouseButtonDown(button) end

---@param button integer
---@return boolean
function CS.Engine.Input.GetMouseButtonUp(button) end

---@param key integer
---@return boolean
---@overload fun(name: string): boolean
function CS.Engine.Input.GetKey(key) end

---@param key integer
---@return boolean
---@overload fun(name: string): boolean
function CS.Engine.Input.GetKeyDown(key) end

---@param key integer
---@return boolean
---@overload fun(name: string): boolean
function CS.Engine.Input.GetKeyUp(key) end

---@param index integer
---@return CS.Engine.Touch
function CS.Engine.Input.GetTouch(index) end

---@param axisName string
---@return number
function CS.Engine.Input.GetAxis(axisName) end

---@param buttonName string
---@return boolean
function CS.Engine.Input.GetButton(buttonName) end

---@param buttonName string
---@return boolean
function CS.Engine.Input.GetButtonDown(buttonName) end

---@param buttonName string
---@return boolean
function CS.Engine.Input.GetButtonUp(buttonName) end

function CS.Engine.Input.Reset() end

---@class CS.Engine.KeyCode
---@field None integer
---@field Backspace integer
---@field Tab integer
---@field Return integer
---@field Escape integer
---@field Space integer
---@field Delete integer
---@field Insert integer
---@field Home integer
---@field End integer
---@field PageUp integer
---@field PageDown integer
---@field UpArrow integer
---@field DownArrow integer
---@field RightArrow integer
---@field LeftArrow integer
---@field Alpha0 integer
---@field Alpha1 integer
---@field Alpha2 integer
---@field Alpha3 integer
---@field Alpha4 integer
---@field Alpha5 integer
---@field Alpha6 integer
---@field Alpha7 integer
---@field Alpha8 integer
---@field Alpha9 integer
---@field A integer
---@field B integer
---@field C integer
---@field D integer
---@field E integer
---@field F integer
---@field G integer
---@field H integer
---@field I integer
---@field J integer
---@field K integer
---@field L integer
---@field M integer
---@field N integer
---@field O integer
---@field P integer
---@field Q integer
---@field R integer
---@field S integer
---@field T integer
---@field U integer
---@field V integer
---@field W integer
---@field X integer
---@field Y integer
---@field Z integer
---@field F1 integer
---@field F2 integer
---@field F3 integer
---@field F4 integer
---@field F5 integer
---@field F6 integer
---@field F7 integer
---@field F8 integer
---@field F9 integer
---@field F10 integer
---@field F11 integer
---@field F12 integer
---@field LeftShift integer
---@field RightShift integer
---@field LeftControl integer
---@field RightControl integer
---@field LeftAlt integer
---@field RightAlt integer
---@field Minus integer
---@field Equals integer
---@field Comma integer
---@field Period integer
---@field Slash integer
---@field Semicolon integer
---@field Quote integer
---@field LeftBracket integer
---@field RightBracket integer
---@field Backslash integer
---@field BackQuote integer
---@field Menu integer
CS.Engine.KeyCode = {}

---@class CS.Engine.Keyframe
---@field Time number
---@field Value number
---@field InTangent number
---@field OutTangent number
---@overload fun(): CS.Engine.Keyframe
---@overload fun(Time: number, Value: number, InTangent?: number, OutTangent?: number): CS.Engine.Keyframe
CS.Engine.Keyframe = {}

---@param other CS.Engine.Keyframe
---@return boolean
function CS.Engine.Keyframe:Equals(other) end

---@return number
---@return number
---@return number
---@return number
function CS.Engine.Keyframe:Deconstruct() end

---@class CS.Engine.LineRenderer: CS.Engine.Renderer
---@field PositionCount integer
---@field UseWorldSpace boolean
---@field StartWidth number
---@field EndWidth number
---@field WidthMultiplier number
---@field StartColor CS.Engine.Color
---@field EndColor CS.Engine.Color
---@field ColorGradient CS.Engine.Gradient
---@field Bounds CS.Engine.Bounds
---@overload fun(): CS.Engine.LineRenderer
CS.Engine.LineRenderer = {}

---@param index integer
---@param position CS.System.Numerics.Vector3
function CS.Engine.LineRenderer:SetPosition(index, position) end

---@param index integer
---@return CS.System.Numerics.Vector3
function CS.Engine.LineRenderer:GetPosition(index) end

---@param positions any
function CS.Engine.LineRenderer:SetPositions(positions) end

---@param into any
function CS.Engine.LineRenderer:GetWorldPositions(into) end

---@param t number
---@return CS.Engine.Color
function CS.Engine.LineRenderer:ColorAt(t) end

---@param t number
---@return number
function CS.Engine.LineRenderer:WidthAt(t) end

---@class CS.Engine.LoopType
---@field Restart integer
---@field Yoyo integer
CS.Engine.LoopType = {}

---@class CS.Engine.Material: CS.Engine.EngineObject
---@field Shader CS.Engine.Shader
---@field Values any
---@field Keywords any
---@field PassCount integer
---@field Color CS.Engine.Color
---@field MainTexture CS.Engine.Texture
---@field MainTextureOffset CS.System.Numerics.Vector2
---@field MainTextureScale CS.System.Numerics.Vector2
---@field KeywordVersion integer
---@overload fun(name?: string): CS.Engine.Material
---@overload fun(shader: CS.Engine.Shader): CS.Engine.Material
---@overload fun(source: CS.Engine.Material): CS.Engine.Material
CS.Engine.Material = {}

---@param name string
---@return boolean
---@overload fun(self: CS.Engine.Material, id: integer): boolean
function CS.Engine.Material:HasProperty(name) end

---@param name string
---@return number
---@overload fun(self: CS.Engine.Material, id: integer): number
function CS.Engine.Material:GetFloat(name) end

---@param name string
---@param value number
---@overload fun(self: CS.Engine.Material, id: integer, value: number)
function CS.Engine.Material:SetFloat(name, value) end

---@param name string
---@param value integer
function CS.Engine.Material:SetInt(name, value) end

---@param name string
---@return any
---@overload fun(self: CS.Engine.Material, id: integer): any
function CS.Engine.Material:GetVector(name) end

---@param name string
---@param value any
---@overload fun(self: CS.Engine.Material, id: integer, value: any)
function CS.Engine.Material:SetVector(name, value) end

---@param name string
---@return CS.Engine.Color
---@overload fun(self: CS.Engine.Material, id: integer): CS.Engine.Color
function CS.Engine.Material:GetColor(name) end

---@param name string
---@param value CS.Engine.Color
---@overload fun(self: CS.Engine.Material, id: integer, value: CS.Engine.Color)
function CS.Engine.Material:SetColor(name, value) end

---@param name string
---@return any
---@overload fun(self: CS.Engine.Material, id: integer): any
function CS.Engine.Material:GetMatrix(name) end

---@param name string
---@param value any
---@overload fun(self: CS.Engine.Material, id: integer, value: any)
function CS.Engine.Material:SetMatrix(name, value) end

---@param name string
---@return CS.Engine.Texture
---@overload fun(self: CS.Engine.Material, id: integer): CS.Engine.Texture
function CS.Engine.Material:GetTexture(name) end

---@param name string
---@param value CS.Engine.Texture
---@overload fun(self: CS.Engine.Material, id: integer, value: CS.Engine.Texture)
function CS.Engine.Material:SetTexture(name, value) end

---@param keyword string
function CS.Engine.Material:EnableKeyword(keyword) end

---@param keyword string
function CS.Engine.Material:DisableKeyword(keyword) end

---@param keyword string
---@return boolean
function CS.Engine.Material:IsKeywordEnabled(keyword) end

---@param source CS.Engine.Material
function CS.Engine.Material:CopyPropertiesFrom(source) end

---@class CS.Engine.Mesh: CS.Engine.EngineObject
---@field Vertices any
---@field Normals any
---@field Uv any
---@field Colors any
---@field BoneWeights any
---@field BindPoses any
---@field Triangles any
---@field VertexCount integer
---@field Bounds CS.Engine.Bounds
---@field Version integer
---@overload fun(name?: string): CS.Engine.Mesh
CS.Engine.Mesh = {}

---@return CS.Engine.Mesh
function CS.Engine.Mesh.CreateQuad() end

---@return CS.Engine.Mesh
function CS.Engine.Mesh.CreateCube() end

---@return CS.Engine.Mesh
function CS.Engine.Mesh.CreatePlane() end

---@return CS.Engine.Mesh
function CS.Engine.Mesh.CreateSphere() end

function CS.Engine.Mesh:RecalculateBounds() end

function CS.Engine.Mesh:RecalculateNormals() end

---@class CS.Engine.MeshFilter: CS.Engine.Component
---@field Mesh CS.Engine.Mesh
---@overload fun(): CS.Engine.MeshFilter
CS.Engine.MeshFilter = {}

---@class CS.Engine.MeshRenderer: CS.Engine.Renderer
---@field Mesh CS.Engine.Mesh
---@field Bounds CS.Engine.Bounds
---@overload fun(): CS.Engine.MeshRenderer
CS.Engine.MeshRenderer = {}

---@class CS.Engine.MotionBlur: CS.Engine.Behaviour
---@field BlurAmount number
---@field Accumulated CS.Engine.RenderTexture
---@field Material CS.Engine.Material
---@overload fun(): CS.Engine.MotionBlur
CS.Engine.MotionBlur = {}

---@param source CS.Engine.RenderTexture
---@param destination CS.Engine.RenderTexture
function CS.Engine.MotionBlur:OnRenderImage(source, destination) end

---@class CS.Engine.ParticleSystem: CS.Engine.Behaviour
---@field Duration number
---@field Loop boolean
---@field PlayOnAwake boolean
---@field IsPlaying boolean
---@field PlaybackTime number
---@overload fun(): CS.Engine.ParticleSystem
CS.Engine.ParticleSystem = {}

---@param withChildren? boolean
function CS.Engine.ParticleSystem:Play(withChildren) end

---@param withChildren? boolean
function CS.Engine.ParticleSystem:Stop(withChildren) end

---@class CS.Engine.Projector: CS.Engine.Behaviour
---@field Material CS.Engine.Material
---@field NearClipPlane number
---@field FarClipPlane number
---@field FieldOfView number
---@field AspectRatio number
---@field Orthographic boolean
---@field OrthographicSize number
---@field IgnoreLayers integer
---@field WorldToProjectorClip any
---@overload fun(): CS.Engine.Projector
CS.Engine.Projector = {}

---@class CS.Engine.QualitySettings
---@field DefaultLevel integer
---@field Names any
CS.Engine.QualitySettings = {}

---@return integer
function CS.Engine.QualitySettings.GetQualityLevel() end

---@param index integer
function CS.Engine.QualitySettings.SetQualityLevel(index) end

---@class CS.Engine.RectTransform: CS.Engine.Transform
---@field AnchorMin CS.System.Numerics.Vector2
---@field AnchorMax CS.System.Numerics.Vector2
---@field Pivot CS.System.Numerics.Vector2
---@field AnchoredPosition CS.System.Numerics.Vector2
---@field SizeDelta CS.System.Numerics.Vector2
---@overload fun(): CS.Engine.RectTransform
CS.Engine.RectTransform = {}

---@param minX number
---@param minY number
---@param maxX number
---@param maxY number
function CS.Engine.RectTransform:SetAnchors(minX, minY, maxX, maxY) end

---@param x number
---@param y number
function CS.Engine.RectTransform:SetPivot(x, y) end

---@param x number
---@param y number
function CS.Engine.RectTransform:SetAnchoredPosition(x, y) end

---@param width number
---@param height number
function CS.Engine.RectTransform:SetSizeDelta(width, height) end

---@param parentRect any
---@return any
function CS.Engine.RectTransform:ComputeRect(parentRect) end

---@class CS.Engine.Recycling.RecyclingList: CS.Engine.Behaviour
---@field Scroll CS.Engine.UI.ScrollRect
---@field ItemTemplate CS.Engine.SceneObject
---@field ItemSize number
---@field Spacing number
---@field BindItem fun(arg1: integer, arg2: CS.Engine.SceneObject)
---@field ItemObjects any
---@field ItemCount integer
---@field FirstVisibleIndex integer
---@overload fun(): CS.Engine.Recycling.RecyclingList
CS.Engine.Recycling.RecyclingList = {}

function CS.Engine.Recycling.RecyclingList:Reload() end

---@param index integer
function CS.Engine.Recycling.RecyclingList:ScrollTo(index) end

function CS.Engine.Recycling.RecyclingList:Layout() end

---@class CS.Engine.RenderTexture: CS.Engine.Texture
---@field Width integer
---@field Height integer
---@field DepthBits integer
---@field Format integer
---@field UseMipMap boolean
---@field Linear boolean
---@field Descriptor any
---@field IsTemporary boolean
---@field HeldTemporaryCount integer
---@overload fun(width: integer, height: integer, depthBits?: integer, format?: integer): CS.Engine.RenderTexture
---@overload fun(description: any): CS.Engine.RenderTexture
CS.Engine.RenderTexture = {}

---@param format integer
---@return boolean
function CS.Engine.RenderTexture.SupportsFormat(format) end

---@param width integer
---@param height integer
---@param depthBits? integer
---@param format? integer
---@param filterMode? integer
---@return CS.Engine.RenderTexture
---@overload fun(description: any): CS.Engine.RenderTexture
function CS.Engine.RenderTexture.GetTemporary(width, height, depthBits, format, filterMode) end

---@param texture CS.Engine.RenderTexture
function CS.Engine.RenderTexture.ReleaseTemporary(texture) end

function CS.Engine.RenderTexture:Release() end

---@class CS.Engine.RenderTextureFormat
---@field Default integer
---@field ARGB32 integer
---@field RGB565 integer
---@field ARGBHalf integer
---@field Depth integer
CS.Engine.RenderTextureFormat = {}

---@class CS.Engine.Renderer: CS.Engine.Behaviour
---@field SharedMaterial CS.Engine.Material
---@field SharedMaterials any
---@field Material CS.Engine.Material
---@field Materials any
---@field SortingLayerName string
---@field SortingOrder integer
---@field Bounds CS.Engine.Bounds
---@field IsVisible boolean
CS.Engine.Renderer = {}

---@class CS.Engine.Rigidbody2D: CS.Engine.Behaviour
---@field Simulated boolean
---@overload fun(): CS.Engine.Rigidbody2D
CS.Engine.Rigidbody2D = {}

---@class CS.Engine.SceneObject: CS.Engine.EngineObject
---@field DefaultName string
---@field Transform CS.Engine.Transform
---@field RectTransform CS.Engine.RectTransform
---@field Scene any
---@field Layer integer
---@field Tag string
---@field ActiveSelf boolean
---@field ActiveInHierarchy boolean
---@field Components any
---@overload fun(): CS.Engine.SceneObject
---@overload fun(name: string): CS.Engine.SceneObject
---@overload fun(name: string, isUI: boolean): CS.Engine.SceneObject
CS.Engine.SceneObject = {}

---@param name string
---@return CS.Engine.SceneObject
function CS.Engine.SceneObject.Find(name) end

---@param type any
---@return CS.Engine.Component
function CS.Engine.SceneObject.FindObjectOfType(type) end

---@param template CS.Engine.SceneObject
---@param parent? CS.Engine.Transform
---@return CS.Engine.SceneObject
function CS.Engine.SceneObject.Instantiate(template, parent) end

---@param value boolean
function CS.Engine.SceneObject:SetActive(value) end

---@param type any
---@return CS.Engine.Component
function CS.Engine.SceneObject:AddComponent(type) end

---@param type any
---@return CS.Engine.Component
function CS.Engine.SceneObject:GetComponent(type) end

---@param type any
---@return any
function CS.Engine.SceneObject:GetComponents(type) end

---@param type any
---@param includeInactive? boolean
---@return CS.Engine.Component
function CS.Engine.SceneObject:GetComponentInChildren(type, includeInactive) end

---@param type any
---@param includeInactive? boolean
---@return any
function CS.Engine.SceneObject:GetComponentsInChildren(type, includeInactive) end

---@class CS.Engine.Screen
---@field DefaultWidth integer
---@field DefaultHeight integer
---@field Width integer
---@field Height integer
---@field KeyboardArea any
CS.Engine.Screen = {}

function CS.Engine.Screen.Reset() end

---@class CS.Engine.Shader: CS.Engine.EngineObject
---@field Source any
---@field PassCount integer
---@field IsSupported boolean
---@field CompileFailed boolean
---@field GlobalKeywords any
---@field GlobalKeywordVersion integer
---@field Globals any
CS.Engine.Shader = {}

---@param name string
---@return CS.Engine.Shader
function CS.Engine.Shader.Find(name) end

---@param name string
---@param glsl string
function CS.Engine.Shader.AddSource(name, glsl) end

---@param name string
---@return integer
function CS.Engine.Shader.PropertyToID(name) end

---@param id integer
---@return string
function CS.Engine.Shader.PropertyName(id) end

---@param name string
---@param value number
---@overload fun(id: integer, value: number)
function CS.Engine.Shader.SetGlobalFloat(name, value) end

---@param name string
---@param value any
function CS.Engine.Shader.SetGlobalVector(name, value) end

---@param name string
---@param value CS.Engine.Color
function CS.Engine.Shader.SetGlobalColor(name, value) end

---@param name string
---@param value any
function CS.Engine.Shader.SetGlobalMatrix(name, value) end

---@param name string
---@param value CS.Engine.Texture
function CS.Engine.Shader.SetGlobalTexture(name, value) end

---@param name string
---@return number
function CS.Engine.Shader.GetGlobalFloat(name) end

---@param name string
---@return any
function CS.Engine.Shader.GetGlobalVector(name) end

---@param name string
---@return CS.Engine.Color
function CS.Engine.Shader.GetGlobalColor(name) end

---@param name string
---@return any
function CS.Engine.Shader.GetGlobalMatrix(name) end

---@param name string
---@return CS.Engine.Texture
function CS.Engine.Shader.GetGlobalTexture(name) end

---@param keyword string
function CS.Engine.Shader.EnableKeyword(keyword) end

---@param keyword string
function CS.Engine.Shader.DisableKeyword(keyword) end

---@param keyword string
---@return boolean
function CS.Engine.Shader.IsKeywordEnabled(keyword) end

---@class CS.Engine.SkinnedMeshRenderer: CS.Engine.Renderer
---@field SharedMesh CS.Engine.Mesh
---@field Bones any
---@field RootBone CS.Engine.Transform
---@field IsSkinned boolean
---@field Bounds CS.Engine.Bounds
---@overload fun(): CS.Engine.SkinnedMeshRenderer
CS.Engine.SkinnedMeshRenderer = {}

---@param vertices any
---@param normals any
---@return any
---@return any
function CS.Engine.SkinnedMeshRenderer:BakeWorld(vertices, normals) end

---@class CS.Engine.SortingLayer
---@field Layers any
CS.Engine.SortingLayer = {}

---@param ... string
function CS.Engine.SortingLayer.Define(...) end

---@param name string
---@return integer
function CS.Engine.SortingLayer.GetLayerValueFromName(name) end

---@class CS.Engine.Sprite: CS.Engine.EngineObject
---@field Texture CS.Engine.Texture2D
---@field Rect any
---@field Pivot CS.System.Numerics.Vector2
---@field Border any
---@overload fun(texture: CS.Engine.Texture2D, rect: any, pivot: CS.System.Numerics.Vector2): CS.Engine.Sprite
CS.Engine.Sprite = {}

---@param texture CS.Engine.Texture2D
---@return CS.Engine.Sprite
function CS.Engine.Sprite.Create(texture) end

---@class CS.Engine.SpriteRenderer: CS.Engine.Renderer
---@field PixelsPerUnit number
---@field Sprite CS.Engine.Sprite
---@field Color CS.Engine.Color
---@field FlipX boolean
---@field FlipY boolean
---@field Size CS.System.Numerics.Vector2
---@field LocalRect any
---@field Bounds CS.Engine.Bounds
---@overload fun(): CS.Engine.SpriteRenderer
CS.Engine.SpriteRenderer = {}

---@class CS.Engine.SunShafts: CS.Engine.Behaviour
---@field Sun CS.Engine.Transform
---@field SunScreenPosition CS.System.Numerics.Vector2
---@field SunColor CS.Engine.Color
---@field Threshold number
---@field MaxRadius number
---@field Intensity number
---@field BlurRadius number
---@field BlurIterations integer
---@field Material CS.Engine.Material
---@overload fun(): CS.Engine.SunShafts
CS.Engine.SunShafts = {}

---@param source CS.Engine.RenderTexture
---@param destination CS.Engine.RenderTexture
function CS.Engine.SunShafts:OnRenderImage(source, destination) end

---@class CS.Engine.SystemLanguage
---@field Unknown integer
---@field English integer
---@field ChineseSimplified integer
---@field ChineseTraditional integer
---@field Japanese integer
---@field Korean integer
---@field French integer
---@field German integer
---@field Spanish integer
---@field Portuguese integer
---@field Russian integer
---@field Italian integer
---@field Arabic integer
---@field Thai integer
---@field Vietnamese integer
---@field Indonesian integer
---@field Turkish integer
---@field Polish integer
---@field Dutch integer
---@field Malay integer
---@field Hindi integer
CS.Engine.SystemLanguage = {}

---@class CS.Engine.TextAsset: CS.Engine.EngineObject
---@field Text string
---@field Bytes string
---@overload fun(name: string, bytes: string): CS.Engine.TextAsset
CS.Engine.TextAsset = {}

---@class CS.Engine.Texture: CS.Engine.EngineObject
---@field Width integer
---@field Height integer
---@field FilterMode integer
---@field WrapMode integer
---@field AnisoLevel integer
CS.Engine.Texture = {}

---@class CS.Engine.Texture2D: CS.Engine.Texture
---@field Width integer
---@field Height integer
---@field Pixels string
---@field Version integer
---@overload fun(width: integer, height: integer): CS.Engine.Texture2D
CS.Engine.Texture2D = {}

---@param encoded string
---@param name string
---@return CS.Engine.Texture2D
function CS.Engine.Texture2D.LoadFromImage(encoded, name) end

---@param path string
---@return CS.Engine.Texture2D
function CS.Engine.Texture2D.LoadFromFile(path) end

function CS.Engine.Texture2D:Apply() end

---@class CS.Engine.TextureWrapMode
---@field Repeat integer
---@field Clamp integer
CS.Engine.TextureWrapMode = {}

---@class CS.Engine.Time
---@field DeltaTime number
---@field UnscaledDeltaTime number
---@field TimeScale number
---@field TimeSinceStart number
---@field RealtimeSinceStartup number
---@field FrameCount integer
---@field FixedDeltaTime number
---@field MaxFixedStepsPerFrame integer
CS.Engine.Time = {}

---@class CS.Engine.TonemappingColorGrading: CS.Engine.Behaviour
---@field Exposure number
---@field Contrast number
---@field Saturation number
---@field Tint CS.Engine.Color
---@field Material CS.Engine.Material
---@overload fun(): CS.Engine.TonemappingColorGrading
CS.Engine.TonemappingColorGrading = {}

---@param source CS.Engine.RenderTexture
---@param destination CS.Engine.RenderTexture
function CS.Engine.TonemappingColorGrading:OnRenderImage(source, destination) end

---@class CS.Engine.Touch
---@field FingerId integer
---@field Position CS.System.Numerics.Vector2
---@field DeltaPosition CS.System.Numerics.Vector2
---@field Phase integer
---@overload fun(): CS.Engine.Touch
---@overload fun(FingerId: integer, Position: CS.System.Numerics.Vector2, DeltaPosition: CS.System.Numerics.Vector2, Phase: integer): CS.Engine.Touch
CS.Engine.Touch = {}

---@param other CS.Engine.Touch
---@return boolean
function CS.Engine.Touch:Equals(other) end

---@return integer
---@return CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
---@return integer
function CS.Engine.Touch:Deconstruct() end

---@class CS.Engine.TouchPhase
---@field Began integer
---@field Moved integer
---@field Stationary integer
---@field Ended integer
---@field Canceled integer
CS.Engine.TouchPhase = {}

---@class CS.Engine.TrailRenderer: CS.Engine.Renderer
---@field Time number
---@field MinVertexDistance number
---@field Emitting boolean
---@field StartWidth number
---@field EndWidth number
---@field WidthMultiplier number
---@field StartColor CS.Engine.Color
---@field EndColor CS.Engine.Color
---@field ColorGradient CS.Engine.Gradient
---@field PositionCount integer
---@field Bounds CS.Engine.Bounds
---@overload fun(): CS.Engine.TrailRenderer
CS.Engine.TrailRenderer = {}

---@param index integer
---@return CS.System.Numerics.Vector3
function CS.Engine.TrailRenderer:GetPosition(index) end

function CS.Engine.TrailRenderer:Clear() end

---@param t number
---@return CS.Engine.Color
function CS.Engine.TrailRenderer:ColorAt(t) end

---@param t number
---@return number
function CS.Engine.TrailRenderer:WidthAt(t) end

---@class CS.Engine.Transform: CS.Engine.Component
---@field LocalPosition CS.System.Numerics.Vector3
---@field LocalRotation CS.System.Numerics.Quaternion
---@field LocalScale CS.System.Numerics.Vector3
---@field Parent CS.Engine.Transform
---@field ChildCount integer
---@field Root CS.Engine.Transform
---@field LocalToWorld any
---@field Position CS.System.Numerics.Vector3
---@field Rotation CS.System.Numerics.Quaternion
---@overload fun(): CS.Engine.Transform
CS.Engine.Transform = {}

---@param x number
---@param y number
---@param z number
function CS.Engine.Transform:SetLocalPosition(x, y, z) end

---@param x number
---@param y number
---@param z number
function CS.Engine.Transform:SetLocalScale(x, y, z) end

---@param index integer
---@return CS.Engine.Transform
function CS.Engine.Transform:GetChild(index) end

---@param parent CS.Engine.Transform
---@param worldPositionStays? boolean
function CS.Engine.Transform:SetParent(parent, worldPositionStays) end

---@param path string
---@return CS.Engine.Transform
function CS.Engine.Transform:Find(path) end

---@return integer
function CS.Engine.Transform:GetSiblingIndex() end

function CS.Engine.Transform:SetAsLastSibling() end

function CS.Engine.Transform:SetAsFirstSibling() end

---@class CS.Engine.Tween
---@field Target CS.Engine.EngineObject
---@field Duration number
---@field Ease integer
---@field Loops integer
---@field LoopType integer
---@field Delay number
---@field IgnoresTimeScale boolean
---@field IsActive boolean
CS.Engine.Tween = {}

---@param ease integer
---@return CS.Engine.Tween
function CS.Engine.Tween:SetEase(ease) end

---@param count integer
---@param type? integer
---@return CS.Engine.Tween
function CS.Engine.Tween:SetLoops(count, type) end

---@param seconds number
---@return CS.Engine.Tween
function CS.Engine.Tween:SetDelay(seconds) end

---@param ignore? boolean
---@return CS.Engine.Tween
function CS.Engine.Tween:SetIgnoreTimeScale(ignore) end

---@param callback fun()
---@return CS.Engine.Tween
function CS.Engine.Tween:OnComplete(callback) end

function CS.Engine.Tween:Kill() end

---@class CS.Engine.Tweens
---@field RunningCount integer
CS.Engine.Tweens = {}

---@param target CS.Engine.Transform
---@param end_ number
---@param duration number
---@return CS.Engine.Tween
function CS.Engine.Tweens.Scale(target, end_, duration) end

---@param target CS.Engine.Transform
---@param end_ CS.System.Numerics.Vector3
---@param duration number
---@return CS.Engine.Tween
function CS.Engine.Tweens.LocalPosition(target, end_, duration) end

---@param target CS.Engine.Transform
---@param end_ CS.System.Numerics.Vector3
---@param duration number
---@return CS.Engine.Tween
function CS.Engine.Tweens.Position(target, end_, duration) end

---@param target CS.Engine.RectTransform
---@param end_ CS.System.Numerics.Vector2
---@param duration number
---@return CS.Engine.Tween
function CS.Engine.Tweens.AnchoredPosition(target, end_, duration) end

---@param target CS.Engine.Transform
---@param end_ CS.System.Numerics.Quaternion
---@param duration number
---@return CS.Engine.Tween
function CS.Engine.Tweens.Rotation(target, end_, duration) end

---@param target CS.Engine.UI.Graphic
---@param end_ CS.Engine.Color
---@param duration number
---@return CS.Engine.Tween
function CS.Engine.Tweens.Color(target, end_, duration) end

---@param start number
---@param end_ number
---@param duration number
---@param set fun(obj: number)
---@param target? CS.Engine.EngineObject
---@return CS.Engine.Tween
function CS.Engine.Tweens.Float(start, end_, duration, set, target) end

---@param target CS.Engine.EngineObject
---@param complete? boolean
---@return integer
function CS.Engine.Tweens.Kill(target, complete) end

---@param complete? boolean
---@return integer
function CS.Engine.Tweens.KillAll(complete) end

---@param target CS.Engine.EngineObject
---@return boolean
function CS.Engine.Tweens.IsTweening(target) end

---@class CS.Engine.UI.AspectMode
---@field None integer
---@field WidthControlsHeight integer
---@field HeightControlsWidth integer
---@field FitInParent integer
---@field EnvelopeParent integer
CS.Engine.UI.AspectMode = {}

---@class CS.Engine.UI.AspectRatioFitter: CS.Engine.Behaviour
---@field AspectMode integer
---@field AspectRatio number
---@overload fun(): CS.Engine.UI.AspectRatioFitter
CS.Engine.UI.AspectRatioFitter = {}

function CS.Engine.UI.AspectRatioFitter:Apply() end

---@class CS.Engine.UI.AxisEventData: CS.Engine.UI.BaseEventData
---@field MoveDirection integer
---@overload fun(eventSystem?: CS.Engine.UI.EventSystem): CS.Engine.UI.AxisEventData
CS.Engine.UI.AxisEventData = {}

---@class CS.Engine.UI.BaseEventData
---@field EventSystem CS.Engine.UI.EventSystem
---@field SelectedObject CS.Engine.SceneObject
---@overload fun(eventSystem?: CS.Engine.UI.EventSystem): CS.Engine.UI.BaseEventData
CS.Engine.UI.BaseEventData = {}

---@class CS.Engine.UI.Button: CS.Engine.Behaviour
---@field OnClick CS.Engine.UI.UIEvent
---@field Interactable boolean
---@overload fun(): CS.Engine.UI.Button
CS.Engine.UI.Button = {}

---@param eventData CS.Engine.UI.PointerEventData
function CS.Engine.UI.Button:OnPointerClick(eventData) end

---@class CS.Engine.UI.Canvas: CS.Engine.Behaviour
---@field SortingOrder integer
---@field ScaleMode integer
---@field RenderMode integer
---@field WorldCamera CS.Engine.Camera
---@field ReferenceResolution CS.System.Numerics.Vector2
---@field MatchWidthOrHeight number
---@field ScaleFactor number
---@field CanvasRect any
---@field IsRootCanvas boolean
---@overload fun(): CS.Engine.UI.Canvas
CS.Engine.UI.Canvas = {}

---@class CS.Engine.UI.CanvasRenderMode
---@field ScreenSpaceOverlay integer
---@field ScreenSpaceCamera integer
CS.Engine.UI.CanvasRenderMode = {}

---@class CS.Engine.UI.CanvasScaleMode
---@field ConstantPixelSize integer
---@field ScaleWithScreenSize integer
CS.Engine.UI.CanvasScaleMode = {}

---@class CS.Engine.UI.EventSystem: CS.Engine.Behaviour
---@field MousePointerId integer
---@field Current CS.Engine.UI.EventSystem
---@field DragThreshold number
---@field MultiClickTime number
---@field CurrentSelected CS.Engine.SceneObject
---@overload fun(): CS.Engine.UI.EventSystem
CS.Engine.UI.EventSystem = {}

---@param target CS.Engine.SceneObject
---@param eventData CS.Engine.UI.PointerEventData
---@return boolean
function CS.Engine.UI.EventSystem.SendClick(target, eventData) end

---@param go CS.Engine.SceneObject
---@param eventData? CS.Engine.UI.BaseEventData
function CS.Engine.UI.EventSystem:SetSelected(go, eventData) end

---@param screenPosition CS.System.Numerics.Vector2
---@return CS.Engine.UI.Graphic
function CS.Engine.UI.EventSystem:Raycast(screenPosition) end

---@param screenPosition CS.System.Numerics.Vector2
---@param hits any
function CS.Engine.UI.EventSystem:RaycastAll(screenPosition, hits) end

---@return boolean
function CS.Engine.UI.EventSystem:IsPointerOverUI() end

---@class CS.Engine.UI.EventTrigger: CS.Engine.Behaviour
---@field Triggers any
---@overload fun(): CS.Engine.UI.EventTrigger
CS.Engine.UI.EventTrigger = {}

---@param type integer
---@param action fun(obj: CS.Engine.UI.BaseEventData)
function CS.Engine.UI.EventTrigger:AddTrigger(type, action) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.Engine.UI.EventTrigger:OnPointerEnter(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.Engine.UI.EventTrigger:OnPointerExit(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.Engine.UI.EventTrigger:OnDrag(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.Engine.UI.EventTrigger:OnDrop(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.Engine.UI.EventTrigger:OnPointerDown(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.Engine.UI.EventTrigger:OnPointerUp(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.Engine.UI.EventTrigger:OnPointerClick(eventData) end

---@param eventData CS.Engine.UI.BaseEventData
function CS.Engine.UI.EventTrigger:OnSelect(eventData) end

---@param eventData CS.Engine.UI.BaseEventData
function CS.Engine.UI.EventTrigger:OnDeselect(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.Engine.UI.EventTrigger:OnScroll(eventData) end

---@param eventData CS.Engine.UI.AxisEventData
function CS.Engine.UI.EventTrigger:OnMove(eventData) end

---@param eventData CS.Engine.UI.BaseEventData
function CS.Engine.UI.EventTrigger:OnUpdateSelected(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.Engine.UI.EventTrigger:OnInitializePotentialDrag(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.Engine.UI.EventTrigger:OnBeginDrag(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.Engine.UI.EventTrigger:OnEndDrag(eventData) end

---@param eventData CS.Engine.UI.BaseEventData
function CS.Engine.UI.EventTrigger:OnSubmit(eventData) end

---@param eventData CS.Engine.UI.BaseEventData
function CS.Engine.UI.EventTrigger:OnCancel(eventData) end

---@class CS.Engine.UI.EventTriggerType
---@field PointerEnter integer
---@field PointerExit integer
---@field Drag integer
---@field Drop integer
---@field PointerDown integer
---@field PointerUp integer
---@field PointerClick integer
---@field Select integer
---@field Deselect integer
---@field Scroll integer
---@field Move integer
---@field UpdateSelected integer
---@field InitializePotentialDrag integer
---@field BeginDrag integer
---@field EndDrag integer
---@field Submit integer
---@field Cancel integer
CS.Engine.UI.EventTriggerType = {}

---@class CS.Engine.UI.FillMethod
---@field Horizontal integer
---@field Vertical integer
---@field Radial360 integer
CS.Engine.UI.FillMethod = {}

---@class CS.Engine.UI.Graphic: CS.Engine.Behaviour
---@field Color CS.Engine.Color
---@field RaycastTarget boolean
---@field RectTransform CS.Engine.RectTransform
CS.Engine.UI.Graphic = {}

---@class CS.Engine.UI.Image: CS.Engine.UI.Graphic
---@field Sprite CS.Engine.Sprite
---@field Type integer
---@field FillMethod integer
---@field FillAmount number
---@field FillOrigin integer
---@field FillClockwise boolean
---@field UsesMesh boolean
---@overload fun(): CS.Engine.UI.Image
CS.Engine.UI.Image = {}

function CS.Engine.UI.Image:SetNativeSize() end

---@param mesh any
---@param size CS.System.Numerics.Vector2
function CS.Engine.UI.Image:BuildMesh(mesh, size) end

---@param triangles any
function CS.Engine.UI.Image:BuildTriangles(triangles) end

---@class CS.Engine.UI.ImageType
---@field Simple integer
---@field Filled integer
---@field Sliced integer
---@field Tiled integer
CS.Engine.UI.ImageType = {}

---@class CS.Engine.UI.Mask: CS.Engine.Behaviour
---@field ShowMaskGraphic boolean
---@overload fun(): CS.Engine.UI.Mask
CS.Engine.UI.Mask = {}

---@class CS.Engine.UI.MeshGraphic: CS.Engine.UI.Graphic
---@field MainSprite CS.Engine.Sprite
---@field IsMeshDirty boolean
---@field Mesh any
CS.Engine.UI.MeshGraphic = {}

function CS.Engine.UI.MeshGraphic:SetVerticesDirty() end

---@param size CS.System.Numerics.Vector2
---@return any
function CS.Engine.UI.MeshGraphic:GetMesh(size) end

---@class CS.Engine.UI.MoveDirection
---@field Left integer
---@field Up integer
---@field Right integer
---@field Down integer
---@field None integer
CS.Engine.UI.MoveDirection = {}

---@class CS.Engine.UI.Outline: CS.Engine.UI.Shadow
---@overload fun(): CS.Engine.UI.Outline
CS.Engine.UI.Outline = {}

---@param graphic CS.Engine.UI.Graphic
---@param copies any
function CS.Engine.UI.Outline:AddCopies(graphic, copies) end

---@class CS.Engine.UI.PointerButton
---@field Left integer
---@field Right integer
---@field Middle integer
CS.Engine.UI.PointerButton = {}

---@class CS.Engine.UI.PointerEventData: CS.Engine.UI.BaseEventData
---@field PointerId integer
---@field Button integer
---@field Position CS.System.Numerics.Vector2
---@field Delta CS.System.Numerics.Vector2
---@field PressPosition CS.System.Numerics.Vector2
---@field ScrollDelta CS.System.Numerics.Vector2
---@field ClickCount integer
---@field ClickTime number
---@field IsDragging boolean
---@field EligibleForClick boolean
---@field UseDragThreshold boolean
---@field EnteredObject CS.Engine.SceneObject
---@field PressedObject CS.Engine.SceneObject
---@field DraggedObject CS.Engine.SceneObject
---@field CurrentRaycast CS.Engine.UI.RaycastResult
---@field PressRaycast CS.Engine.UI.RaycastResult
---@field Hovered any
---@overload fun(eventSystem?: CS.Engine.UI.EventSystem): CS.Engine.UI.PointerEventData
CS.Engine.UI.PointerEventData = {}

---@class CS.Engine.UI.RaycastResult
---@field Graphic CS.Engine.UI.Graphic
---@field ScreenPosition CS.System.Numerics.Vector2
---@field Depth integer
---@field SceneObject CS.Engine.SceneObject
---@field IsValid boolean
---@overload fun(): CS.Engine.UI.RaycastResult
---@overload fun(Graphic: CS.Engine.UI.Graphic, ScreenPosition: CS.System.Numerics.Vector2, Depth: integer): CS.Engine.UI.RaycastResult
CS.Engine.UI.RaycastResult = {}

---@param other CS.Engine.UI.RaycastResult
---@return boolean
function CS.Engine.UI.RaycastResult:Equals(other) end

---@return CS.Engine.UI.Graphic
---@return CS.System.Numerics.Vector2
---@return integer
function CS.Engine.UI.RaycastResult:Deconstruct() end

---@class CS.Engine.UI.RectMask: CS.Engine.Behaviour
---@overload fun(): CS.Engine.UI.RectMask
CS.Engine.UI.RectMask = {}

---@class CS.Engine.UI.ScrollMovementType
---@field Unrestricted integer
---@field Elastic integer
---@field Clamped integer
CS.Engine.UI.ScrollMovementType = {}

---@class CS.Engine.UI.ScrollRect: CS.Engine.Behaviour
---@field Content CS.Engine.RectTransform
---@field Viewport CS.Engine.RectTransform
---@field Horizontal boolean
---@field Vertical boolean
---@field MovementType integer
---@field Elasticity number
---@field Inertia boolean
---@field DecelerationRate number
---@field ScrollSensitivity number
---@field Velocity CS.System.Numerics.Vector2
---@field IsDragging boolean
---@field ViewRect CS.Engine.RectTransform
---@field NormalizedPosition CS.System.Numerics.Vector2
---@field HorizontalNormalizedPosition number
---@field VerticalNormalizedPosition number
---@overload fun(): CS.Engine.UI.ScrollRect
CS.Engine.UI.ScrollRect = {}

---@param value fun(obj: CS.System.Numerics.Vector2)
function CS.Engine.UI.ScrollRect:add_ValueChanged(value) end

---@param value fun(obj: CS.System.Numerics.Vector2)
function CS.Engine.UI.ScrollRect:remove_ValueChanged(value) end

---@param value fun(obj: CS.Engine.UI.PointerEventData)
function CS.Engine.UI.ScrollRect:add_DragBegan(value) end

---@param value fun(obj: CS.Engine.UI.PointerEventData)
function CS.Engine.UI.ScrollRect:remove_DragBegan(value) end

---@param value fun(obj: CS.Engine.UI.PointerEventData)
function CS.Engine.UI.ScrollRect:add_Dragged(value) end

---@param value fun(obj: CS.Engine.UI.PointerEventData)
function CS.Engine.UI.ScrollRect:remove_Dragged(value) end

---@param value fun(obj: CS.Engine.UI.PointerEventData)
function CS.Engine.UI.ScrollRect:add_DragEnded(value) end

---@param value fun(obj: CS.Engine.UI.PointerEventData)
function CS.Engine.UI.ScrollRect:remove_DragEnded(value) end

function CS.Engine.UI.ScrollRect:StopMovement() end

---@param eventData CS.Engine.UI.PointerEventData
function CS.Engine.UI.ScrollRect:OnInitializePotentialDrag(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.Engine.UI.ScrollRect:OnBeginDrag(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.Engine.UI.ScrollRect:OnDrag(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.Engine.UI.ScrollRect:OnEndDrag(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.Engine.UI.ScrollRect:OnScroll(eventData) end

---@class CS.Engine.UI.Shadow: CS.Engine.UI.UIEffect
---@field EffectColor CS.Engine.Color
---@field EffectDistance CS.System.Numerics.Vector2
---@field UseGraphicAlpha boolean
---@overload fun(): CS.Engine.UI.Shadow
CS.Engine.UI.Shadow = {}

---@param graphic CS.Engine.UI.Graphic
---@param copies any
function CS.Engine.UI.Shadow:AddCopies(graphic, copies) end

---@class CS.Engine.UI.SpriteAtlas: CS.Engine.EngineObject
---@field Texture CS.Engine.Texture2D
---@field SpriteCount integer
---@field SpriteNames any
---@overload fun(texture: CS.Engine.Texture2D, name: string): CS.Engine.UI.SpriteAtlas
CS.Engine.UI.SpriteAtlas = {}

---@param name string
---@param rect any
---@param pivot CS.System.Numerics.Vector2
---@param border? any
---@return CS.Engine.Sprite
function CS.Engine.UI.SpriteAtlas:Add(name, rect, pivot, border) end

---@param name string
---@return CS.Engine.Sprite
function CS.Engine.UI.SpriteAtlas:GetSprite(name) end

---@param name string
---@return boolean
---@return CS.Engine.Sprite
function CS.Engine.UI.SpriteAtlas:TryGetSprite(name) end

---@class CS.Engine.UI.Text: CS.Engine.UI.Graphic
---@field LineHeightPerSize number
---@field Content string
---@field FontSize integer
---@field Alignment integer
---@field LineSpacing number
---@field Font CS.Engine.Font
---@field LineHeight number
---@overload fun(): CS.Engine.UI.Text
CS.Engine.UI.Text = {}

---@class CS.Engine.UI.TextAlignment
---@field UpperLeft integer
---@field UpperCenter integer
---@field UpperRight integer
---@field MiddleLeft integer
---@field MiddleCenter integer
---@field MiddleRight integer
---@field LowerLeft integer
---@field LowerCenter integer
---@field LowerRight integer
CS.Engine.UI.TextAlignment = {}

---@class CS.Engine.UI.UIEffect: CS.Engine.Behaviour
CS.Engine.UI.UIEffect = {}

---@param graphic CS.Engine.UI.Graphic
---@param copies any
function CS.Engine.UI.UIEffect.CollectCopies(graphic, copies) end

---@param graphic CS.Engine.UI.Graphic
---@param copies any
function CS.Engine.UI.UIEffect:AddCopies(graphic, copies) end

---@class CS.Engine.UI.UIEvent
---@field ListenerCount integer
---@overload fun(): CS.Engine.UI.UIEvent
CS.Engine.UI.UIEvent = {}

---@param listener fun()
function CS.Engine.UI.UIEvent:AddListener(listener) end

---@param listener fun()
function CS.Engine.UI.UIEvent:RemoveListener(listener) end

function CS.Engine.UI.UIEvent:RemoveAllListeners() end

function CS.Engine.UI.UIEvent:Invoke() end

---@class CS.Engine.VignetteAndChromaticAberration: CS.Engine.Behaviour
---@field Intensity number
---@field ChromaticAberration number
---@field DarkeningStart number
---@field Material CS.Engine.Material
---@overload fun(): CS.Engine.VignetteAndChromaticAberration
CS.Engine.VignetteAndChromaticAberration = {}

---@param source CS.Engine.RenderTexture
---@param destination CS.Engine.RenderTexture
function CS.Engine.VignetteAndChromaticAberration:OnRenderImage(source, destination) end

---@class CS.Engine.VortexEffect: CS.Engine.Behaviour
---@field Angle number
---@field Center CS.System.Numerics.Vector2
---@field Radius CS.System.Numerics.Vector2
---@overload fun(): CS.Engine.VortexEffect
CS.Engine.VortexEffect = {}

---@param source CS.Engine.RenderTexture
---@param destination CS.Engine.RenderTexture
function CS.Engine.VortexEffect:OnRenderImage(source, destination) end

--- The scripts' API for reacting to the pointer on UI objects. Set operations attach an EventTriggerListener to go when it has none and append the callback (adding the same function twice calls it twice); Remove operations do nothing, and add nothing, when go has no listener.
---@class CS.EventListenerWaper
CS.EventListenerWaper = {}

--- Destroys go's listener with all its callbacks, at the end of the frame.
---@param go CS.Engine.SceneObject
function CS.EventListenerWaper.RemoveListener(go) end

--- Sets the object that receives each of go's events as a click (nil clears it); see SendEventTarget.
---@param go CS.Engine.SceneObject
---@param target CS.Engine.SceneObject
function CS.EventListenerWaper.SetSendEventTarget(go, target) end

--- Adds a long-press callback (no argument): first after the listener's threshold, then every few frames while held.
---@param go CS.Engine.SceneObject
---@param callBack fun()
function CS.EventListenerWaper.SetOnPressedListener(go, callBack) end

---@param go CS.Engine.SceneObject
function CS.EventListenerWaper.RemoveOnPressedListener(go) end

---@param go CS.Engine.SceneObject
---@param callBack fun(obj: CS.Engine.UI.PointerEventData)
function CS.EventListenerWaper.SetOnClickListener(go, callBack) end

--- all true drops every click callback; all false removes only the most recently added one.
---@param go CS.Engine.SceneObject
---@param all boolean
function CS.EventListenerWaper.RemoveOnClickListener(go, all) end

---@param go CS.Engine.SceneObject
---@param callBack fun(obj: CS.Engine.UI.PointerEventData)
function CS.EventListenerWaper.setOnUpListener(go, callBack) end

---@param go CS.Engine.SceneObject
function CS.EventListenerWaper.RemoveOnUpListener(go) end

---@param go CS.Engine.SceneObject
---@param callBack fun(obj: CS.Engine.UI.PointerEventData)
function CS.EventListenerWaper.setOnDownListener(go, callBack) end

---@param go CS.Engine.SceneObject
function CS.EventListenerWaper.RemoveOnDownListener(go) end

---@param go CS.Engine.SceneObject
---@param callBack fun(obj: CS.Engine.UI.PointerEventData)
function CS.EventListenerWaper.setOnDragListener(go, callBack) end

---@param go CS.Engine.SceneObject
function CS.EventListenerWaper.RemoveOnDragListener(go) end

---@param go CS.Engine.SceneObject
---@param callBack fun(obj: CS.Engine.UI.PointerEventData)
function CS.EventListenerWaper.SetOnEnterListener(go, callBack) end

---@param go CS.Engine.SceneObject
function CS.EventListenerWaper.RemoveOnEnterListener(go) end

---@param go CS.Engine.SceneObject
---@param callBack fun(obj: CS.Engine.UI.PointerEventData)
function CS.EventListenerWaper.SetOnExitListener(go, callBack) end

---@param go CS.Engine.SceneObject
function CS.EventListenerWaper.RemoveOnExitListener(go) end

---@param go CS.Engine.SceneObject
---@param callBack fun(obj: CS.Engine.UI.BaseEventData)
function CS.EventListenerWaper.SetOnSelectListener(go, callBack) end

---@param go CS.Engine.SceneObject
function CS.EventListenerWaper.RemoveOnSelectListener(go) end

---@param go CS.Engine.SceneObject
---@param callBack fun(obj: CS.Engine.UI.PointerEventData)
function CS.EventListenerWaper.SetOnBeginDragListener(go, callBack) end

---@param go CS.Engine.SceneObject
function CS.EventListenerWaper.RemoveOnBeginDragListener(go) end

---@param go CS.Engine.SceneObject
---@param callBack fun(obj: CS.Engine.UI.PointerEventData)
function CS.EventListenerWaper.SetOnEndDragListener(go, callBack) end

---@param go CS.Engine.SceneObject
function CS.EventListenerWaper.RemoveOnEndDragListener(go) end

--- Adds a deselect callback; no operation removes deselect callbacks.
---@param go CS.Engine.SceneObject
---@param callBack fun(obj: CS.Engine.UI.BaseEventData)
function CS.EventListenerWaper.SetOnDeSelectListener(go, callBack) end

--- Makes go the selected object of the current event system: deselect to the previous one, then select to go. Nothing without an event system.
---@param go CS.Engine.SceneObject
---@param eventData CS.Engine.UI.BaseEventData
function CS.EventListenerWaper.SetEventSystemSelected(go, eventData) end

--- Adds a callback (no argument) run when go's rectangle changes size.
---@param go CS.Engine.SceneObject
---@param callback fun()
function CS.EventListenerWaper.SetOnRectTransformRebuild(go, callback) end

---@param go CS.Engine.SceneObject
function CS.EventListenerWaper.RemoveOnRectTransformRebuildListener(go) end

--- The event trigger that scripts attach their functions to: one list of callbacks per event kind, run in the order they were added. On top of plain delivery it adds a long press that repeats while the pointer stays down, drops the click that ends a long press, and can gate its callbacks on a send-event target that receives every event as a click. A callback's error is reported and the callbacks after it still run.
---@class CS.EventTriggerListener: CS.Engine.UI.EventTrigger
---@field ThresholdClickPress number Seconds the pointer stays down before the long press starts.
---@field _press_execute_duraction integer Frames between two runs of the long-press callbacks; 0 or below runs them every frame.
---@field SendEventTarget CS.Engine.SceneObject Receives every event of this object as a click; while set, the callbacks run only if it has an enabled click handler.
---@field IsTouchDown boolean True from a pointer down on the object until the pointer goes up or leaves it.
---@field IsPressed boolean True once the long press has started, until the next pointer down.
---@overload fun(): CS.EventTriggerListener
CS.EventTriggerListener = {}

--- The listener on go; when it has none, a new one (only_get false) or null (only_get true).
---@param go CS.Engine.SceneObject
---@param only_get boolean
---@return CS.EventTriggerListener
function CS.EventTriggerListener.Get(go, only_get) end

---@param callback fun()
function CS.EventTriggerListener:addCallBack_onPressed(callback) end

---@param callback fun(obj: CS.Engine.UI.PointerEventData)
function CS.EventTriggerListener:addCallBack_onClick(callback) end

---@param callback fun(obj: CS.Engine.UI.PointerEventData)
function CS.EventTriggerListener:addCallBack_onDown(callback) end

---@param callback fun(obj: CS.Engine.UI.PointerEventData)
function CS.EventTriggerListener:addCallBack_onEnter(callback) end

---@param callback fun(obj: CS.Engine.UI.PointerEventData)
function CS.EventTriggerListener:addCallBack_onExit(callback) end

---@param callback fun(obj: CS.Engine.UI.PointerEventData)
function CS.EventTriggerListener:addCallBack_onUp(callback) end

---@param callback fun(obj: CS.Engine.UI.PointerEventData)
function CS.EventTriggerListener:addCallBack_onDrag(callback) end

---@param callback fun(obj: CS.Engine.UI.PointerEventData)
function CS.EventTriggerListener:addCallBack_onBeginDrag(callback) end

---@param callback fun(obj: CS.Engine.UI.PointerEventData)
function CS.EventTriggerListener:addCallBack_onEndDrag(callback) end

---@param callback fun(obj: CS.Engine.UI.BaseEventData)
function CS.EventTriggerListener:addcallback_onselect(callback) end

---@param callback fun(obj: CS.Engine.UI.BaseEventData)
function CS.EventTriggerListener:addcallback_ondeselect(callback) end

---@param callback fun()
function CS.EventTriggerListener:addcallback_onRecttransRebuild(callback) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.EventTriggerListener:OnPointerEnter(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.EventTriggerListener:OnPointerExit(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.EventTriggerListener:OnDrag(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.EventTriggerListener:OnDrop(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.EventTriggerListener:OnPointerDown(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.EventTriggerListener:OnPointerUp(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.EventTriggerListener:OnPointerClick(eventData) end

---@param eventData CS.Engine.UI.BaseEventData
function CS.EventTriggerListener:OnSelect(eventData) end

---@param eventData CS.Engine.UI.BaseEventData
function CS.EventTriggerListener:OnDeselect(eventData) end

---@param eventData CS.Engine.UI.BaseEventData
function CS.EventTriggerListener:OnUpdateSelected(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.EventTriggerListener:OnBeginDrag(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.EventTriggerListener:OnEndDrag(eventData) end

--- Named pools of reusable scene objects, on one object that survives scene loads.
---@class CS.EzResourceManager: CS.Engine.Behaviour
---@field poolDict any
---@field Instance CS.EzResourceManager
---@overload fun(): CS.EzResourceManager
CS.EzResourceManager = {}

--- Creates a pool of size + 1 copies (at least 2) unless one of that name exists.
---@param poolName string
---@param size integer
---@param poolTemplate CS.Engine.SceneObject
---@param type integer
function CS.EzResourceManager:InitPool(poolName, size, poolTemplate, type) end

--- An object from the named pool; with autoCreate > 0, a missing pool is created with that size first.
---@param poolName string
---@param poolTemplate CS.Engine.SceneObject
---@param autoActive boolean
---@param autoCreate integer
---@return CS.Engine.SceneObject
function CS.EzResourceManager:GetObjectFromPool(poolName, poolTemplate, autoActive, autoCreate) end

---@param go CS.Engine.SceneObject
function CS.EzResourceManager:ReturnObjectToPool(go) end

---@param t CS.Engine.Transform
function CS.EzResourceManager:ReturnTransformToPool(t) end

--- Destroys the pool of the object's pool name; false while any of its objects is handed out.
---@param obj CS.Engine.SceneObject
---@return boolean
function CS.EzResourceManager:CheckAndDestroyPool(obj) end

--- Fades a material's float or colour property, an image's colour or the angle of a camera's vortex effect from one value to another over a duration, easing in and out (s = 3t² − 2t³). Each call starts one routine on this component and returns at once; a fade runs by the scaled frame time, ends when its time is up or its material or image is destroyed, and stops with this object. Fades of one property do not cancel each other: the last to write in a frame wins.
---@class CS.FadeWaper: CS.Engine.Behaviour
---@field Instance CS.FadeWaper
---@overload fun(): CS.FadeWaper
CS.FadeWaper = {}

--- Fades the angle (degrees) of the vortex effect on the camera's object from source to target; the end value itself is not written.
---@param camera CS.Engine.Camera
---@param duration number
---@param source number
---@param target number
function CS.FadeWaper:FadeCameraVortex(camera, duration, source, target) end

--- Fades the material's float property floatName from source to target over duration seconds; the end value itself is not written.
---@param material CS.Engine.Material
---@param floatName string
---@param duration number
---@param source number
---@param target number
function CS.FadeWaper:FadeToFloat(material, floatName, duration, source, target) end

--- Fades the material's colour property colorName from source to target (bytes 0-255, written as byte / 255); the end value itself is not written.
---@param material CS.Engine.Material
---@param colorName string
---@param duration number
---@param source CS.Engine.Color32
---@param target CS.Engine.Color32
function CS.FadeWaper:FadeToColor(material, colorName, duration, source, target) end

--- Fades the material's colour property colorName back from target to source, and ends by writing source exactly.
---@param material CS.Engine.Material
---@param colorName string
---@param duration number
---@param source CS.Engine.Color
---@param target CS.Engine.Color
function CS.FadeWaper:FadeColor(material, colorName, duration, source, target) end

--- Fades the image's colour back from target to source, and ends by writing source exactly.
---@param img CS.Engine.UI.Image
---@param duration number
---@param source CS.Engine.Color
---@param target CS.Engine.Color
function CS.FadeWaper:FadeColorImage(img, duration, source, target) end

--- A cheap shadow: this object's camera renders the shadow casters into a texture, and its projector throws that texture, tinted by ShadowColor, onto the receiving layers ("_Color" and "_MainTex" of the projector's material). It configures both in its first frame and then disables itself; they keep working.
---@class CS.FastShadow.FastShadow: CS.Engine.Behaviour
---@field Size number
---@field Depth number
---@field shadowTexture CS.Engine.Texture
---@field CameraLayerMask integer
---@field ProjectorLayerMask integer
---@field ShadowColor CS.Engine.Color
---@field sCamera CS.Engine.Camera
---@field sProjector CS.Engine.Projector
---@field sRenderTexture CS.Engine.RenderTexture
---@field sMaterial CS.Engine.Material
---@field orthographic boolean
---@overload fun(): CS.FastShadow.FastShadow
CS.FastShadow.FastShadow = {}

--- Configures the camera and the projector from the fields.
function CS.FastShadow.FastShadow:SetPara() end

--- An on-screen frame-rate counter: frames are counted over intervals of real time, and the rate of the last finished interval is shown as "FPS:" and one decimal in the top-right corner (a 60 × 100 pixel label).
---@class CS.FastShadow.ShowFPS: CS.Engine.Behaviour
---@field f_UpdateInterval number
---@field f_LastInterval number
---@field i_Frames integer
---@field f_Fps number
---@field isShow boolean
---@overload fun(): CS.FastShadow.ShowFPS
CS.FastShadow.ShowFPS = {}

--- File operations for scripts, under the writable root.
---@class CS.FileWarper
CS.FileWarper = {}

---@param filePath string
---@return string
function CS.FileWarper.getWritePath(filePath) end

--- Creates the directory (and missing parents) at the relative path; a path leading outside the root is refused and logged.
---@param dirPath string
function CS.FileWarper.createDir(dirPath) end

--- Deletes the file at the relative path; a path leading outside the root is refused and logged.
---@param filePath string
function CS.FileWarper.deleteFile(filePath) end

--- The colour and visibility switch of a flying item, driven by the scripts: setColor tints its renderers and shows one of its objects; HideFlyItemObjsByQuality hides the costly objects when the scripts' quality check says so.
---@class CS.FlyItemInterface: CS.Engine.Behaviour
---@field TintColorProperty string
---@field colors any
---@field renders any
---@field objs any
---@field hideObjs any
---@field luaGlobalFun function The quality check: called without arguments, a first result of true hides hideObjs. Held per run.
---@overload fun(): CS.FlyItemInterface
CS.FlyItemInterface = {}

--- Tints every renderer with colors[index] (the last colour when index is outside the array) and shows only objs[index].
---@param index integer
function CS.FlyItemInterface:setColor(index) end

function CS.FlyItemInterface:HideFlyItemObjsByQuality() end

--- Sign-in with a server-side check: the sign-in answer, then one answer of the check by the native side's method names. At most one answer reaches the caller.
---@class CS.GameCenterManager: CS.Engine.Behaviour
---@field loginCallBack fun(arg1: boolean, arg2: string)
---@field ObjectPrefix string The scene object name prefix of persistent managers.
---@field Instance CS.GameCenterManager
---@field HasInstance boolean True when the manager exists, without creating it.
---@overload fun(): CS.GameCenterManager
CS.GameCenterManager = {}

---@param callback fun(arg1: boolean, arg2: string)
function CS.GameCenterManager:authenticateAndVerify(callback) end

---@param success boolean
function CS.GameCenterManager:HandleAuthenticated(success) end

---@param info string
function CS.GameCenterManager:IOSGameGameCenterVerifyInfo(info) end

---@param errorMsg string
function CS.GameCenterManager:IOSGameGameCenterVerifyFail(errorMsg) end

---@param result string
function CS.GameCenterManager:IOSGameGameCenterVerifySuccess(result) end

--- Resets the manager's state; derived managers replace it.
function CS.GameCenterManager:clearInfo() end

--- A trail of "ghost" copies behind a skinned mesh: the shader draws one copy per trail point, offset by the vector property of that point. The points follow the object with a delay of one point per update, and the trail moves once every updateFrame frames, counted from enabling.
---@class CS.Ghost: CS.Engine.Behaviour
---@field offsets any
---@field renders any
---@field mats any
---@field offsetNames any
---@field updateFrame integer
---@field currentUpdateFrame integer
---@overload fun(): CS.Ghost
CS.Ghost = {}

--- A grey-scale screen filter: the image drawn through curShader with "_LuminosityAmount" = grayScaleAmount (0 leaves the colours, 1 is fully grey). Without a shader the image passes unchanged.
---@class CS.GrayScreen: CS.Engine.Behaviour
---@field DefaultShaderName string
---@field curShader CS.Engine.Shader
---@field grayScaleAmount number
---@field material CS.Engine.Material The material made from curShader on first use.
---@overload fun(): CS.GrayScreen
CS.GrayScreen = {}

---@param source CS.Engine.RenderTexture
---@param destination CS.Engine.RenderTexture
function CS.GrayScreen:OnRenderImage(source, destination) end

--- A veil over its rectangle with a rectangular hole over a target element: touches inside the target pass through to it, all others are blocked. Without a target the veil covers everything and blocks every touch. The hole is measured when the target is set; the touches follow where the target is now.
---@class CS.HoleMask: CS.Engine.UI.MeshGraphic
---@field HoleMin CS.System.Numerics.Vector3 The lower-left corner of the hole in the mask's rectangle (around its pivot); zero with the upper corner when there is no hole.
---@field HoleMax CS.System.Numerics.Vector3
---@field Target CS.Engine.RectTransform
---@overload fun(): CS.HoleMask
CS.HoleMask = {}

--- Leaves the target uncovered (none: covers everything).
---@param target CS.Engine.RectTransform
function CS.HoleMask:SetTarget(target) end

--- True (the mask takes the touch) unless the point is inside the target's rectangle as it is now.
---@param screenPosition CS.System.Numerics.Vector2
---@return boolean
function CS.HoleMask:IsRaycastLocationValid(screenPosition) end

--- Flips the sprites of a UI image at a fixed frame time; a none entry hides the image for its frame.
---@class CS.ImageAnimation: CS.Engine.Behaviour
---@field sprites any
---@field frameTime number Seconds each sprite shows.
---@field currentIndex integer
---@field currentTime number
---@field img CS.Engine.UI.Image
---@overload fun(): CS.ImageAnimation
CS.ImageAnimation = {}

--- A camera's image effect drawn through material. At start it disables itself unless the material exists and the device runs its shader; its default step draws the source into the destination with every pass of the material.
---@class CS.ImageEffectBase: CS.Engine.Behaviour
---@field material CS.Engine.Material
CS.ImageEffectBase = {}

---@param source CS.Engine.RenderTexture
---@param destination CS.Engine.RenderTexture
function CS.ImageEffectBase:OnRenderImage(source, destination) end

--- Shows a number as a row of UI images, one per character, each sized to its sprite's shape at the height of the base image. The row's layout is the parent's business. Image objects are made on demand and kept.
---@class CS.ImageNum: CS.Engine.Behaviour
---@field numSprites any Glyph sprites: the digits 0 to 9, then . + - * (see the glyph table).
---@field baseNumImage CS.Engine.UI.Image The first glyph image and the template for more.
---@field currentValue string
---@field numImages any
---@field nativeHeight number The height of the base image's rectangle.
---@overload fun(): CS.ImageNum
CS.ImageNum = {}

---@param num number
---@overload fun(self: CS.ImageNum, numStr: string)
function CS.ImageNum:SetNum(num) end

--- Pushes an angle, in degrees, into the float "_Angle" of each renderer's own material.
---@class CS.IndicatorAngle: CS.Engine.Behaviour
---@field renders any
---@field angle number
---@overload fun(): CS.IndicatorAngle
CS.IndicatorAngle = {}

---@param angle number
function CS.IndicatorAngle:setAngle(angle) end

--- The scripts' calls on the recycling scroll list on an object; an object without one is left alone. The item callback runs after the list's own data source has filled an item object for an index.
---@class CS.InfinitScrollWaper
CS.InfinitScrollWaper = {}

--- Sets the item count to totalCount and shows the items from index on.
---@param go CS.Engine.SceneObject
---@param totalCount integer
---@param index integer
function CS.InfinitScrollWaper.FillScroll(go, totalCount, index) end

--- Fills the shown items again with their data, at the same indices.
---@param go CS.Engine.SceneObject
function CS.InfinitScrollWaper.RefreshScroll(go) end

---@param go CS.Engine.SceneObject
function CS.InfinitScrollWaper.ClearScroll(go) end

--- Replaces the item callback, called with (item transform, item index) each time an item object comes to show an index.
---@param go CS.Engine.SceneObject
---@param _callback fun(arg1: CS.Engine.Transform, arg2: integer)
function CS.InfinitScrollWaper.SetInstantiateCallback(go, _callback) end

--- Scrolls until the item at index is at the top (or left) of the view, as far as the list allows, moving speed content units a second; 0 or less jumps there.
---@param go CS.Engine.SceneObject
---@param index integer
---@param speed number
function CS.InfinitScrollWaper.SnapItem(go, index, speed) end

--- The engine's named-axis, named-button and named-key queries for the scripts. An unknown name logs one error and reads 0 or false.
---@class CS.InputWaper
CS.InputWaper = {}

---@param name string
---@return number
function CS.InputWaper.GetAxis(name) end

---@param name string
---@return boolean
function CS.InputWaper.GetButtonDown(name) end

---@param name string
---@return boolean
function CS.InputWaper.GetButtonUp(name) end

---@param name string
---@return boolean
function CS.InputWaper.GetButton(name) end

---@param name string
---@return boolean
function CS.InputWaper.GetKey(name) end

---@param name string
---@return boolean
function CS.InputWaper.GetKeyDown(name) end

---@param name string
---@return boolean
function CS.InputWaper.GetKeyUp(name) end

--- An endless background: the object scrolls at speed, and the tile at the leading end, once it has left bounds on the side the tiles move toward, jumps to the other side (one tile per frame).
---@class CS.Kov.BackGroundRoll: CS.Engine.Behaviour
---@field speed CS.System.Numerics.Vector3 World units per second.
---@field bgs any The tiles, in order along the scroll.
---@field currentIndex integer The tile watched for leaving the bounds.
---@field lastIndex integer The tile that jumped last.
---@field bounds CS.Engine.Bounds
---@overload fun(): CS.Kov.BackGroundRoll
CS.Kov.BackGroundRoll = {}

--- Debugging aids: ray casts that can draw their ray, arrows and points as debug lines, a timed log line.
---@class CS.Kov.KovDebug
CS.Kov.KovDebug = {}

---@param rayOriginPoint CS.System.Numerics.Vector2
---@param rayDirection CS.System.Numerics.Vector2
---@param rayDistance number
---@param mask integer
---@param color CS.Engine.Color
---@param drawGizmo boolean
---@return any
function CS.Kov.KovDebug.RayCast(rayOriginPoint, rayDirection, rayDistance, mask, color, drawGizmo) end

---@param rayOriginPoint CS.System.Numerics.Vector3
---@param rayDirection CS.System.Numerics.Vector2
---@param rayDistance number
---@param mask integer
---@param color CS.Engine.Color
---@param drawGizmo boolean
---@return any
function CS.Kov.KovDebug.Raycast3D(rayOriginPoint, rayDirection, rayDistance, mask, color, drawGizmo) end

---@param message any
function CS.Kov.KovDebug.DebugLogTime(message) end

---@param origin CS.System.Numerics.Vector3
---@param direction CS.System.Numerics.Vector3
---@param color CS.Engine.Color
function CS.Kov.KovDebug.GizmosDrawArrow(origin, direction, color) end

---@param origin CS.System.Numerics.Vector3
---@param direction CS.System.Numerics.Vector3
---@param color CS.Engine.Color
function CS.Kov.KovDebug.DebugDrawArrow(origin, direction, color) end

--- Four head lines from the tip (arrowEndPosition + direction), tilted back by the head angle.
---@param drawGizmos boolean
---@param arrowEndPosition CS.System.Numerics.Vector3
---@param direction CS.System.Numerics.Vector3
---@param color CS.Engine.Color
---@param arrowHeadLength? number
---@param arrowHeadAngle? number
function CS.Kov.KovDebug.DrawArrowEnd(drawGizmos, arrowEndPosition, direction, color, arrowHeadLength, arrowHeadAngle) end

---@param bounds any
---@param color CS.Engine.Color
function CS.Kov.KovDebug.DrawHandlesBounds(bounds, color) end

---@param position CS.System.Numerics.Vector3
---@param size number
---@param color CS.Engine.Color
function CS.Kov.KovDebug.DrawGizmoPoint(position, size, color) end

--- Copies of several templates, a count for each, under one holder; filled when it starts.
---@class CS.Kov.MultipleObjectPooler: CS.Kov.ObjectPooler
---@field ObjectsToPool any
---@field PoolSize any
---@field PoolCanExpand boolean
---@overload fun(): CS.Kov.MultipleObjectPooler
CS.Kov.MultipleObjectPooler = {}

function CS.Kov.MultipleObjectPooler:FillObjectPool() end

---@param typeOfObject CS.Engine.SceneObject
---@return CS.Engine.SceneObject
function CS.Kov.MultipleObjectPooler:AddOneObjectToThePool(typeOfObject) end

--- A switched-off object picked at random; a copy of a random template when all picks hit objects in use.
---@return CS.Engine.SceneObject
function CS.Kov.MultipleObjectPooler:GetPooledObject() end

--- The first switched-off object named type; when none, a copy of the last one of that name if the pool can expand.
---@param type string
---@return CS.Engine.SceneObject
function CS.Kov.MultipleObjectPooler:GetPooledObjectOfType(type) end

--- Base of the scene poolers, which treat any switched-off object of their list as free.
---@class CS.Kov.ObjectPooler: CS.Engine.Behaviour
---@field Instance CS.Kov.ObjectPooler The last pooler created.
---@overload fun(): CS.Kov.ObjectPooler
CS.Kov.ObjectPooler = {}

function CS.Kov.ObjectPooler:FillObjectPool() end

---@return CS.Engine.SceneObject
function CS.Kov.ObjectPooler:GetPooledObject() end

--- Scrolls its renderer's main texture along x, a full turn every 300 ÷ Speed seconds, keeping the y offset it started with.
---@class CS.Kov.ParallaxOffset: CS.Engine.Behaviour
---@field Speed number
---@field _position number The texture's x offset, from 0 up to 1.
---@field yOffset number
---@field isLevel boolean A scene setting this component does not read.
---@field CurrentParallaxOffset CS.Kov.ParallaxOffset The one started last in this run, or null.
---@overload fun(): CS.Kov.ParallaxOffset
CS.Kov.ParallaxOffset = {}

--- Sets its renderer's sorting layer and order: at start from the scene's settings, later from the scripts.
---@class CS.Kov.RendererHandle: CS.Engine.Behaviour
---@field order integer
---@field layerName string
---@field render CS.Engine.Renderer
---@overload fun(): CS.Kov.RendererHandle
CS.Kov.RendererHandle = {}

---@param order integer
---@param layerName string
function CS.Kov.RendererHandle:setLayer(order, layerName) end

--- Turns its object about its own axes, and reverses the turn every reverseTime seconds when that is above 0.
---@class CS.Kov.Rotator: CS.Engine.Behaviour
---@field direction CS.System.Numerics.Vector3 Degrees per second per axis, before speed.
---@field speed number
---@field reverseTime number
---@field curReverseTime number
---@overload fun(): CS.Kov.Rotator
CS.Kov.Rotator = {}

--- Copies of one template under a holder object; filled when Init is called.
---@class CS.Kov.SimpleObjectPooler: CS.Kov.ObjectPooler
---@field ObjectToPool CS.Engine.SceneObject
---@field PoolSize integer
---@field PoolCanExpand boolean
---@overload fun(): CS.Kov.SimpleObjectPooler
CS.Kov.SimpleObjectPooler = {}

function CS.Kov.SimpleObjectPooler:Init() end

--- Destroys every pooled object and empties the list.
function CS.Kov.SimpleObjectPooler:Clean() end

function CS.Kov.SimpleObjectPooler:FillObjectPool() end

---@return CS.Engine.SceneObject
function CS.Kov.SimpleObjectPooler:AddOneObjectToThePool() end

--- The first switched-off object of the list; a new one when all are in use and the pool can expand.
---@return CS.Engine.SceneObject
function CS.Kov.SimpleObjectPooler:GetPooledObject() end

--- The one place that plays sound: one looping background music, one looping ambient sound and any number of one-shot effects, under the music and effects switches and three volumes. Writing a volume or switch field changes nothing already playing; OnMusic and OnSound do.
---@class CS.Kov.SoundManager: CS.Engine.Behaviour
---@field MusicOn boolean
---@field SfxOn boolean Effects switch; also mutes the ambient sound.
---@field MusicVolume number
---@field SfxVolume number
---@field AmbientVolume number
---@field backgroundMusic CS.Engine.AudioSource
---@field ObjectPrefix string The scene object name prefix of persistent managers.
---@field Instance CS.Kov.SoundManager
---@field HasInstance boolean True when the manager exists, without creating it.
---@overload fun(): CS.Kov.SoundManager
CS.Kov.SoundManager = {}

--- Makes Music the looping background music; it plays even while music is off, silently.
---@param Music CS.Engine.AudioSource
function CS.Kov.SoundManager:PlayBackgroundMusic(Music) end

--- Stops the background music; it stays current.
function CS.Kov.SoundManager:StopBackgroundMusic() end

--- Makes ambient the looping ambient sound; muted while effects are off.
---@param ambient CS.Engine.AudioSource
function CS.Kov.SoundManager:PlayAmbientSound(ambient) end

function CS.Kov.SoundManager:StopAmbientSound() end

--- Music switch: raises or silences the background music without restarting it.
---@param value boolean
function CS.Kov.SoundManager:OnMusic(value) end

--- Effects switch: later effects play or not, and the ambient sound is raised or silenced.
---@param value boolean
function CS.Kov.SoundManager:OnSound(value) end

--- Plays a copy of Sfx's object at Location and destroys the copy after the clip; Sfx itself is untouched.
---@param Sfx CS.Engine.AudioSource
---@param Location CS.System.Numerics.Vector3
---@param pitch number
---@return CS.Engine.AudioSource
function CS.Kov.SoundManager:PlaySound2(Sfx, Location, pitch) end

--- Plays audio at Location and destroys its object after the clip; with effects off the object is destroyed at once.
---@param audio CS.Engine.AudioSource
---@param Location CS.System.Numerics.Vector3
---@param pitch number
---@return CS.Engine.AudioSource
function CS.Kov.SoundManager:PlaySound(audio, Location, pitch) end

--- Plays audio at Location and leaves it there.
---@param audio CS.Engine.AudioSource
---@param Location CS.System.Numerics.Vector3
---@param pitch number
---@return CS.Engine.AudioSource
function CS.Kov.SoundManager:PlaySoundNotDestory(audio, Location, pitch) end

--- Plays a clip on a new object "TempAudio" at Location, destroyed after the clip's length.
---@param Sfx CS.Engine.AudioClip
---@param Location CS.System.Numerics.Vector3
---@param pitch number
---@return CS.Engine.AudioSource
function CS.Kov.SoundManager:PlayAudio(Sfx, Location, pitch) end

--- Resets the manager's state; derived managers replace it.
function CS.Kov.SoundManager:clearInfo() end

--- Shows its sprites one after another, each for frameTime seconds, over and over or once.
---@class CS.Kov.SpriteAnimation: CS.Engine.Behaviour
---@field sprites any
---@field frameTime number
---@field loop boolean Start again after the last sprite; otherwise stay on it.
---@field currentFrameTime number
---@field currentFrame integer
---@field spriteRender CS.Engine.SpriteRenderer The renderer showing the sprites; its own object's when not set.
---@overload fun(): CS.Kov.SpriteAnimation
CS.Kov.SpriteAnimation = {}

--- Switches its object off a fixed time of game time after each time it is switched on.
---@class CS.Kov.TimedAutoRecycle: CS.Engine.Behaviour
---@field TimeBeforeRecycle number Seconds of scaled game time before the object is switched off.
---@overload fun(): CS.Kov.TimedAutoRecycle
CS.Kov.TimedAutoRecycle = {}

---@return any
function CS.Kov.TimedAutoRecycle:Recycle() end

--- Clears its trail whenever its object is switched on or off, so that no streak is drawn from where it was before.
---@class CS.Kov.TrailHandler: CS.Engine.Behaviour
---@field trail CS.Engine.TrailRenderer The trail cleared; its own object's when not set.
---@overload fun(): CS.Kov.TrailHandler
CS.Kov.TrailHandler = {}

--- On an image whose artwork holds text: at start, swaps its sprite for the registered language's variant, the sprite named (current name + "_" + language). Without an image, a sprite, a registered map or that variant the image keeps its sprite.
---@class CS.LocalizationImage: CS.Engine.Behaviour
---@field img CS.Engine.UI.Image The image; none uses the image on this object.
---@overload fun(): CS.LocalizationImage
CS.LocalizationImage = {}

--- One language's variants of the sprites whose artwork holds text; lan is their name suffix.
---@class CS.LocalizationSpriteMap: CS.Engine.Behaviour
---@field lan string
---@field sprites any
---@overload fun(): CS.LocalizationSpriteMap
CS.LocalizationSpriteMap = {}

--- The first sprite named name (exact case), or none.
---@param name string
---@return CS.Engine.Sprite
function CS.LocalizationSpriteMap:getSpriteByName(name) end

--- Holds, for the whole run, the language sprite map that localized images start with (the last one registered).
---@class CS.LocalizationUIManager: CS.Engine.Behaviour
---@field spriteMap CS.LocalizationSpriteMap
---@field ObjectPrefix string The scene object name prefix of persistent managers.
---@field Instance CS.LocalizationUIManager
---@field HasInstance boolean True when the manager exists, without creating it.
---@overload fun(): CS.LocalizationUIManager
CS.LocalizationUIManager = {}

--- Resets the manager's state; derived managers replace it.
function CS.LocalizationUIManager:clearInfo() end

--- Cell types of a MapInfo2D; a query outside the grid answers -1.
---@class CS.Map2D.MapGridType2D
---@field Enable integer
---@field Unable integer
---@field Builded integer
CS.Map2D.MapGridType2D = {}

--- A grid of cells on an upright playfield (world x and y) with the origin at the object's position and separate cell width and height, built from the level editor's configuration. Cell index = column x gridY + row.
---@class CS.Map2D.MapInfo2D: CS.Engine.Component
---@field gridX integer Number of columns (cells along world x).
---@field gridY integer Number of rows (cells along world y).
---@field gridSizeX number Cell width, in world units.
---@field gridSizeY number Cell height, in world units.
---@field isEditor boolean Editing-tool settings; not read at run time.
---@field gridColor CS.Engine.Color
---@field unableColor CS.Engine.Color
---@field buildColor CS.Engine.Color
---@field gridInfo any Cell types (MapGridType2D), addressed [row][column].
---@field mapInfoCfg CS.Engine.TextAsset The configuration loaded when the component is created, if set.
---@overload fun(): CS.Map2D.MapInfo2D
CS.Map2D.MapInfo2D = {}

--- Loads mapInfoCfg if it is set, else creates an open grid.
function CS.Map2D.MapInfo2D:CreateOrLoad() end

--- Applies a level-editor configuration: size and origin (the object moves there), unusable cells, then built cells. Cells outside the grid are skipped with a warning.
---@param text string
function CS.Map2D.MapInfo2D:LoadByCfg(text) end

--- gridY rows of gridX usable cells.
function CS.Map2D.MapInfo2D:Create() end

--- Forgets the configuration, then Create.
function CS.Map2D.MapInfo2D:NewCreate() end

--- Forgets the configuration and rebuilds the grid from text.
---@param text string
function CS.Map2D.MapInfo2D:Reload(text) end

--- World x of the left edge of column x.
---@param x integer
---@return number
function CS.Map2D.MapInfo2D:getWorldXByGridX(x) end

--- World x of the centre of column x.
---@param x integer
---@return number
function CS.Map2D.MapInfo2D:getWorldXByGridXCenter(x) end

--- World y of the lower edge of row y.
---@param y integer
---@return number
function CS.Map2D.MapInfo2D:getWorldYByGridY(y) end

--- World y of the centre of row y.
---@param y integer
---@return number
function CS.Map2D.MapInfo2D:getWorldYByGridYCenter(y) end

--- Column under world x, truncated toward zero (no range test).
---@param x number
---@return integer
function CS.Map2D.MapInfo2D:getGridXByWorldX(x) end

--- Row under world y, truncated toward zero (no range test).
---@param y number
---@return integer
function CS.Map2D.MapInfo2D:getGridYByWorldY(y) end

---@param index integer
---@return integer
function CS.Map2D.MapInfo2D:getGridXByIndex(index) end

---@param index integer
---@return integer
function CS.Map2D.MapInfo2D:getGridYByIndex(index) end

--- Index of row i, column j.
---@param i integer
---@param j integer
---@return integer
function CS.Map2D.MapInfo2D:getIndexByGridYX(i, j) end

--- Cell index under world (x, y); the second argument is world y. No range test.
---@param x number
---@param z number
---@return integer
function CS.Map2D.MapInfo2D:getIndexByWorldXY(x, z) end

--- The cell type, or -1 outside the grid.
---@param gx integer
---@param gy integer
---@return integer
function CS.Map2D.MapInfo2D:getGridInfo(gx, gy) end

--- Sets a cell, which must lie inside the grid.
---@param gx integer
---@param gy integer
---@param value integer
function CS.Map2D.MapInfo2D:setGridInfo(gx, gy, value) end

---@param x number
---@param y number
---@return integer
function CS.Map2D.MapInfo2D:getGridInfoByWorldXY(x, y) end

--- Cells within range cells of the centre (a disc), column by column.
---@param index integer
---@param range integer
---@return any
function CS.Map2D.MapInfo2D:getSurroundGrids(index, range) end

--- Cell types of a MapInfo; a query outside the grid answers -1.
---@class CS.MapGridType
---@field Walk_Able integer
---@field Grass integer
---@field Walk_Unable integer
CS.MapGridType = {}

--- A grid of square cells on the ground plane (world x and z) with the origin at the object's position, built from the level editor's configuration. Cell index = column x gridY + row.
---@class CS.MapInfo: CS.Engine.Component
---@field gridX integer Number of columns (cells along world x).
---@field gridY integer Number of rows (cells along world z).
---@field gridSize number Edge length of a cell, in world units.
---@field isEditor boolean Editing-tool settings; not read at run time.
---@field showShelters boolean
---@field showWaters boolean
---@field gridColor CS.Engine.Color
---@field unableColor CS.Engine.Color
---@field grassColor CS.Engine.Color
---@field gridInfo any Cell types (MapGridType), addressed [row][column].
---@field shelters any Cell indices marked as shelter, without duplicates, in insertion order.
---@field waters any Cell indices marked as water, without duplicates, in insertion order.
---@field mapInfoCfg CS.Engine.TextAsset The configuration loaded when the component is created, if set.
---@overload fun(): CS.MapInfo
CS.MapInfo = {}

--- Empties the shelter and water lists, then loads mapInfoCfg if it is set, else creates an open grid.
function CS.MapInfo:CreateOrLoad() end

--- Applies a level-editor configuration: size and origin (the object moves there), then unwalkable cells, then grass cells, then shelters and waters (added to the lists). Cells outside the grid are skipped with a warning.
---@param text string
function CS.MapInfo:LoadByCfg(text) end

--- gridY rows of gridX walkable cells; the shelter and water lists are kept.
function CS.MapInfo:Create() end

--- Forgets the configuration, then Create.
function CS.MapInfo:NewCreate() end

--- Empties the lists, forgets the configuration and rebuilds the grid from text.
---@param text string
function CS.MapInfo:Reload(text) end

--- World x of the centre of column x.
---@param x integer
---@return number
function CS.MapInfo:getWorldXByGridX(x) end

--- World z of the centre of row y.
---@param y integer
---@return number
function CS.MapInfo:getWorldZByGridY(y) end

--- Column under world x, truncated toward zero (no range test).
---@param x number
---@return integer
function CS.MapInfo:getGridXByWorldX(x) end

--- Row under world z, truncated toward zero (no range test).
---@param z number
---@return integer
function CS.MapInfo:getGridYByWorldZ(z) end

---@param index integer
---@return integer
function CS.MapInfo:getGridXByIndex(index) end

---@param index integer
---@return integer
function CS.MapInfo:getGridYByIndex(index) end

--- Index of row i, column j.
---@param i integer
---@param j integer
---@return integer
function CS.MapInfo:getIndexByGridYX(i, j) end

--- Cell index under the world position, with no range test.
---@param x number
---@param z number
---@return integer
function CS.MapInfo:getIndexByWorldXZ(x, z) end

--- The cell type, or -1 outside the grid.
---@param gx integer
---@param gy integer
---@return integer
function CS.MapInfo:getGridInfo(gx, gy) end

--- Sets a cell; ignored outside the grid.
---@param gx integer
---@param gy integer
---@param gridType integer
function CS.MapInfo:setGridInfo(gx, gy, gridType) end

---@param x number
---@param z number
---@return integer
function CS.MapInfo:getGridInfoByWorldXZ(x, z) end

--- Cells within range cells of the centre (a disc), column by column.
---@param index integer
---@param range integer
---@return any
function CS.MapInfo:getSurroundGrids(index, range) end

---@param x integer
---@param y integer
function CS.MapInfo:addSelter(x, y) end

---@param x integer
---@param y integer
function CS.MapInfo:removeSelter(x, y) end

---@param x integer
---@param y integer
function CS.MapInfo:addWater(x, y) end

---@param x integer
---@param y integer
function CS.MapInfo:removeWater(x, y) end

--- Mirrors its camera's picture left to right: a projection scaled by −1 on x, with back-face culling inverted while it renders.
---@class CS.MirrorCamera: CS.Engine.Behaviour
---@overload fun(): CS.MirrorCamera
CS.MirrorCamera = {}

function CS.MirrorCamera:OnPreCull() end

function CS.MirrorCamera:OnPreRender() end

function CS.MirrorCamera:OnPostRender() end

--- A cheap glow for mobile devices: a bright pass, two blurs and a composite at a quarter of the image's size, through the shader "Custom/MobileBloom" (passes: 0 bright pass, 1 horizontal blur, 2 vertical blur, 3 composite of "_Bloom" over the source).
---@class CS.MoblieBloom: CS.Engine.Behaviour
---@field ShaderName string
---@field BloomShader CS.Engine.Shader
---@field colorMix CS.Engine.Color
---@field threshold number
---@field intensity number
---@field BlurSize number
---@overload fun(): CS.MoblieBloom
CS.MoblieBloom = {}

---@param source CS.Engine.RenderTexture
---@param destination CS.Engine.RenderTexture
function CS.MoblieBloom:OnRenderImage(source, destination) end

--- An old-film screen filter through oldFilmShader ("Custom/OldFilm" when not set): sepia toning by oldFilmEffectAmount, a darkened border (vignetteTexture, or a round one without it) by vignetteAmount, scratches and dust scrolling at their speeds, and a flicker of brightness drawn each frame between randomValueMin and randomValueMax.
---@class CS.OldFilmEffect: CS.Engine.Behaviour
---@field DefaultShaderName string
---@field oldFilmShader CS.Engine.Shader
---@field oldFilmEffectAmount number
---@field sepiaColor CS.Engine.Color
---@field vignetteTexture CS.Engine.Texture
---@field vignetteAmount number
---@field scratchesTexture CS.Engine.Texture
---@field scratchesXSpeed number
---@field scratchesYSpeed number
---@field dustTexture CS.Engine.Texture
---@field dustXSpeed number
---@field dustYSpeed number
---@field randomValueMin number
---@field randomValueMax number
---@overload fun(): CS.OldFilmEffect
CS.OldFilmEffect = {}

---@param source CS.Engine.RenderTexture
---@param destination CS.Engine.RenderTexture
function CS.OldFilmEffect:OnRenderImage(source, destination) end

--- Draws the arc of a throw from one point to another with its line renderer: maxCount points dTime apart in time, under gravity, landing on the end point after lifeTime.
---@class CS.ParabolaObj: CS.Engine.Behaviour
---@field startPos CS.System.Numerics.Vector3
---@field endPos CS.System.Numerics.Vector3
---@field lifeTime number Time of flight: dTime × maxCount, set at creation.
---@field speed CS.System.Numerics.Vector3 The launch velocity of the last arc drawn.
---@field gravity number
---@field cur_gravity number
---@field currentTime number
---@field dTime number Time between two points of the line.
---@field maxCount integer Points of the line; the start point is not one of them.
---@field line CS.Engine.LineRenderer
---@overload fun(): CS.ParabolaObj
CS.ParabolaObj = {}

--- Draws the arc from sp that lands on ep after lifeTime.
---@param sp CS.System.Numerics.Vector3
---@param ep CS.System.Numerics.Vector3
function CS.ParabolaObj:DrawParabolaObj(sp, ep) end

--- Answers whether a cell can be walked, for a path finder.
---@class CS.PathFinder.IPathFinder
CS.PathFinder.IPathFinder = {}

---@param x integer
---@param y integer
---@return boolean
function CS.PathFinder.IPathFinder:isWalkable(x, y) end

--- Base of the path finders: holds the last path (cells as column and row) and a countdown of its steps. Directions 0 to 7 run from +row (0) through -column (2), -row (4) and +column (6).
---@class CS.PathFinder.PathFiner
---@field context CS.PathFinder.IPathFinder Answers which cells can be walked.
---@field mPathList any The last path, from the start cell on: column in X, row in Y.
---@field mPathPoint integer Steps of the path not yet handed out by nextPathPoint.
---@field pathPoint any The last path.
---@overload fun(context: CS.PathFinder.IPathFinder): CS.PathFinder.PathFiner
CS.PathFinder.PathFiner = {}

--- The direction from (x1, y1) toward (x2, y2); 0 for the same cell.
---@param x1 integer
---@param y1 integer
---@param x2 integer
---@param y2 integer
---@return integer
function CS.PathFinder.PathFiner.getDirection(x1, y1, x2, y2) end

--- The first step after the start while steps remain (counting one down), else (-1, -1).
---@return CS.System.Numerics.Vector2
function CS.PathFinder.PathFiner:nextPathPoint() end

--- The target if it is walkable; otherwise the first walkable cell moving the target's row toward the start's row, at most one row beyond it. The start's column is not used.
---@param sx integer
---@param sy integer
---@param ex integer
---@param ey integer
---@return CS.System.Numerics.Vector2
function CS.PathFinder.PathFiner:getWalkablePoint(sx, sy, ex, ey) end

--- Finds a path from the start cell to the nearest walkable cell at or before the end cell.
---@param startPoint CS.System.Numerics.Vector2
---@param endPoint CS.System.Numerics.Vector2
function CS.PathFinder.PathFiner:DoPath(startPoint, endPoint) end

--- Replaces the path with one from the start cell toward the end cell; the base finds nothing.
---@param sx integer
---@param sy integer
---@param ex integer
---@param ey integer
function CS.PathFinder.PathFiner:findPath(sx, sy, ex, ey) end

--- The scripts' entry to path finding: works in world coordinates on the scene's MapInfo and hands out the world position of the next cell to move to.
---@class CS.PathFinder.PathManager: CS.Engine.Behaviour
---@field mapInfo CS.MapInfo The scene's map; looked up when the manager is created, and again while there is none.
---@field pathFinder CS.PathFinder.PathFiner The path finder, whose pathPoint scripts may read.
---@field Instance CS.PathFinder.PathManager
---@overload fun(): CS.PathFinder.PathManager
CS.PathFinder.PathManager = {}

--- Finds a path from world (x, z) toward world (tx, tz). When both lie in the same cell, or there is no map, nothing happens and the previous path stays.
---@param x number
---@param z number
---@param tx number
---@param tz number
function CS.PathFinder.PathManager:findPath(x, z, tx, tz) end

--- The world centre of the next cell of the path: world x in the first component, world z in the second. Without a next cell, the centre of the cell at column -1, row -1; without a map, (-1, -1, 0).
---@return CS.System.Numerics.Vector3
function CS.PathFinder.PathManager:nextPos() end

--- Every cell but an unwalkable one: grass and cells outside the map are walkable.
---@param x integer
---@param y integer
---@return boolean
function CS.PathFinder.PathManager:isWalkable(x, y) end

--- Walks greedily toward the target in the eight compass directions. Where the next cell is blocked it simulates a short walk turning each way and turns to the side that reached the target (or gave up later) in fewer probes. A path is bounded at 98 steps; a walk that needs more is dropped.
---@class CS.PathFinder.SimplePathFinder: CS.PathFinder.PathFiner
---@field X_ADVANCE_AT any Column step of each direction.
---@field Y_ADVANCE_AT any Row step of each direction.
---@field MAX_VALUE integer The count of a probe walk that gave up.
---@overload fun(context: CS.PathFinder.IPathFinder): CS.PathFinder.SimplePathFinder
CS.PathFinder.SimplePathFinder = {}

---@param sx integer
---@param sy integer
---@param ex integer
---@param ey integer
function CS.PathFinder.SimplePathFinder:findPath(sx, sy, ex, ey) end

--- The direction of the next step from (sx, sy), or -1 when there is no way.
---@param sx integer
---@param sy integer
---@param ex integer
---@param ey integer
---@return integer
function CS.PathFinder.SimplePathFinder:getStepDirection(sx, sy, ex, ey) end

--- Probes walking toward the target and turning to increasing directions when blocked; MAX_VALUE when it gives up.
---@param sx integer
---@param sy integer
---@param ex integer
---@param ey integer
---@return integer
function CS.PathFinder.SimplePathFinder:getStepCountOnLeft(sx, sy, ex, ey) end

--- Probes walking toward the target and turning to decreasing directions when blocked; MAX_VALUE when it gives up.
---@param sx integer
---@param sy integer
---@param ex integer
---@param ey integer
---@return integer
function CS.PathFinder.SimplePathFinder:getStepCountOnRight(sx, sy, ex, ey) end

--- Round-trip probes for the scripts: any number pending; each completed one is reported once, in the frame's progress, to the callback that asked for it. No time-out: a ping without reply never reports.
---@class CS.PingServerManager: CS.Engine.Behaviour
---@field isPinging boolean
---@field pingList any
---@field willRemovePing any
---@field willRemoveCallback any
---@field pingCallback fun(arg1: string, arg2: integer)
---@field ObjectPrefix string The scene object name prefix of persistent managers.
---@field Instance CS.PingServerManager
---@field HasInstance boolean True when the manager exists, without creating it.
---@overload fun(): CS.PingServerManager
CS.PingServerManager = {}

--- Starts a ping to an IP address in text form; callback later gets (address, milliseconds).
---@param ip string
---@param callback fun(arg1: string, arg2: integer)
function CS.PingServerManager:pingServer(ip, callback) end

--- Reports every ping that has completed since the last call.
function CS.PingServerManager:progress() end

--- Forgets pending pings; their callbacks never run.
function CS.PingServerManager:clearInfo() end

--- A regular or irregular polygon, filled or as an outline, each vertex at its own share of the radius (half the smaller side of the rectangle). The mesh is one quad per side (plus one of no area that starts at the centre).
---@class CS.PolyganImage: CS.Engine.UI.MeshGraphic
---@field SideMismatchMessage string
---@field sprite CS.Engine.Sprite The sprite drawn over the polygon, or none for plain colour.
---@field fill boolean
---@field thickness number Outline width, kept within 0 and half of size each frame.
---@field sides integer
---@field rotAdapt boolean True forces the rotation to 270 (the first vertex up) each frame.
---@field rotation number Degrees; the first vertex lies at rotation + 180.
---@field VerticesDistances any Each vertex's share of the radius: sides + 1 entries, the last repeating the first.
---@field size number The smaller of the rectangle's width and height, updated each frame.
---@field MainSprite CS.Engine.Sprite
---@overload fun(): CS.PolyganImage
CS.PolyganImage = {}

--- A regular polygon of _sides sides (at least 3).
---@param _sides integer
---@overload fun(self: CS.PolyganImage, _VerticesDistances: any)
---@overload fun(self: CS.PolyganImage, _sides: integer, _VerticesDistances: any)
---@overload fun(self: CS.PolyganImage, _sides: integer, _VerticesDistances: any, _rotation: number)
function CS.PolyganImage:DrawPolygon(_sides) end

--- Inactive copies of one template, handed out last in, first out. One object always stays in the stack as the model for new copies; the pool grows by PoolInflationType when it runs low.
---@class CS.Pool
---@field availableObjStack any
---@field rootObj CS.Engine.SceneObject
---@field inflationType integer
---@field poolName string
---@field objectsInUse integer
---@field Be_in_use boolean True while objects are handed out.
---@overload fun(poolName: string, poolObjectTemplate: CS.Engine.SceneObject, rootPoolObj: CS.Engine.SceneObject, initialCount: integer, type: integer): CS.Pool
CS.Pool = {}

---@param po CS.PoolObject
function CS.Pool:AddObjectToPool(po) end

--- Adds copies of the object on top of the stack (which stays there).
---@param initialCount integer
function CS.Pool:populatePool(initialCount) end

--- Hands out an object, growing the pool first when fewer than two are left; null when it cannot.
---@param autoActive boolean
---@return CS.Engine.SceneObject
function CS.Pool:NextAvailableObject(autoActive) end

---@param po CS.PoolObject
function CS.Pool:ReturnObjectToPool(po) end

--- Destroys the pool and every pooled object; refused (false) while objects are handed out.
---@return boolean
function CS.Pool:Destroy() end

--- How a pool grows when it runs low.
---@class CS.PoolInflationType
---@field INCREMENT integer One object at a time.
---@field DOUBLE integer As many objects as the pool has in total.
CS.PoolInflationType = {}

--- Marks a pooled object: the pool it belongs to and whether it is in that pool's stack.
---@class CS.PoolObject: CS.Engine.Behaviour
---@field poolName string
---@field isPooled boolean
---@overload fun(): CS.PoolObject
CS.PoolObject = {}

--- A camera's post effect with a shader of its own: ShaderMaterial makes a material from shader on first use and keeps it.
---@class CS.PostEffectBase: CS.Engine.Behaviour
---@field shader CS.Engine.Shader
CS.PostEffectBase = {}

--- The scripts' quality and resolution switch: the frame rate and the engine's quality level, and the screen size the game started with (DefaultScreenWidth × DefaultScreenHeight).
---@class CS.QualityManager: CS.Engine.Behaviour
---@field HighLevel integer The quality level SetQuality selects for index 0.
---@field LowLevel integer The quality level SetQuality selects for every index but 0.
---@field targetFrameRate integer
---@field DefaultScreenWidth integer
---@field DefaultScreenHeight integer
---@field DesignWidth integer
---@field DesignHeight integer
---@field ObjectPrefix string The scene object name prefix of persistent managers.
---@field Instance CS.QualityManager
---@field HasInstance boolean True when the manager exists, without creating it.
---@overload fun(): CS.QualityManager
CS.QualityManager = {}

--- Sets the frame rate to targetFrameRate, then the quality level: 3 for index 0, 2 for any other.
---@param index integer
function CS.QualityManager:SetQuality(index) end

--- Stores the current screen size as the default and asks for that resolution, keeping full screen as it is.
function CS.QualityManager:SetDefaultResolution() end

--- Resets the manager's state; derived managers replace it.
function CS.QualityManager:clearInfo() end

--- Looks costumes up by their sprite's name; the lookup is built once, on first use.
---@class CS.Quilo.CostumeMap: CS.Engine.Behaviour
---@field map any
---@overload fun(): CS.Quilo.CostumeMap
CS.Quilo.CostumeMap = {}

--- The costume whose sprite is named name, or none. The first call with an empty map is an error, later ones find nothing.
---@param name string
---@return CS.Quilo.costume_table
function CS.Quilo.CostumeMap:GetCostumeByName(name) end

--- A costume: a sprite, whether it shows at its own size, and an offset to place it by.
---@class CS.Quilo.costume_table
---@field originSize boolean
---@field sprite CS.Engine.Sprite
---@field offset CS.System.Numerics.Vector2
---@overload fun(): CS.Quilo.costume_table
CS.Quilo.costume_table = {}

--- True when the costume is placed with an offset.
---@return boolean
function CS.Quilo.costume_table:nid_update_offset() end

--- Reports the first touch to script globals each frame: began and ended with what a ray from the main camera through the touch hits within 100 units (position, hit object's instance id, hit point; the position alone on a miss), moved and cancelled with the position. The globals are looked up at each use; a missing one is an error of that frame.
---@class CS.RayTest: CS.Engine.Behaviour
---@overload fun(): CS.RayTest
CS.RayTest = {}

--- Ray casts and sweeps into the 3D physics scene for the scripts. A layer mask has bit (1 << layer) set per layer to test.
---@class CS.RaycastWaper
---@field returnValues any The results of the last successful Raycast: the object hit, the hit normal and the hit point. One array for the run, shared by every caller: read it before the next call.
CS.RaycastWaper = {}

--- Casts from position along the negated direction (away from it) up to distance; returns returnValues filled, or none on a miss.
---@param position CS.System.Numerics.Vector3
---@param direction CS.System.Numerics.Vector3
---@param distance number
---@param layermask integer
---@return any
function CS.RaycastWaper.Raycast(position, direction, distance, layermask) end

--- Sweeps the capsule with end centres point1 and point2 along direction; the object hit first, or none.
---@param point1 CS.System.Numerics.Vector3
---@param point2 CS.System.Numerics.Vector3
---@param radius number
---@param direction CS.System.Numerics.Vector3
---@param maxDistance number
---@param layerMask integer
---@return CS.Engine.SceneObject
function CS.RaycastWaper.CapsuleCast(point1, point2, radius, direction, maxDistance, layerMask) end

--- Sweeps the box along direction; the object hit first, or none.
---@param center CS.System.Numerics.Vector3
---@param halfExtents CS.System.Numerics.Vector3
---@param direction CS.System.Numerics.Vector3
---@param orientation CS.System.Numerics.Quaternion
---@param maxDistance number
---@param layerMask integer
---@return CS.Engine.SceneObject
function CS.RaycastWaper.BoxCast(center, halfExtents, direction, orientation, maxDistance, layerMask) end

--- The hit point of the camera's ray through screenPosition (pixels), or startPos on a miss.
---@param camera CS.Engine.Camera
---@param screenPosition CS.System.Numerics.Vector2
---@param distance integer
---@param layerMask integer
---@param startPos CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.RaycastWaper.ScreenPointToRay(camera, screenPosition, distance, layerMask, startPos) end

--- The object hit by the camera's ray through screenPosition, or none.
---@param camera CS.Engine.Camera
---@param screenPosition CS.System.Numerics.Vector2
---@param distance integer
---@param layerMask integer
---@return CS.Engine.SceneObject
function CS.RaycastWaper.ScreenPointToRayObj(camera, screenPosition, distance, layerMask) end

--- The hit normal of the camera's ray through screenPosition, or the zero vector on a miss.
---@param camera CS.Engine.Camera
---@param screenPosition CS.System.Numerics.Vector2
---@param distance integer
---@param layerMask integer
---@return CS.System.Numerics.Vector3
function CS.RaycastWaper.ScreenPointToRayNormal(camera, screenPosition, distance, layerMask) end

--- Replays the animation state the object started in, from its beginning, on reuse.
---@class CS.RecyleAnimator: CS.RecyleObj
---@field animator CS.Engine.Animator
---@field initAnimationNameHash integer
---@overload fun(): CS.RecyleAnimator
CS.RecyleAnimator = {}

function CS.RecyleAnimator:Reuse() end

function CS.RecyleAnimator:Recyle() end

--- Calls every reuse hook of a pooled object, in order.
---@class CS.RecyleInterface: CS.Engine.Behaviour
---@field recyleObjs any
---@overload fun(): CS.RecyleInterface
CS.RecyleInterface = {}

function CS.RecyleInterface:Reuse() end

function CS.RecyleInterface:Recyle() end

--- A hook called when a pooled object is handed back (Recyle) and out again (Reuse).
---@class CS.RecyleObj: CS.Engine.Behaviour
---@overload fun(): CS.RecyleObj
CS.RecyleObj = {}

function CS.RecyleObj:Recyle() end

function CS.RecyleObj:Reuse() end

--- Restarts the object's particle system (without its children) on reuse.
---@class CS.RecyleParticle: CS.RecyleObj
---@field particle CS.Engine.ParticleSystem
---@overload fun(): CS.RecyleParticle
CS.RecyleParticle = {}

function CS.RecyleParticle:Reuse() end

--- The scripts' resource API: bundles, assets and scenes. Callbacks are named by the script as global functions, looked up when they fire (a name with no function behind it is not called); the scene progress callback is a script function handed over directly.
---@class CS.ResourceWaper
CS.ResourceWaper = {}

--- Registers the group manifest mfName ("scene_mf", "ui_mf", "role_mf") of a platform folder; then calls onInitStr(mfName).
---@param platform string
---@param mfName string
---@param onInitStr string
function CS.ResourceWaper.init(platform, mfName, onInitStr) end

--- Releases the bundle platform/abName and its dependencies by reference count; true when it was unloaded.
---@param abName string
---@param isThorough boolean
---@return boolean
function CS.ResourceWaper.UnloadAssetBundle(abName, isThorough) end

--- Loads assetName from the bundle platform/abName and calls onInstantiateStr(obj, argParam, abName): obj is a new copy in the current scene for an object template, the asset itself otherwise, nil when absent.
---@param abName string
---@param assetName string
---@param onInstantiateStr string
---@param argParam any
function CS.ResourceWaper.Instantiate(abName, assetName, onInstantiateStr, argParam) end

--- Loads the scene sceneName from the scene bundle abName (lower-cased, ".ab" added). onProgressStr receives the progress (0 to 1) every frame of the scene load; the global named onInstantiateStr, looked up now, is called when done.
---@param abName string
---@param sceneName string
---@param onInstantiateStr string
---@param onProgressStr function
function CS.ResourceWaper.InstantiateScene(abName, sceneName, onInstantiateStr, onProgressStr) end

--- Loads the bundle platform/abName and its dependencies ahead of use; then calls onCallbackStr(full bundle path).
---@param abName string
---@param onCallbackStr string
function CS.ResourceWaper.PreLoadAB(abName, onCallbackStr) end

--- Turns its object about y at 100 degrees per second of game time.
---@class CS.Rotate: CS.Engine.Behaviour
---@field angle CS.System.Numerics.Vector3 The Euler angles set each frame, in degrees.
---@overload fun(): CS.Rotate
CS.Rotate = {}

--- The size of the on-screen keyboard for the scripts.
---@class CS.ScreenWaper
CS.ScreenWaper = {}

--- Width and height in pixels of the screen part the on-screen keyboard covers; (0, 0) where there is none, as on the desktop.
---@return CS.System.Numerics.Vector2
function CS.ScreenWaper.GetKeyBoardRect() end

--- Turns a one-axis scroll area into a pager: at the end of a drag the content glides so that one item (a child of the content) sits at this object's pivot, and the snap listeners are told its index. With zoom on, items shrink with their distance from that point, to 0.8 one spacing away. Sits on the scroll area's object. Positions are read on the screen, where the layout puts each rectangle's pivot.
---@class CS.ScrollSnap: CS.Engine.Behaviour
---@field tween_time number Seconds an animated snap takes.
---@field snap_threshold number Screen pixels a drag must go backwards to snap to the previous item.
---@field zoom_index_range integer Items are scaled only when this is at least 1.
---@field type integer
---@field zoom boolean
---@field index integer The current item; writing it only stores it.
---@field scrollRect CS.Engine.UI.ScrollRect The scroll area on the same object, looked up once.
---@field IsInitialised boolean True once the delayed initialisation has run.
---@overload fun(): CS.ScrollSnap
CS.ScrollSnap = {}

---@param eventData CS.Engine.UI.PointerEventData
function CS.ScrollSnap:OnBeginDrag(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.ScrollSnap:OnEndDrag(eventData) end

function CS.ScrollSnap:Initial() end

--- Stops the items' tweens where they are and gives them full size.
function CS.ScrollSnap:InitialChild() end

---@param pos CS.System.Numerics.Vector2
function CS.ScrollSnap:CaculateIndex(pos) end

---@param pos CS.System.Numerics.Vector2
function CS.ScrollSnap:Snap_Index_ByDir(pos) end

function CS.ScrollSnap:Snap_Index_ByDis() end

--- The distance along the scrolling axis; the largest float on neither axis.
---@param center CS.System.Numerics.Vector2
---@param child CS.System.Numerics.Vector2
---@return number
function CS.ScrollSnap:GetDis_ChildToCenter(center, child) end

--- Where item i's pivot is on the screen.
---@param i integer
---@return CS.System.Numerics.Vector2
function CS.ScrollSnap:GetPos_ContentChild(i) end

--- Snaps to _index (or, with -1, to the index chosen last), gliding there; before initialisation it only stores it.
---@param _index integer
---@overload fun(self: CS.ScrollSnap, _trans: CS.Engine.Transform)
function CS.ScrollSnap:SnapTo(_index) end

--- Moves the content by -offset along the axis, at once (time 0) or gliding over time (-1: tween_time).
---@param offset CS.System.Numerics.Vector2
---@param time number
function CS.ScrollSnap:MoveTo(offset, time) end

--- Scales the items by their distance from the reference point: 1 there, 0.8 one spacing away and beyond.
function CS.ScrollSnap:SetChildScale() end

---@param enable boolean
function CS.ScrollSnap:SetScrollEnable(enable) end

--- The spacing between the first two items, measured once when two are active.
---@return CS.System.Numerics.Vector2
function CS.ScrollSnap:GetChildDis() end

--- Tells the listeners the index, reading the list again before each call.
function CS.ScrollSnap:ExtrudeSnapCB() end

--- Adds a listener; its handle is its 1-based position in the list.
---@param callback fun(obj: integer)
---@return integer
function CS.ScrollSnap:AddSnapListener(callback) end

--- Removes the listener with that handle; later listeners' handles shrink by one.
---@param idx integer
---@overload fun(self: CS.ScrollSnap)
function CS.ScrollSnap:RemoveSnapListener(idx) end

--- The content's children that are active themselves (inactive ones are expected after them).
---@return integer
function CS.ScrollSnap:GetCountChildActive() end

---@class CS.ScrollSnap.SnapType
---@field Direction integer One item forward or back by the drag's direction.
---@field Nearst integer The item nearest the reference point.
CS.ScrollSnap.SnapType = {}

--- The scripts' calls on the ScrollSnap of an object; an object without one is left alone.
---@class CS.ScrollWaper
CS.ScrollWaper = {}

--- Adds a snap listener; returns its handle, or 0 when go has no snap scroller.
---@param go CS.Engine.SceneObject
---@param callback fun(obj: integer)
---@return integer
function CS.ScrollWaper.Set_Listener_OnSnap(go, callback) end

--- index 0 removes all listeners, another the listener with that handle.
---@param go CS.Engine.SceneObject
---@param index integer
function CS.ScrollWaper.Remove_listener_OnSnap(go, index) end

---@param go CS.Engine.SceneObject
---@param index integer
function CS.ScrollWaper.Set_Scroll_Snap(go, index) end

--- Renders a depth map from this object's light-like camera, before every other camera, and publishes it with the matrix that maps world positions into it: the global shader values "_ShadowMatrix", "_ShadowTex" and "_ShadowBias", which receiving shaders sample.
---@class CS.ShadowMapCaster: CS.Engine.Behaviour
---@field MinimumSize integer
---@field targetSize integer Edge of the square depth map in texels; at least MinimumSize is made.
---@field shadowBias number
---@overload fun(): CS.ShadowMapCaster
CS.ShadowMapCaster = {}

--- Sets the camera up and makes the depth map when there is none of the size asked for; called when enabled and after a setting changes.
function CS.ShadowMapCaster:OnValidate() end

--- Takes a change of targetSize made since the last frame.
function CS.ShadowMapCaster:OnPreCull() end

function CS.ShadowMapCaster:OnPostRender() end

--- A glow from a reduced copy of the screen: a bright pass at the screen's size / DownSample, a blur down to half of that and back, then a composite over the source. Its material's passes: 0 bright pass, 1 blur, 2 composite of "_BloomTex" over the source.
---@class CS.SimpleBloom: CS.PostEffectBase
---@field DownSample integer
---@field BloomAmount number
---@field BlurAmount number
---@field FadeAmount number
---@field material CS.Engine.Material
---@overload fun(): CS.SimpleBloom
CS.SimpleBloom = {}

---@param source CS.Engine.RenderTexture
---@param destination CS.Engine.RenderTexture
function CS.SimpleBloom:OnRenderImage(source, destination) end

--- A prize wheel that spins to a slot the scripts already chose: five full turns plus the slot's angle, along one of its easing curves picked at random, with a tick sound about every 45 degrees. When it stops it calls the global script function "SpineWheel_OnWheelEnd_CsharpCall" with the slot. Sits on the wheel's rotating object.
---@class CS.SpineWheel: CS.Engine.Behaviour
---@field EndFunctionName string
---@field animationCurves any Easing profiles: elapsed seconds (0 to 5) to the share of the turn done (0 to 1). The wheel's own curves until others are set.
---@field spinning boolean
---@field anglePerItem number Degrees between neighbouring slots: 360 divided by the slot count in whole numbers.
---@field randomTime integer
---@field itemCount integer Slots used at start.
---@field itemNumber integer The slot of the current or last spin.
---@field sounds any Tick sounds; a spin without them ticks silently.
---@field angle number The angle, in degrees, the running or last spin wrote last (beyond 360 while it turns).
---@overload fun(): CS.SpineWheel
CS.SpineWheel = {}

--- Readies the wheel for count slots; the slot count at start is not changed.
---@param count integer
function CS.SpineWheel:init(count) end

--- Spins to the slot index; ignored while a spin runs. A slot outside the wheel is refused and the wheel stays.
---@param index integer
function CS.SpineWheel:Wheel(index) end

--- The prize wheel's own easing curves over its 5-second spin. Each rises from 0 to 1 without ever turning back and reaches 1 at 4.8 s, before the spin's last frame, so the wheel comes to rest exactly on the slot.
---@class CS.SpineWheelCurves
---@field SettleTime number Seconds at which every curve has reached 1.
CS.SpineWheelCurves = {}

--- A fresh list of the three curves: a quick stop (ease-out cubic), a gentle one (ease-out quadratic) and a long coast.
---@return any
function CS.SpineWheelCurves.Create() end

--- Swaps the sprite of the UI image on its object by name, out of a configured list.
---@class CS.SpriteMap: CS.Engine.Behaviour
---@field Sprites any
---@overload fun(): CS.SpriteMap
CS.SpriteMap = {}

--- Shows the first sprite named name (exact case); none clears the image's sprite. False, with a warning and the image unchanged, when there is no such sprite or no image.
---@param name string
---@return boolean
function CS.SpriteMap:SetSpriteByID(name) end

--- The first sprite named name, or none.
---@param name string
---@return CS.Engine.Sprite
function CS.SpriteMap:GetSpriteByName(name) end

--- Shows a number in the world as a row of digit sprites on sprite renderers, laid out by itself: glyph i at x0 + space × i (x0 from the alignment) plus the offset. Renderers are made on demand from the template and kept.
---@class CS.SpriteNum: CS.Engine.Behaviour
---@field numSprites any Glyph sprites: the digits 0 to 9, then . + - * (see the glyph table).
---@field baseNumImage CS.Engine.SpriteRenderer Copied when more glyph renderers are needed.
---@field alignmet integer
---@field space number Distance between glyph positions, local units.
---@field offset CS.System.Numerics.Vector3
---@field currentValue string
---@field numImages any
---@overload fun(): CS.SpriteNum
CS.SpriteNum = {}

---@param num number
---@overload fun(self: CS.SpriteNum, numStr: string)
function CS.SpriteNum:SetNum(num) end

--- Where a SpriteNum row starts relative to its object.
---@class CS.SpriteNumAlignment
---@field Center integer
---@field Left integer
---@field Right integer
CS.SpriteNumAlignment = {}

--- A signed decimal fraction of unlimited size held as its decimal text. Arithmetic aligns the decimal points, removes them, runs the integer operation of ComputeStringInt on the digit strings and puts the point back: +, - and x are exact; / keeps DividResaultPrecision fractional digits, truncated.
---@class CS.Sqrt.ComputeStringFloat: CS.Sqrt.ComputeStringInt
---@field DividResaultPrecision integer Number of fractional digits a division computes, for every division of the run; 50 when a run starts, never negative.
---@field DotIndex integer How many characters of BodyNoDotNoSignal lie before the point; -k means k zeros between the point and the first significant digit.
---@field BodyNoDotNoSignal string The significant digits: the text from its first nonzero digit on, without sign and point; "0" for zero.
---@field IntPart string The digits before the point, without sign; "0" below 1.
---@field FloatPart string The digits after the point; "0" when there are none.
---@field IntPartLength integer
---@field FloatPartLength integer Number of fractional digits: 0 when FloatPart is "0".
---@overload fun(): CS.Sqrt.ComputeStringFloat
---@overload fun(body: string): CS.Sqrt.ComputeStringFloat
---@operator add(CS.Sqrt.ComputeStringFloat): CS.Sqrt.ComputeStringFloat
---@operator add(CS.Sqrt.ComputeStringInt): CS.Sqrt.ComputeStringFloat
---@operator add(CS.Sqrt.ComputeStringFloat): CS.Sqrt.ComputeStringFloat
---@operator add(any): CS.Sqrt.ComputeStringFloat
---@operator add(CS.Sqrt.ComputeStringFloat): CS.Sqrt.ComputeStringFloat
---@operator sub(CS.Sqrt.ComputeStringFloat): CS.Sqrt.ComputeStringFloat
---@operator sub(CS.Sqrt.ComputeStringInt): CS.Sqrt.ComputeStringFloat
---@operator sub(CS.Sqrt.ComputeStringFloat): CS.Sqrt.ComputeStringFloat
---@operator sub(any): CS.Sqrt.ComputeStringFloat
---@operator sub(CS.Sqrt.ComputeStringFloat): CS.Sqrt.ComputeStringFloat
---@operator mul(CS.Sqrt.ComputeStringFloat): CS.Sqrt.ComputeStringFloat
---@operator mul(CS.Sqrt.ComputeStringInt): CS.Sqrt.ComputeStringFloat
---@operator mul(CS.Sqrt.ComputeStringFloat): CS.Sqrt.ComputeStringFloat
---@operator mul(any): CS.Sqrt.ComputeStringFloat
---@operator mul(CS.Sqrt.ComputeStringFloat): CS.Sqrt.ComputeStringFloat
---@operator div(CS.Sqrt.ComputeStringFloat): CS.Sqrt.ComputeStringFloat
---@operator div(CS.Sqrt.ComputeStringInt): CS.Sqrt.ComputeStringFloat
---@operator div(CS.Sqrt.ComputeStringFloat): CS.Sqrt.ComputeStringFloat
---@operator div(any): CS.Sqrt.ComputeStringFloat
---@operator div(CS.Sqrt.ComputeStringFloat): CS.Sqrt.ComputeStringFloat
CS.Sqrt.ComputeStringFloat = {}

--- The canonical text: no surrounding white space, no "+", no trailing zeros after the point and no bare trailing point, no leading zeros but the single "0" before a point, "0" for zero. Characters are not validated.
---@param numStr string
---@return string
function CS.Sqrt.ComputeStringFloat.Trim(numStr) end

--- Replaces Body with its canonical form.
function CS.Sqrt.ComputeStringFloat:Trim() end

--- The value without its sign: a new value, or this value itself when its text has no sign.
---@return CS.Sqrt.ComputeStringFloat
function CS.Sqrt.ComputeStringFloat:Absolute() end

--- The integer part with the value's sign (truncation toward zero).
---@return CS.Sqrt.ComputeStringInt
function CS.Sqrt.ComputeStringFloat:ToComputeStringInt() end

--- A signed integer of unlimited size held as its decimal text. Operators never change their operands; a result may be an operand itself (a - 0, a / 1, a % b with |a| < |b|) or the shared Zero. Texts of plain digits are computed through BigInteger, and a computed result keeps its number, writing its text only when the text is read; any other text (non-digit characters, a Body written unnormalised) goes through the digit-by-digit algorithms of LongHand, which give the same text for plain digits.
---@class CS.Sqrt.ComputeStringInt
---@field Zero CS.Sqrt.ComputeStringInt The value 0, shared; its Body cannot be written.
---@field Body string The value's text: an optional "-" and decimal digits. Writing stores the text unchanged.
---@field IsPositive boolean True unless the text begins with "-" followed by something other than zeros (zero counts as positive).
---@field Length integer Number of characters after a leading "+" or "-" (the digit count).
---@overload fun(): CS.Sqrt.ComputeStringInt
---@overload fun(numStr: string): CS.Sqrt.ComputeStringInt
---@operator add(CS.Sqrt.ComputeStringInt): CS.Sqrt.ComputeStringInt
---@operator add(any): CS.Sqrt.ComputeStringInt
---@operator add(CS.Sqrt.ComputeStringInt): CS.Sqrt.ComputeStringInt
---@operator sub(CS.Sqrt.ComputeStringInt): CS.Sqrt.ComputeStringInt
---@operator sub(any): CS.Sqrt.ComputeStringInt
---@operator sub(CS.Sqrt.ComputeStringInt): CS.Sqrt.ComputeStringInt
---@operator mul(CS.Sqrt.ComputeStringInt): CS.Sqrt.ComputeStringInt
---@operator mul(any): CS.Sqrt.ComputeStringInt
---@operator mul(CS.Sqrt.ComputeStringInt): CS.Sqrt.ComputeStringInt
---@operator div(CS.Sqrt.ComputeStringInt): CS.Sqrt.ComputeStringInt
---@operator div(any): CS.Sqrt.ComputeStringInt
---@operator div(CS.Sqrt.ComputeStringInt): CS.Sqrt.ComputeStringInt
---@operator mod(CS.Sqrt.ComputeStringInt): CS.Sqrt.ComputeStringInt
---@operator mod(any): CS.Sqrt.ComputeStringInt
---@operator mod(CS.Sqrt.ComputeStringInt): CS.Sqrt.ComputeStringInt
---@field [integer] integer
CS.Sqrt.ComputeStringInt = {}

--- The canonical text: no surrounding white space, no "+", no leading zeros, "0" for zero, "-" only before a nonzero magnitude. Characters are not validated.
---@param numStr string
---@return string
function CS.Sqrt.ComputeStringInt.Trim(numStr) end

--- Replaces Body with its canonical form.
function CS.Sqrt.ComputeStringInt:Trim() end

--- The value without its sign: a new value, or this value itself when its text has no sign.
---@return CS.Sqrt.ComputeStringInt
function CS.Sqrt.ComputeStringInt:Absolute() end

---@return CS.Sqrt.ComputeStringFloat
function CS.Sqrt.ComputeStringInt:ToComputeStringFloat() end

--- A chain of bones (hair, tails, ribbons) that lag behind their root: the root bone, after each frame, eases every bone of the chain from the rotation it had toward the one its parents give it, and swings a bone that moved back toward where it was.
---@class CS.SwingBone: CS.Engine.Behaviour
---@field IsRoot boolean
---@field baseTransform CS.Engine.Transform
---@field m_LastPos CS.System.Numerics.Vector3
---@field m_LastRot CS.System.Numerics.Quaternion
---@field m_Bones any
---@field drag number How fast a moved bone swings back in line, per second.
---@field angelDrag number How fast a bone follows a turn of its parents, per second.
---@field affectChild boolean When set, each bone hands this and the drags down to its children every frame.
---@overload fun(): CS.SwingBone
CS.SwingBone = {}

function CS.SwingBone:UpdateBone() end

---@class CS.System.Numerics.Quaternion
---@field X number
---@field Y number
---@field Z number
---@field W number
---@field Zero CS.System.Numerics.Quaternion
---@field Identity CS.System.Numerics.Quaternion
---@field IsIdentity boolean
---@overload fun(): CS.System.Numerics.Quaternion
---@overload fun(vectorPart: CS.System.Numerics.Vector3, scalarPart: number): CS.System.Numerics.Quaternion
---@overload fun(x: number, y: number, z: number, w: number): CS.System.Numerics.Quaternion
---@operator add(CS.System.Numerics.Quaternion): CS.System.Numerics.Quaternion
---@operator div(CS.System.Numerics.Quaternion): CS.System.Numerics.Quaternion
---@operator mul(CS.System.Numerics.Quaternion): CS.System.Numerics.Quaternion
---@operator mul(number): CS.System.Numerics.Quaternion
---@operator sub(CS.System.Numerics.Quaternion): CS.System.Numerics.Quaternion
---@operator unm: CS.System.Numerics.Quaternion
---@field [integer] number
CS.System.Numerics.Quaternion = {}

---@param value1 CS.System.Numerics.Quaternion
---@param value2 CS.System.Numerics.Quaternion
---@return CS.System.Numerics.Quaternion
function CS.System.Numerics.Quaternion.Add(value1, value2) end

---@param value1 CS.System.Numerics.Quaternion
---@param value2 CS.System.Numerics.Quaternion
---@return CS.System.Numerics.Quaternion
function CS.System.Numerics.Quaternion.Concatenate(value1, value2) end

---@param value CS.System.Numerics.Quaternion
---@return CS.System.Numerics.Quaternion
function CS.System.Numerics.Quaternion.Conjugate(value) end

---@param vectorPart CS.System.Numerics.Vector3
---@param scalarPart number
---@return CS.System.Numerics.Quaternion
---@overload fun(x: number, y: number, z: number, w: number): CS.System.Numerics.Quaternion
function CS.System.Numerics.Quaternion.Create(vectorPart, scalarPart) end

---@param axis CS.System.Numerics.Vector3
---@param angle number
---@return CS.System.Numerics.Quaternion
function CS.System.Numerics.Quaternion.CreateFromAxisAngle(axis, angle) end

---@param matrix any
---@return CS.System.Numerics.Quaternion
function CS.System.Numerics.Quaternion.CreateFromRotationMatrix(matrix) end

---@param yaw number
---@param pitch number
---@param roll number
---@return CS.System.Numerics.Quaternion
function CS.System.Numerics.Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll) end

---@param value1 CS.System.Numerics.Quaternion
---@param value2 CS.System.Numerics.Quaternion
---@return CS.System.Numerics.Quaternion
function CS.System.Numerics.Quaternion.Divide(value1, value2) end

---@param quaternion1 CS.System.Numerics.Quaternion
---@param quaternion2 CS.System.Numerics.Quaternion
---@return number
function CS.System.Numerics.Quaternion.Dot(quaternion1, quaternion2) end

---@param value CS.System.Numerics.Quaternion
---@return CS.System.Numerics.Quaternion
function CS.System.Numerics.Quaternion.Inverse(value) end

---@param quaternion1 CS.System.Numerics.Quaternion
---@param quaternion2 CS.System.Numerics.Quaternion
---@param amount number
---@return CS.System.Numerics.Quaternion
function CS.System.Numerics.Quaternion.Lerp(quaternion1, quaternion2, amount) end

---@param value1 CS.System.Numerics.Quaternion
---@param value2 CS.System.Numerics.Quaternion
---@return CS.System.Numerics.Quaternion
---@overload fun(value1: CS.System.Numerics.Quaternion, value2: number): CS.System.Numerics.Quaternion
function CS.System.Numerics.Quaternion.Multiply(value1, value2) end

---@param value CS.System.Numerics.Quaternion
---@return CS.System.Numerics.Quaternion
function CS.System.Numerics.Quaternion.Negate(value) end

---@param value CS.System.Numerics.Quaternion
---@return CS.System.Numerics.Quaternion
function CS.System.Numerics.Quaternion.Normalize(value) end

---@param quaternion1 CS.System.Numerics.Quaternion
---@param quaternion2 CS.System.Numerics.Quaternion
---@param amount number
---@return CS.System.Numerics.Quaternion
function CS.System.Numerics.Quaternion.Slerp(quaternion1, quaternion2, amount) end

---@param value1 CS.System.Numerics.Quaternion
---@param value2 CS.System.Numerics.Quaternion
---@return CS.System.Numerics.Quaternion
function CS.System.Numerics.Quaternion.Subtract(value1, value2) end

---@param other CS.System.Numerics.Quaternion
---@return boolean
function CS.System.Numerics.Quaternion:Equals(other) end

---@return number
function CS.System.Numerics.Quaternion:Length() end

---@return number
function CS.System.Numerics.Quaternion:LengthSquared() end

---@class CS.System.Numerics.Vector2
---@field X number
---@field Y number
---@field AllBitsSet CS.System.Numerics.Vector2
---@field E CS.System.Numerics.Vector2
---@field Epsilon CS.System.Numerics.Vector2
---@field NaN CS.System.Numerics.Vector2
---@field NegativeInfinity CS.System.Numerics.Vector2
---@field NegativeZero CS.System.Numerics.Vector2
---@field One CS.System.Numerics.Vector2
---@field Pi CS.System.Numerics.Vector2
---@field PositiveInfinity CS.System.Numerics.Vector2
---@field Tau CS.System.Numerics.Vector2
---@field UnitX CS.System.Numerics.Vector2
---@field UnitY CS.System.Numerics.Vector2
---@field Zero CS.System.Numerics.Vector2
---@overload fun(): CS.System.Numerics.Vector2
---@overload fun(value: number): CS.System.Numerics.Vector2
---@overload fun(x: number, y: number): CS.System.Numerics.Vector2
---@operator add(CS.System.Numerics.Vector2): CS.System.Numerics.Vector2
---@operator div(CS.System.Numerics.Vector2): CS.System.Numerics.Vector2
---@operator div(number): CS.System.Numerics.Vector2
---@operator mul(CS.System.Numerics.Vector2): CS.System.Numerics.Vector2
---@operator mul(number): CS.System.Numerics.Vector2
---@operator mul(CS.System.Numerics.Vector2): CS.System.Numerics.Vector2
---@operator sub(CS.System.Numerics.Vector2): CS.System.Numerics.Vector2
---@operator unm: CS.System.Numerics.Vector2
---@field [integer] number
CS.System.Numerics.Vector2 = {}

---@param value CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Abs(value) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Add(left, right) end

---@param vector CS.System.Numerics.Vector2
---@param value number
---@return boolean
function CS.System.Numerics.Vector2.All(vector, value) end

---@param vector CS.System.Numerics.Vector2
---@return boolean
function CS.System.Numerics.Vector2.AllWhereAllBitsSet(vector) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.AndNot(left, right) end

---@param vector CS.System.Numerics.Vector2
---@param value number
---@return boolean
function CS.System.Numerics.Vector2.Any(vector, value) end

---@param vector CS.System.Numerics.Vector2
---@return boolean
function CS.System.Numerics.Vector2.AnyWhereAllBitsSet(vector) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.BitwiseAnd(left, right) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.BitwiseOr(left, right) end

---@param value1 CS.System.Numerics.Vector2
---@param min CS.System.Numerics.Vector2
---@param max CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Clamp(value1, min, max) end

---@param value1 CS.System.Numerics.Vector2
---@param min CS.System.Numerics.Vector2
---@param max CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.ClampNative(value1, min, max) end

---@param condition CS.System.Numerics.Vector2
---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.ConditionalSelect(condition, left, right) end

---@param value CS.System.Numerics.Vector2
---@param sign CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.CopySign(value, sign) end

---@param vector CS.System.Numerics.Vector2
---@param value number
---@return integer
function CS.System.Numerics.Vector2.Count(vector, value) end

---@param vector CS.System.Numerics.Vector2
---@return integer
function CS.System.Numerics.Vector2.CountWhereAllBitsSet(vector) end

---@param vector CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Cos(vector) end

---@param value number
---@return CS.System.Numerics.Vector2
---@overload fun(x: number, y: number): CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Create(value) end

---@param x number
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.CreateScalar(x) end

---@param x number
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.CreateScalarUnsafe(x) end

---@param degrees CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.DegreesToRadians(degrees) end

---@param value1 CS.System.Numerics.Vector2
---@param value2 CS.System.Numerics.Vector2
---@return number
function CS.System.Numerics.Vector2.Distance(value1, value2) end

---@param value1 CS.System.Numerics.Vector2
---@param value2 CS.System.Numerics.Vector2
---@return number
function CS.System.Numerics.Vector2.DistanceSquared(value1, value2) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
---@overload fun(left: CS.System.Numerics.Vector2, divisor: number): CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Divide(left, right) end

---@param value1 CS.System.Numerics.Vector2
---@param value2 CS.System.Numerics.Vector2
---@return number
function CS.System.Numerics.Vector2.Dot(value1, value2) end

---@param value1 CS.System.Numerics.Vector2
---@param value2 CS.System.Numerics.Vector2
---@return number
function CS.System.Numerics.Vector2.Cross(value1, value2) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Equals(left, right) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return boolean
function CS.System.Numerics.Vector2.EqualsAll(left, right) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return boolean
function CS.System.Numerics.Vector2.EqualsAny(left, right) end

---@param vector CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Exp(vector) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@param addend CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.FusedMultiplyAdd(left, right, addend) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.GreaterThan(left, right) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return boolean
function CS.System.Numerics.Vector2.GreaterThanAll(left, right) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return boolean
function CS.System.Numerics.Vector2.GreaterThanAny(left, right) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.GreaterThanOrEqual(left, right) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return boolean
function CS.System.Numerics.Vector2.GreaterThanOrEqualAll(left, right) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return boolean
function CS.System.Numerics.Vector2.GreaterThanOrEqualAny(left, right) end

---@param x CS.System.Numerics.Vector2
---@param y CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Hypot(x, y) end

---@param vector CS.System.Numerics.Vector2
---@param value number
---@return integer
function CS.System.Numerics.Vector2.IndexOf(vector, value) end

---@param vector CS.System.Numerics.Vector2
---@return integer
function CS.System.Numerics.Vector2.IndexOfWhereAllBitsSet(vector) end

---@param vector CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.IsEvenInteger(vector) end

---@param vector CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.IsFinite(vector) end

---@param vector CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.IsInfinity(vector) end

---@param vector CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.IsInteger(vector) end

---@param vector CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.IsNaN(vector) end

---@param vector CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.IsNegative(vector) end

---@param vector CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.IsNegativeInfinity(vector) end

---@param vector CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.IsNormal(vector) end

---@param vector CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.IsOddInteger(vector) end

---@param vector CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.IsPositive(vector) end

---@param vector CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.IsPositiveInfinity(vector) end

---@param vector CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.IsSubnormal(vector) end

---@param vector CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.IsZero(vector) end

---@param vector CS.System.Numerics.Vector2
---@param value number
---@return integer
function CS.System.Numerics.Vector2.LastIndexOf(vector, value) end

---@param vector CS.System.Numerics.Vector2
---@return integer
function CS.System.Numerics.Vector2.LastIndexOfWhereAllBitsSet(vector) end

---@param value1 CS.System.Numerics.Vector2
---@param value2 CS.System.Numerics.Vector2
---@param amount number
---@return CS.System.Numerics.Vector2
---@overload fun(value1: CS.System.Numerics.Vector2, value2: CS.System.Numerics.Vector2, amount: CS.System.Numerics.Vector2): CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Lerp(value1, value2, amount) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.LessThan(left, right) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return boolean
function CS.System.Numerics.Vector2.LessThanAll(left, right) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return boolean
function CS.System.Numerics.Vector2.LessThanAny(left, right) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.LessThanOrEqual(left, right) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return boolean
function CS.System.Numerics.Vector2.LessThanOrEqualAll(left, right) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return boolean
function CS.System.Numerics.Vector2.LessThanOrEqualAny(left, right) end

---@param vector CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Log(vector) end

---@param vector CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Log2(vector) end

---@param value1 CS.System.Numerics.Vector2
---@param value2 CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Max(value1, value2) end

---@param value1 CS.System.Numerics.Vector2
---@param value2 CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.MaxMagnitude(value1, value2) end

---@param value1 CS.System.Numerics.Vector2
---@param value2 CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.MaxMagnitudeNumber(value1, value2) end

---@param value1 CS.System.Numerics.Vector2
---@param value2 CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.MaxNative(value1, value2) end

---@param value1 CS.System.Numerics.Vector2
---@param value2 CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.MaxNumber(value1, value2) end

---@param value1 CS.System.Numerics.Vector2
---@param value2 CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Min(value1, value2) end

---@param value1 CS.System.Numerics.Vector2
---@param value2 CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.MinMagnitude(value1, value2) end

---@param value1 CS.System.Numerics.Vector2
---@param value2 CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.MinMagnitudeNumber(value1, value2) end

---@param value1 CS.System.Numerics.Vector2
---@param value2 CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.MinNative(value1, value2) end

---@param value1 CS.System.Numerics.Vector2
---@param value2 CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.MinNumber(value1, value2) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
---@overload fun(left: CS.System.Numerics.Vector2, right: number): CS.System.Numerics.Vector2
---@overload fun(left: number, right: CS.System.Numerics.Vector2): CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Multiply(left, right) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@param addend CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.MultiplyAddEstimate(left, right, addend) end

---@param value CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Negate(value) end

---@param vector CS.System.Numerics.Vector2
---@param value number
---@return boolean
function CS.System.Numerics.Vector2.None(vector, value) end

---@param vector CS.System.Numerics.Vector2
---@return boolean
function CS.System.Numerics.Vector2.NoneWhereAllBitsSet(vector) end

---@param value CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Normalize(value) end

---@param value CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.OnesComplement(value) end

---@param radians CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.RadiansToDegrees(radians) end

---@param vector CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
---@overload fun(vector: CS.System.Numerics.Vector2, mode: integer): CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Round(vector) end

---@param vector CS.System.Numerics.Vector2
---@param normal CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Reflect(vector, normal) end

---@param vector CS.System.Numerics.Vector2
---@param xIndex integer
---@param yIndex integer
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Shuffle(vector, xIndex, yIndex) end

---@param vector CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Sin(vector) end

---@param vector CS.System.Numerics.Vector2
---@return any
function CS.System.Numerics.Vector2.SinCos(vector) end

---@param value CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.SquareRoot(value) end

---@param value CS.System.Numerics.Vector2
---@return number
function CS.System.Numerics.Vector2.Sum(value) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Subtract(left, right) end

---@param position CS.System.Numerics.Vector2
---@param matrix any
---@return CS.System.Numerics.Vector2
---@overload fun(position: CS.System.Numerics.Vector2, matrix: any): CS.System.Numerics.Vector2
---@overload fun(value: CS.System.Numerics.Vector2, rotation: CS.System.Numerics.Quaternion): CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Transform(position, matrix) end

---@param normal CS.System.Numerics.Vector2
---@param matrix any
---@return CS.System.Numerics.Vector2
---@overload fun(normal: CS.System.Numerics.Vector2, matrix: any): CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.TransformNormal(normal, matrix) end

---@param vector CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Truncate(vector) end

---@param left CS.System.Numerics.Vector2
---@param right CS.System.Numerics.Vector2
---@return CS.System.Numerics.Vector2
function CS.System.Numerics.Vector2.Xor(left, right) end

---@param array any
---@overload fun(self: CS.System.Numerics.Vector2, array: any, index: integer)
function CS.System.Numerics.Vector2:CopyTo(array) end

---@param other CS.System.Numerics.Vector2
---@return boolean
function CS.System.Numerics.Vector2:Equals(other) end

---@return number
function CS.System.Numerics.Vector2:Length() end

---@return number
function CS.System.Numerics.Vector2:LengthSquared() end

---@param format string
---@return string
---@overload fun(self: CS.System.Numerics.Vector2, format: string, formatProvider: any): string
function CS.System.Numerics.Vector2:ToString(format) end

---@class CS.System.Numerics.Vector3
---@field X number
---@field Y number
---@field Z number
---@field AllBitsSet CS.System.Numerics.Vector3
---@field E CS.System.Numerics.Vector3
---@field Epsilon CS.System.Numerics.Vector3
---@field NaN CS.System.Numerics.Vector3
---@field NegativeInfinity CS.System.Numerics.Vector3
---@field NegativeZero CS.System.Numerics.Vector3
---@field One CS.System.Numerics.Vector3
---@field Pi CS.System.Numerics.Vector3
---@field PositiveInfinity CS.System.Numerics.Vector3
---@field Tau CS.System.Numerics.Vector3
---@field UnitX CS.System.Numerics.Vector3
---@field UnitY CS.System.Numerics.Vector3
---@field UnitZ CS.System.Numerics.Vector3
---@field Zero CS.System.Numerics.Vector3
---@overload fun(): CS.System.Numerics.Vector3
---@overload fun(value: CS.System.Numerics.Vector2, z: number): CS.System.Numerics.Vector3
---@overload fun(value: number): CS.System.Numerics.Vector3
---@overload fun(x: number, y: number, z: number): CS.System.Numerics.Vector3
---@operator add(CS.System.Numerics.Vector3): CS.System.Numerics.Vector3
---@operator div(CS.System.Numerics.Vector3): CS.System.Numerics.Vector3
---@operator div(number): CS.System.Numerics.Vector3
---@operator mul(CS.System.Numerics.Vector3): CS.System.Numerics.Vector3
---@operator mul(number): CS.System.Numerics.Vector3
---@operator mul(CS.System.Numerics.Vector3): CS.System.Numerics.Vector3
---@operator sub(CS.System.Numerics.Vector3): CS.System.Numerics.Vector3
---@operator unm: CS.System.Numerics.Vector3
---@field [integer] number
CS.System.Numerics.Vector3 = {}

---@param value CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Abs(value) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Add(left, right) end

---@param vector CS.System.Numerics.Vector3
---@param value number
---@return boolean
function CS.System.Numerics.Vector3.All(vector, value) end

---@param vector CS.System.Numerics.Vector3
---@return boolean
function CS.System.Numerics.Vector3.AllWhereAllBitsSet(vector) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.AndNot(left, right) end

---@param vector CS.System.Numerics.Vector3
---@param value number
---@return boolean
function CS.System.Numerics.Vector3.Any(vector, value) end

---@param vector CS.System.Numerics.Vector3
---@return boolean
function CS.System.Numerics.Vector3.AnyWhereAllBitsSet(vector) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.BitwiseAnd(left, right) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.BitwiseOr(left, right) end

---@param value1 CS.System.Numerics.Vector3
---@param min CS.System.Numerics.Vector3
---@param max CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Clamp(value1, min, max) end

---@param value1 CS.System.Numerics.Vector3
---@param min CS.System.Numerics.Vector3
---@param max CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.ClampNative(value1, min, max) end

---@param condition CS.System.Numerics.Vector3
---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.ConditionalSelect(condition, left, right) end

---@param value CS.System.Numerics.Vector3
---@param sign CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.CopySign(value, sign) end

---@param vector CS.System.Numerics.Vector3
---@param value number
---@return integer
function CS.System.Numerics.Vector3.Count(vector, value) end

---@param vector CS.System.Numerics.Vector3
---@return integer
function CS.System.Numerics.Vector3.CountWhereAllBitsSet(vector) end

---@param vector CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Cos(vector) end

---@param value number
---@return CS.System.Numerics.Vector3
---@overload fun(vector: CS.System.Numerics.Vector2, z: number): CS.System.Numerics.Vector3
---@overload fun(x: number, y: number, z: number): CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Create(value) end

---@param x number
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.CreateScalar(x) end

---@param x number
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.CreateScalarUnsafe(x) end

---@param vector1 CS.System.Numerics.Vector3
---@param vector2 CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Cross(vector1, vector2) end

---@param degrees CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.DegreesToRadians(degrees) end

---@param value1 CS.System.Numerics.Vector3
---@param value2 CS.System.Numerics.Vector3
---@return number
function CS.System.Numerics.Vector3.Distance(value1, value2) end

---@param value1 CS.System.Numerics.Vector3
---@param value2 CS.System.Numerics.Vector3
---@return number
function CS.System.Numerics.Vector3.DistanceSquared(value1, value2) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
---@overload fun(left: CS.System.Numerics.Vector3, divisor: number): CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Divide(left, right) end

---@param vector1 CS.System.Numerics.Vector3
---@param vector2 CS.System.Numerics.Vector3
---@return number
function CS.System.Numerics.Vector3.Dot(vector1, vector2) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Equals(left, right) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return boolean
function CS.System.Numerics.Vector3.EqualsAll(left, right) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return boolean
function CS.System.Numerics.Vector3.EqualsAny(left, right) end

---@param vector CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Exp(vector) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@param addend CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.FusedMultiplyAdd(left, right, addend) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.GreaterThan(left, right) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return boolean
function CS.System.Numerics.Vector3.GreaterThanAll(left, right) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return boolean
function CS.System.Numerics.Vector3.GreaterThanAny(left, right) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.GreaterThanOrEqual(left, right) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return boolean
function CS.System.Numerics.Vector3.GreaterThanOrEqualAll(left, right) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return boolean
function CS.System.Numerics.Vector3.GreaterThanOrEqualAny(left, right) end

---@param x CS.System.Numerics.Vector3
---@param y CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Hypot(x, y) end

---@param vector CS.System.Numerics.Vector3
---@param value number
---@return integer
function CS.System.Numerics.Vector3.IndexOf(vector, value) end

---@param vector CS.System.Numerics.Vector3
---@return integer
function CS.System.Numerics.Vector3.IndexOfWhereAllBitsSet(vector) end

---@param vector CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.IsEvenInteger(vector) end

---@param vector CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.IsFinite(vector) end

---@param vector CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.IsInfinity(vector) end

---@param vector CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.IsInteger(vector) end

---@param vector CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.IsNaN(vector) end

---@param vector CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.IsNegative(vector) end

---@param vector CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.IsNegativeInfinity(vector) end

---@param vector CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.IsNormal(vector) end

---@param vector CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.IsOddInteger(vector) end

---@param vector CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.IsPositive(vector) end

---@param vector CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.IsPositiveInfinity(vector) end

---@param vector CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.IsSubnormal(vector) end

---@param vector CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.IsZero(vector) end

---@param vector CS.System.Numerics.Vector3
---@param value number
---@return integer
function CS.System.Numerics.Vector3.LastIndexOf(vector, value) end

---@param vector CS.System.Numerics.Vector3
---@return integer
function CS.System.Numerics.Vector3.LastIndexOfWhereAllBitsSet(vector) end

---@param value1 CS.System.Numerics.Vector3
---@param value2 CS.System.Numerics.Vector3
---@param amount number
---@return CS.System.Numerics.Vector3
---@overload fun(value1: CS.System.Numerics.Vector3, value2: CS.System.Numerics.Vector3, amount: CS.System.Numerics.Vector3): CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Lerp(value1, value2, amount) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.LessThan(left, right) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return boolean
function CS.System.Numerics.Vector3.LessThanAll(left, right) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return boolean
function CS.System.Numerics.Vector3.LessThanAny(left, right) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.LessThanOrEqual(left, right) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return boolean
function CS.System.Numerics.Vector3.LessThanOrEqualAll(left, right) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return boolean
function CS.System.Numerics.Vector3.LessThanOrEqualAny(left, right) end

---@param vector CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Log(vector) end

---@param vector CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Log2(vector) end

---@param value1 CS.System.Numerics.Vector3
---@param value2 CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Max(value1, value2) end

---@param value1 CS.System.Numerics.Vector3
---@param value2 CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.MaxMagnitude(value1, value2) end

---@param value1 CS.System.Numerics.Vector3
---@param value2 CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.MaxMagnitudeNumber(value1, value2) end

---@param value1 CS.System.Numerics.Vector3
---@param value2 CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.MaxNative(value1, value2) end

---@param value1 CS.System.Numerics.Vector3
---@param value2 CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.MaxNumber(value1, value2) end

---@param value1 CS.System.Numerics.Vector3
---@param value2 CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Min(value1, value2) end

---@param value1 CS.System.Numerics.Vector3
---@param value2 CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.MinMagnitude(value1, value2) end

---@param value1 CS.System.Numerics.Vector3
---@param value2 CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.MinMagnitudeNumber(value1, value2) end

---@param value1 CS.System.Numerics.Vector3
---@param value2 CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.MinNative(value1, value2) end

---@param value1 CS.System.Numerics.Vector3
---@param value2 CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.MinNumber(value1, value2) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
---@overload fun(left: CS.System.Numerics.Vector3, right: number): CS.System.Numerics.Vector3
---@overload fun(left: number, right: CS.System.Numerics.Vector3): CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Multiply(left, right) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@param addend CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.MultiplyAddEstimate(left, right, addend) end

---@param value CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Negate(value) end

---@param vector CS.System.Numerics.Vector3
---@param value number
---@return boolean
function CS.System.Numerics.Vector3.None(vector, value) end

---@param vector CS.System.Numerics.Vector3
---@return boolean
function CS.System.Numerics.Vector3.NoneWhereAllBitsSet(vector) end

---@param value CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Normalize(value) end

---@param value CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.OnesComplement(value) end

---@param radians CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.RadiansToDegrees(radians) end

---@param vector CS.System.Numerics.Vector3
---@param normal CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Reflect(vector, normal) end

---@param vector CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
---@overload fun(vector: CS.System.Numerics.Vector3, mode: integer): CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Round(vector) end

---@param vector CS.System.Numerics.Vector3
---@param xIndex integer
---@param yIndex integer
---@param zIndex integer
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Shuffle(vector, xIndex, yIndex, zIndex) end

---@param vector CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Sin(vector) end

---@param vector CS.System.Numerics.Vector3
---@return any
function CS.System.Numerics.Vector3.SinCos(vector) end

---@param value CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.SquareRoot(value) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Subtract(left, right) end

---@param value CS.System.Numerics.Vector3
---@return number
function CS.System.Numerics.Vector3.Sum(value) end

---@param position CS.System.Numerics.Vector3
---@param matrix any
---@return CS.System.Numerics.Vector3
---@overload fun(value: CS.System.Numerics.Vector3, rotation: CS.System.Numerics.Quaternion): CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Transform(position, matrix) end

---@param normal CS.System.Numerics.Vector3
---@param matrix any
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.TransformNormal(normal, matrix) end

---@param vector CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Truncate(vector) end

---@param left CS.System.Numerics.Vector3
---@param right CS.System.Numerics.Vector3
---@return CS.System.Numerics.Vector3
function CS.System.Numerics.Vector3.Xor(left, right) end

---@param array any
---@overload fun(self: CS.System.Numerics.Vector3, array: any, index: integer)
function CS.System.Numerics.Vector3:CopyTo(array) end

---@param other CS.System.Numerics.Vector3
---@return boolean
function CS.System.Numerics.Vector3:Equals(other) end

---@return number
function CS.System.Numerics.Vector3:Length() end

---@return number
function CS.System.Numerics.Vector3:LengthSquared() end

---@param format string
---@return string
---@overload fun(self: CS.System.Numerics.Vector3, format: string, formatProvider: any): string
function CS.System.Numerics.Vector3:ToString(format) end

--- Subscribes script functions to the taps of the tap detector on the scene object named "TapDetector".
---@class CS.TapWaper
---@field DetectorName string
CS.TapWaper = {}

--- On each tap, calls on_taped(world position, screen position in pixels): the world point the main camera shows under the tap at finger_dis along its viewing axis. Adds nothing when finger_dis is not positive or there is no tap detector.
---@param on_taped function
---@param finger_dis number
function CS.TapWaper.Add_Tap_Listener(on_taped, finger_dis) end

--- Removes every listener added at run time from the cached detector; those of the scene stay.
function CS.TapWaper.Remove_Tap_listeners() end

--- Reports the first touch to three global script functions, "onTouchBegin_lua", "onTouchMove_lua" and "onTouchEnd_lua", each called with the touch's screen position (x, y, 0) in pixels, origin bottom-left. The scripts create it, call Init once the functions exist, and Update once per frame.
---@class CS.TouchManager
---@field lastPosition CS.System.Numerics.Vector3 Position passed with the last began or moved call.
---@overload fun(): CS.TouchManager
CS.TouchManager = {}

--- Looks up the three global functions; a missing one is not reported.
function CS.TouchManager:Init() end

--- Reports the first touch's phase, unless the pointer is over a UI element.
function CS.TouchManager:Update() end

---@return integer
function CS.TouchManager:GetTouchCount() end

---@param pos CS.System.Numerics.Vector3
function CS.TouchManager:OnTouchBegin(pos) end

---@param pos CS.System.Numerics.Vector3
function CS.TouchManager:OnTouchMove(pos) end

---@param pos CS.System.Numerics.Vector3
function CS.TouchManager:OnTouchEnd(pos) end

--- The animation a TweenExtend plays.
---@class CS.TransitionType
---@field Scale integer A scale pop on enable with AutoScale; otherwise press feedback.
---@field Color integer A colour tween of every graphic under the target.
---@field AnchorPos integer A slide of the target's anchored position.
CS.TransitionType = {}

--- Plays an entrance animation on a UI element each time it is enabled (a scale pop, a colour pulse or an anchored-position slide); in Scale mode without AutoScale it shrinks the element while it is pressed and restores it on release or deselect. Durations are in seconds of game time.
---@class CS.TweenExtend: CS.Engine.Behaviour
---@field PressTransitionType integer
---@field TargetObj CS.Engine.SceneObject The element animated; none means this component's own object.
---@field _myRectTrans CS.Engine.RectTransform
---@field AutoScale boolean In Scale mode: play the scale pop on enable instead of press feedback.
---@field ScaleEase integer
---@field TransitionScale_Up number Normal (released) uniform scale.
---@field TransitionScale_Down number Pressed uniform scale, and the end of the scale pop.
---@field TransitionDuration number Seconds the scale pop and each press tween take.
---@field ColLoop boolean The colour tween repeats forever, alternating direction.
---@field ColDuration number
---@field ColEase integer
---@field BeginCol CS.Engine.Color
---@field EndCol CS.Engine.Color
---@field AnchorLoop boolean The slide repeats forever, alternating direction.
---@field AnchorDuration number
---@field AnchorEase integer
---@field BeginAnchorPos CS.System.Numerics.Vector2
---@field EndAnchorPos CS.System.Numerics.Vector2
---@field _graphics any
---@field MyRectTrans CS.Engine.RectTransform The rectangle transform of TargetObj (or of this object), looked up on first use.
---@field Graphics any Every graphic on MyRectTrans's object and its active descendants, in hierarchy order; looked up on first use.
---@overload fun(): CS.TweenExtend
CS.TweenExtend = {}

---@param eventData CS.Engine.UI.PointerEventData
function CS.TweenExtend:OnPointerDown(eventData) end

---@param eventData CS.Engine.UI.PointerEventData
function CS.TweenExtend:OnPointerUp(eventData) end

--- The element stopped being the event system's selected object.
---@param eventData CS.Engine.UI.BaseEventData
function CS.TweenExtend:OnDeselect(eventData) end

--- Press feedback: tweens the target's uniform scale to TransitionScale_Down.
function CS.TweenExtend:TransitionIn() end

--- Release feedback: tweens the target's uniform scale back to TransitionScale_Up.
function CS.TweenExtend:TransitionOut() end

--- Placed on a UI canvas object: scales the canvas from a design resolution to the screen, once, when it is created. A screen relatively wider than the design matches the height and lets the height control the width; any other matches the width and lets the width control the height. A later change of the screen is not followed.
---@class CS.UIAdapter: CS.Engine.Behaviour
---@field DefaultResolution CS.System.Numerics.Vector2
---@field target_resolution CS.System.Numerics.Vector2 The design resolution in pixels; (0, 0) stands for 1334 × 750.
---@field _canvas_scaler CS.Engine.UI.Canvas The canvas on this object, whose scaler settings the adapter sets.
---@field _aspect_ratio_fitter CS.Engine.UI.AspectRatioFitter
---@field _target_screen_ratio number Design width / design height.
---@field _myGameObj CS.Engine.SceneObject
---@overload fun(): CS.UIAdapter
CS.UIAdapter = {}

function CS.UIAdapter:Initial_Variable() end

function CS.UIAdapter:Initial_Component() end

function CS.UIAdapter:Set_Adapt() end

--- UI helpers for scripts.
---@class CS.UIUtilsWaper
CS.UIUtilsWaper = {}

--- Marks the layout holding the rectangle for rebuilding. The canvas layout is computed anew every frame, so the rectangle is laid out in the next pass already; only an absent rectangle is refused.
---@param rect_trans CS.Engine.RectTransform
function CS.UIUtilsWaper.set_recttrans_dirty(rect_trans) end

--- The scripts' grab-bag of static services: file reads with a named callback, scene-tree lookups, debug drawing, quit and restart, device queries, ping, MD5, scene loading, colours, gzip and byte counts. A callback named by text is looked up in the global table when it is called.
---@class CS.UtilsWaper
CS.UtilsWaper = {}

--- Reads the file as text and calls the global function named callbackStr with it; without a name nothing is read or called.
---@param fileName string
---@param callbackStr string
function CS.UtilsWaper.readFileString(fileName, callbackStr) end

--- Reads the file's bytes and calls the global function named callbackStr with them; without a name nothing is read or called.
---@param fileName string
---@param callbackStr string
function CS.UtilsWaper.readFileBytes(fileName, callbackStr) end

--- Sets the layer of the object and of every active object below it.
---@param obj CS.Engine.SceneObject
---@param layer integer
function CS.UtilsWaper.setLayer(obj, layer) end

--- The first active object in the subtree, the object itself included, named exactly name; nil when none.
---@param obj CS.Engine.SceneObject
---@param name string
---@return CS.Engine.SceneObject
function CS.UtilsWaper.FindChildren(obj, name) end

---@param obj CS.Engine.EngineObject
---@return boolean
function CS.UtilsWaper.isNull(obj) end

---@param sx number
---@param sy number
---@param sz number
---@param ex number
---@param ey number
---@param ez number
---@param color CS.Engine.Color
---@param duration number
function CS.UtilsWaper.DrawLine(sx, sy, sz, ex, ey, ez, color, duration) end

--- A circle in the horizontal plane around p, one segment every 0.01 radians.
---@param p CS.System.Numerics.Vector3
---@param radius number
---@param color CS.Engine.Color
---@param duration number
function CS.UtilsWaper.DrawCircle(p, radius, color, duration) end

--- Stops the game, clears the managers, drops the Lua environment and ends the application; no script runs after it.
function CS.UtilsWaper.QuitApplication() end

--- Stops the game, clears the managers, completes every running tween, destroys the scene objects named in destroyGOStr ("A|B"), drops the Lua environment and boots again from the update scene; no script of this run runs after it.
---@param destroyGOStr string
function CS.UtilsWaper.restartApp(destroyGOStr) end

---@return string
function CS.UtilsWaper.getSystemType() end

---@return string
function CS.UtilsWaper.getLocaleInfo() end

---@return string
function CS.UtilsWaper.getBundleVersionCore() end

---@param urlStr string
---@return boolean
function CS.UtilsWaper.canOpenURL(urlStr) end

---@return boolean
function CS.UtilsWaper.isRootSystem() end

---@return string
function CS.UtilsWaper.getDeviceID() end

---@param ip string
---@param callback fun(arg1: string, arg2: integer)
function CS.UtilsWaper.pingServer(ip, callback) end

--- 32 lowercase hexadecimal digits of the MD5 of the text's UTF-8 bytes.
---@param sourceStr string
---@return string
function CS.UtilsWaper.generateMd5(sourceStr) end

---@param index integer
function CS.UtilsWaper.LoadSceneInBuild(index) end

--- An HTML colour ("#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name); all zeros, with a log line, for anything else.
---@param hStr string
---@return CS.Engine.Color
function CS.UtilsWaper.GetColorByHexCol(hStr) end

--- Switches every UI effect (shadow, outline) in the object's subtree on or off, inactive objects included; nothing for no object.
---@param obj CS.Engine.SceneObject
---@param value boolean
function CS.UtilsWaper.SetUIEffectEanbled(obj, value) end

---@param inData string
---@return string
function CS.UtilsWaper.CompressGZib(inData) end

--- The gunzipped bytes of a gzip stream, other bytes unchanged; nil for no input or a damaged stream.
---@param inData string
---@return string
function CS.UtilsWaper.DecompressGZib(inData) end

---@param tStr string
---@return integer
function CS.UtilsWaper.GetStringByteLength(tStr) end

--- The scripts' side of an animated object: animation events reach the global "OnAnimationEvent_CsharpCall" with the event's name and this object's instance id, and, while useLookAt, the animator's inverse-kinematics pass turns the head towards lookAtPosition by lookAtWeight (x body, y head, z eyes, w both the overall and the clamp weight).
---@class CS.Wraper.AnimationInterface: CS.Engine.Behaviour
---@field EventFunctionName string
---@field animator CS.Engine.Animator
---@field renders any For the scripts.
---@field useLookAt boolean
---@field lookAtPosition CS.System.Numerics.Vector3
---@field lookAtWeight any
---@overload fun(): CS.Wraper.AnimationInterface
CS.Wraper.AnimationInterface = {}

--- Called by animation events placed in clips (the animator on this object sends their parameter).
---@param eventName string
function CS.Wraper.AnimationInterface:OnAnimationEvent(eventName) end

---@param layer integer
function CS.Wraper.AnimationInterface:OnAnimatorIK(layer) end

--- Plays its source for scripts through PlaySound: the source's object is consumed.
---@class CS.Wraper.AudioWaper: CS.Engine.Behaviour
---@field source CS.Engine.AudioSource
---@overload fun(): CS.Wraper.AudioWaper
CS.Wraper.AudioWaper = {}

---@param position CS.System.Numerics.Vector3
---@param picth number
function CS.Wraper.AudioWaper:Play(position, picth) end

--- Plays one of its sources for scripts; an index outside the array picks the first source.
---@class CS.Wraper.AudiosWaper: CS.Engine.Behaviour
---@field source any
---@overload fun(): CS.Wraper.AudiosWaper
CS.Wraper.AudiosWaper = {}

---@param index integer
---@param position CS.System.Numerics.Vector3
---@param picth number
function CS.Wraper.AudiosWaper:Play(index, position, picth) end

--- Lets the scripts put an effect's particle systems and sprites in front of or behind other drawings.
---@class CS.Wraper.EffectInterface: CS.Engine.Behaviour
---@field particles any
---@field sprites any
---@overload fun(): CS.Wraper.EffectInterface
CS.Wraper.EffectInterface = {}

--- Sets the sorting order of every particle system's renderer (the renderer on its object) and every sprite renderer.
---@param order integer
function CS.Wraper.EffectInterface:setOrder(order) end

--- Puts the same renderers on the sorting layer of that id, the layer's place back to front among the defined layers; an id of no defined layer is refused with a warning and the renderers stay where they are.
---@param layer integer
function CS.Wraper.EffectInterface:setLayer(layer) end

--- Data the scripts keep on a breakable object: its animator's trigger names, parameters and anchor points.
---@class CS.Wraper.EnableBrokenInterface: CS.Engine.Behaviour
---@field animator CS.Engine.Animator When not set, the animator on this object, taken at start.
---@field BirthTrigger string
---@field DeadTrigger string
---@field Params any
---@field gridAnchors any
---@overload fun(): CS.Wraper.EnableBrokenInterface
CS.Wraper.EnableBrokenInterface = {}

--- A label whose text is the scripts' text for lanID, from the global "GetLanguage_CsharpCall", set at start. A lanID of 0 or below, or a missing function, leaves the label as it is.
---@class CS.Wraper.LanguageInterface: CS.Engine.Behaviour
---@field LanguageFunctionName string
---@field lanID integer
---@field lable CS.Engine.UI.Text The label; none takes the text on this object at creation.
---@overload fun(): CS.Wraper.LanguageInterface
CS.Wraper.LanguageInterface = {}

--- The scripts' text for lanID; empty when they give none or the function is missing.
---@param lanID integer
---@return string
function CS.Wraper.LanguageInterface:GetLanguageByID(lanID) end

--- As LanguageInterface, for a sprite map: at start it shows the sprite named by the scripts' text for lanID.
---@class CS.Wraper.LanguageSpriteMapInterface: CS.Engine.Behaviour
---@field lanID integer
---@field spriteMap CS.SpriteMap The sprite map; none takes the one on this object at creation.
---@overload fun(): CS.Wraper.LanguageSpriteMapInterface
CS.Wraper.LanguageSpriteMapInterface = {}

---@param lanID integer
---@return string
function CS.Wraper.LanguageSpriteMapInterface:GetLanguageByID(lanID) end

---@class CS.Wraper.LocalizationUIManagerWraper
CS.Wraper.LocalizationUIManagerWraper = {}

--- Registers the language sprite map on obj with the localisation manager; an object without one changes nothing.
---@param obj CS.Engine.SceneObject
function CS.Wraper.LocalizationUIManagerWraper.SetLocalizationSprite(obj) end

--- Tells the scripts when the gesture library's selectable object on this object is selected by a finger or deselected. The selectable object is the one on this object, added at creation when there is none.
---@class CS.Wraper.SelectableInterface: CS.Engine.Behaviour
---@field OnSelectAction fun()
---@field OnDeselectAction fun()
---@overload fun(): CS.Wraper.SelectableInterface
CS.Wraper.SelectableInterface = {}

---@param selectAction fun()
function CS.Wraper.SelectableInterface:SetSelectAction(selectAction) end

---@param deselectAction fun()
function CS.Wraper.SelectableInterface:SetDeselectAction(deselectAction) end

--- A blob shadow projected onto a plane: each frame it gives its renderers' own materials this object's position, the light's direction and the plane and fade settings, for the shadow-projecting shader to draw with.
---@class CS.Wraper.ShadowInterface: CS.Engine.Behaviour
---@field renders any
---@field light CS.Engine.Transform When set, its forward direction becomes lightDir at start.
---@field lightDir CS.System.Numerics.Vector3
---@field shadowPlane any The plane the shadow falls on: normal (x, y, z) and distance w.
---@field shadowFadeParams any
---@field shadowFalloff number
---@overload fun(): CS.Wraper.ShadowInterface
CS.Wraper.ShadowInterface = {}

--- Switches the six standard camera screen effects on a target object; a target without the effect changes nothing.
---@class CS.Wraper.StandardEffectsWraper
CS.Wraper.StandardEffectsWraper = {}

---@param target CS.Engine.SceneObject
---@param enable boolean
function CS.Wraper.StandardEffectsWraper.SetTonemappingColorGradingEnable(target, enable) end

---@param target CS.Engine.SceneObject
---@param enable boolean
function CS.Wraper.StandardEffectsWraper.SetAntialiasingEnable(target, enable) end

---@param target CS.Engine.SceneObject
---@param enable boolean
function CS.Wraper.StandardEffectsWraper.SetVortexEnable(target, enable) end

---@param target CS.Engine.SceneObject
---@param enable boolean
function CS.Wraper.StandardEffectsWraper.SetSunShaftsEnable(target, enable) end

---@param target CS.Engine.SceneObject
---@param enable boolean
function CS.Wraper.StandardEffectsWraper.SetVignetteAndChromaticAberrationEnable(target, enable) end

---@param target CS.Engine.SceneObject
---@param enable boolean
function CS.Wraper.StandardEffectsWraper.SetMotionBlurEnable(target, enable) end

--- The scripts' calls on the follow camera (the scene's CameraFollow) and the mirrored camera.
---@class CS.XCamera.CameraWaper
CS.XCamera.CameraWaper = {}

--- The follow camera follows target at offset from now on.
---@param target CS.Engine.Transform
---@param offset CS.System.Numerics.Vector3
function CS.XCamera.CameraWaper.SetFollowTargetAndOffset(target, offset) end

--- The follow camera follows target at the offset it has.
---@param target CS.Engine.Transform
function CS.XCamera.CameraWaper.SetFollowTarget(target) end

---@param leftX number
---@param rightX number
---@param upperZ number
---@param lowerZ number
function CS.XCamera.CameraWaper.SetCameraClamp(leftX, rightX, upperZ, lowerZ) end

---@return CS.System.Numerics.Vector3
function CS.XCamera.CameraWaper.GetFollowOffset() end

--- Mirrors camera left to right; a camera mirrored already stays mirrored once (a second mirror would undo it).
---@param camera CS.Engine.Camera
function CS.XCamera.CameraWaper.Mirror(camera) end

function CS.XCamera.CameraWaper.RemoveTarget() end

--- The shell's log front. Informational lines are written only while isCanLog is true; warnings and errors always. The argument is written unchanged (no formatting).
---@class CS.XDebug
CS.XDebug = {}

---@param format string
function CS.XDebug.Log(format) end

---@param format string
function CS.XDebug.LogWarning(format) end

---@param format string
function CS.XDebug.LogError(format) end

--- The scripts' game services: sign-in, scores and achievement progress, and the achievements and a leaderboard read back as JSON. Everything but "friend" needs the local player signed in first.
---@class CS.XGameCenterWaper
---@field AUTH_SUCCESS integer
---@field AUTH_ED integer
---@field AUTH_FAILED integer
---@field gameCenterState boolean Free for the scripts to read and write.
CS.XGameCenterWaper = {}

--- Signs the local player in and answers (state, player id, player name, ""): AUTH_SUCCESS, AUTH_ED when already signed in, AUTH_FAILED.
---@param on_callback fun(arg1: integer, arg2: string, arg3: string, arg4: string)
function CS.XGameCenterWaper.authenticateGameCenter(on_callback) end

---@param type string
---@param id string
---@param num integer
---@param call string
function CS.XGameCenterWaper.doGameCenter(type, id, num, call) end

--- The other store's sign-in entry: the same local player as XGameCenterWaper.
---@class CS.XGoogleGameWaper
---@field AUTH_SUCCESS integer
---@field AUTH_ED integer
---@field AUTH_FAILED integer
CS.XGoogleGameWaper = {}

---@param on_callback fun(arg1: integer, arg2: string, arg3: string, arg4: string)
function CS.XGoogleGameWaper.authenticateGoogle(on_callback) end

--- The scripts' HTTP requests. Each function queues one request to uri + filePath on the request manager; its outcome is reported to the script globals named by the caller, looked up when the request ends. An absent or empty name means that no call is made.
---@class CS.XHttpWaper
CS.XHttpWaper = {}

--- GET; the body reaches onSuccessStr as text, a failure reaches onErrorStr as (status, errStr).
---@param uri string
---@param filePath string
---@param onSuccessStr string
---@param onErrorStr string
function CS.XHttpWaper.request_get(uri, filePath, onSuccessStr, onErrorStr) end

--- Form POST of "post=" + postData; the answer reaches onSuccessStr as text.
---@param uri string
---@param filePath string
---@param onSuccessStr string
---@param onErrorStr string
---@param postData string
function CS.XHttpWaper.request_post(uri, filePath, onSuccessStr, onErrorStr, postData) end

--- Binary POST; the answer reaches onSuccessStr as a byte string.
---@param uri string
---@param filePath string
---@param onSuccessStr string
---@param onErrorStr string
---@param postBinary string
function CS.XHttpWaper.request_post_binary(uri, filePath, onSuccessStr, onErrorStr, postBinary) end

--- GET saved as the file filePath under the writable root; onDowning gets filePath at every step while it runs, onSuccessStr whether the file was saved.
---@param uri string
---@param filePath string
---@param onSuccessStr string
---@param onErrorStr string
---@param onDowning string
function CS.XHttpWaper.down(uri, filePath, onSuccessStr, onErrorStr, onDowning) end

---@param req any
function CS.XHttpWaper.OnRequestError(req) end

---@param req any
function CS.XHttpWaper.OnDownSuccess(req) end

---@param req any
---@param down integer
---@param current integer
---@param total integer
function CS.XHttpWaper.OnDowning(req, down, current, total) end

---@param req any
function CS.XHttpWaper.OnDownError(req) end

--- What happened to a marker, as a refresh record tells it.
---@class CS.XMiniMap.FreshState
---@field Create integer
---@field Update integer
---@field Visible integer
---@field InVisible integer
---@field Delete integer
CS.XMiniMap.FreshState = {}

--- One update record a script sends the minimap: a marker, its world position and rotation, and what happened to it.
---@class CS.XMiniMap.MapMailData
---@field worldPos CS.System.Numerics.Vector3
---@field worldEuler CS.System.Numerics.Vector3 Euler angles in degrees.
---@field state integer
---@field renderObj CS.Engine.SceneObject
---@overload fun(): CS.XMiniMap.MapMailData
CS.XMiniMap.MapMailData = {}

--- The scripts' entry to the minimap of the scene.
---@class CS.XMiniMap.MinimapWaper
CS.XMiniMap.MinimapWaper = {}

--- Stores the centre, world-to-panel scale and rotation; a model already made keeps its centre and rotation.
---@param MapCenter CS.System.Numerics.Vector3
---@param Scale_WorldToMap number
---@param UIRotEuler CS.System.Numerics.Vector3
function CS.XMiniMap.MinimapWaper.SetParams(MapCenter, Scale_WorldToMap, UIRotEuler) end

--- Applies a sequence of records (created, moved, shown, hidden, deleted markers) and redraws the markers.
---@param datas any
function CS.XMiniMap.MinimapWaper.Fresh(datas) end

--- Zooms the panel by times onto the world position over a second.
---@param pos CS.System.Numerics.Vector3
---@param times number
function CS.XMiniMap.MinimapWaper.FocusOn(pos, times) end

--- Animates the panel back to the origin at zoom 1.
function CS.XMiniMap.MinimapWaper.CancleFocus() end

--- Forgets every point and destroys the minimap object; the markers stay.
function CS.XMiniMap.MinimapWaper.Dispose() end

---@param rTran CS.Engine.Transform
function CS.XMiniMap.MinimapWaper.SetMinimapUIRect(rTran) end

--- How the minimap draws its points; only UI draws anything.
---@class CS.XMiniMap.RenderMode
---@field UI integer
---@field Sprite integer
CS.XMiniMap.RenderMode = {}

--- The scripts' local notifications: shown at their time, once or repeating, and cancelled by id.
---@class CS.XPushWaper
CS.XPushWaper = {}

---@param id integer
---@param delayMs integer
---@param title string
---@param message string
function CS.XPushWaper.SendNotification(id, delayMs, title, message) end

---@param id integer
---@param delayMs integer
---@param title string
---@param message string
---@param icon string
function CS.XPushWaper.SendNotificationWithIcon(id, delayMs, title, message, icon) end

--- First shown after delayMs, then every timeoutMs; an interval that is not positive schedules nothing.
---@param id integer
---@param delayMs integer
---@param timeoutMs integer
---@param title string
---@param message string
function CS.XPushWaper.SendRepeatingNotification(id, delayMs, timeoutMs, title, message) end

---@param id integer
function CS.XPushWaper.cancelNotification(id) end

function CS.XPushWaper.clearAllNotifications() end

function CS.XPushWaper.clearAllNotifications2() end

--- The scripts' game-server connection. Create it with createXSocket, set the listeners, connect with asyc_connection, then send. Messages and events reach the listeners at the start of the next frame: all of a frame's messages first, then its events.
---@class CS.XSocketWaper
---@field socketID integer Identifier of the last connect started through this object.
CS.XSocketWaper = {}

---@return CS.XSocketWaper
function CS.XSocketWaper.createXSocket() end

--- Listeners of connect, close and error; each receives the connection's socketID.
---@param on_connection function
---@param on_close function
---@param on_error function
function CS.XSocketWaper:set_listener(on_connection, on_close, on_error) end

--- Receiver of messages: called with (message id 0-65535, error id 0-32767, body as a byte string).
---@param on_receive function
function CS.XSocketWaper:set_on_receive(on_receive) end

--- Starts connecting to a host name or address and registers the connection for delivery.
---@param ip string
---@param port integer
function CS.XSocketWaper:asyc_connection(ip, port) end

--- Queues a message; bodies over 100 bytes are sent compressed. Does nothing after closeSocket.
---@param msgid integer
---@param data string
function CS.XSocketWaper:send(msgid, data) end

--- Closes the connection for good: its close still reaches the listeners, then the manager forgets it. A new connection needs a new createXSocket.
function CS.XSocketWaper:closeSocket() end

--- The scripts' analytics: the player's account, level and server, missions and custom events.
---@class CS.XTDWaper
CS.XTDWaper = {}

---@param eventName string
---@param value string
function CS.XTDWaper.logTD(eventName, value) end

--- Sets the account; level and server reports apply to it until the environment is dropped.
---@param accountid string
function CS.XTDWaper.tdGAAccount(accountid) end

---@param level integer
function CS.XTDWaper.tdGASetLevel(level) end

---@param server string
function CS.XTDWaper.tdGASetServer(server) end

---@param missionId string
function CS.XTDWaper.tdGASetMissionBegin(missionId) end

---@param missionId string
function CS.XTDWaper.tdGASetMissionCompleted(missionId) end

---@param missionId string
---@param failStr string
function CS.XTDWaper.tdGASetMissionFail(missionId, failStr) end

--- A custom event with the table's fields as its parameters (values as text).
---@param eventName string
---@param value table
function CS.XTDWaper.tdGAEvent(eventName, value) end

--- The scripts' rewarded-video API; callbacks are paths of script functions ("f" or "table.field"), resolved when called.
---@class CS.XUnionWaper
CS.XUnionWaper = {}

---@param state string
function CS.XUnionWaper.initXAd(state) end

---@param useId string
---@param placementId string
---@param loadSuccessCallback string
---@param loadFailCallback string
function CS.XUnionWaper.loadVideo(useId, placementId, loadSuccessCallback, loadFailCallback) end

---@param placementId string
---@return boolean
function CS.XUnionWaper.isReadyVideo(placementId) end

---@param placementId string
---@param rewardCallback string
---@param closeCallback string
---@param errorCallback string
---@param clickCallback string
function CS.XUnionWaper.showVideo(placementId, rewardCallback, closeCallback, errorCallback, clickCallback) end

--- Turns its object about its own z at 45 degrees per second of game time.
---@class CS.XuanZhuan: CS.Engine.Behaviour
---@overload fun(): CS.XuanZhuan
CS.XuanZhuan = {}

--- Calls a script global when a 2D collider of an object tagged targetTag enters, stays in or leaves a trigger on this object, with that object as the one argument. An empty name calls nothing; a name with no global function is an error of that frame. The object needs a 2D collider (and a contact needs a rigid body on either side).
---@class CS.tarq.ExComponent.TriggerHandler: CS.Engine.Behaviour
---@field onEnterName string
---@field onStayName string
---@field onExitName string
---@field targetTag string
---@overload fun(): CS.tarq.ExComponent.TriggerHandler
CS.tarq.ExComponent.TriggerHandler = {}

