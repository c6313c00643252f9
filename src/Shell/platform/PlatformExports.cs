using Scripting;

// The scripts' platform services.
[assembly: ScriptExportType(typeof(XUnionWaper))]
