using Scripting;

// The UI types the demo script uses (a registration already made by the shell keeps precedence).
[assembly: ScriptExportType(typeof(Engine.UI.Image))]
[assembly: ScriptExportType(typeof(Engine.UI.Text))]
[assembly: ScriptExportType(typeof(Engine.UI.Button))]
[assembly: ScriptExportType(typeof(Engine.UI.UIEvent))]
