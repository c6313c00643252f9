using Scripting;

// Engine types that the touch, input and ray-cast operations take or hand back.
[assembly: ScriptExportType(typeof(Engine.Camera))]
[assembly: ScriptExportType(typeof(Engine.VortexEffect))]
[assembly: ScriptExportType(typeof(System.Numerics.Quaternion))]
