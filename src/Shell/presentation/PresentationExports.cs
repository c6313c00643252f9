using Scripting;

// Engine types the presentation interfaces reach: the animator's clip events, the quality levels and the standard
// camera effects the scripts switch and tune.
[assembly: ScriptExportType(typeof(Engine.AnimationEvent))]
[assembly: ScriptExportType(typeof(Engine.QualitySettings))]
[assembly: ScriptExportType(typeof(Engine.TonemappingColorGrading))]
[assembly: ScriptExportType(typeof(Engine.Antialiasing))]
[assembly: ScriptExportType(typeof(Engine.SunShafts))]
[assembly: ScriptExportType(typeof(Engine.VignetteAndChromaticAberration))]
[assembly: ScriptExportType(typeof(Engine.MotionBlur))]
