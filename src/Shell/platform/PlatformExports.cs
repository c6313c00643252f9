using Scripting;

// The scripts' platform services.
[assembly: ScriptExportType(typeof(XUnionWaper))]
[assembly: ScriptExportType(typeof(XGameCenterWaper))]
[assembly: ScriptExportType(typeof(XGoogleGameWaper))]
[assembly: ScriptExportType(typeof(GameCenterManager))]
[assembly: ScriptExportType(typeof(XPushWaper))]
[assembly: ScriptExportType(typeof(XTDWaper))]
