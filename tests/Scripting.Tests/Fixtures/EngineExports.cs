using Scripting;

// Types of a referenced assembly, exported the way the shell exports engine types.
[assembly: ScriptExportType(typeof(Engine.Color))]
[assembly: ScriptExportType(typeof(Engine.EngineObject))]
[assembly: ScriptExportType(typeof(Engine.Component))]
[assembly: ScriptExportType(typeof(Engine.UI.UIEvent))]
