using Scripting;

[assembly: ScriptExportType(typeof(UtilsWaper))]
[assembly: ScriptExportType(typeof(BitWaper))]
[assembly: ScriptExportType(typeof(UIUtilsWaper))]
