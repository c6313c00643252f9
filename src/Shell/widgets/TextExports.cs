using Scripting;

// The Arabic text shaper that scripts call to prepare their Arabic texts for display.
[assembly: ScriptExportType(typeof(Engine.ArabicShaper))]
