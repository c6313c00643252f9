using Scripting;

// Engine types the scripts build and change screens with.
[assembly: ScriptExportType(typeof(Engine.EngineObject))]
[assembly: ScriptExportType(typeof(Engine.SceneObject))]
[assembly: ScriptExportType(typeof(Engine.Component))]
[assembly: ScriptExportType(typeof(Engine.Behaviour))]
[assembly: ScriptExportType(typeof(Engine.Transform))]
[assembly: ScriptExportType(typeof(Engine.RectTransform))]
[assembly: ScriptExportType(typeof(Engine.Color))]
[assembly: ScriptExportType(typeof(Engine.Time))]
[assembly: ScriptExportType(typeof(Engine.Application))]
[assembly: ScriptExportType(typeof(Engine.SystemLanguage))]
[assembly: ScriptExportType(typeof(System.Numerics.Vector2))]
[assembly: ScriptExportType(typeof(System.Numerics.Vector3))]
