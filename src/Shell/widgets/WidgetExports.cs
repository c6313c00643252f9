using Scripting;

// Engine types the widgets take and hand back.
[assembly: ScriptExportType(typeof(Engine.UI.ScrollRect))]
[assembly: ScriptExportType(typeof(Engine.UI.ScrollMovementType))]
[assembly: ScriptExportType(typeof(Engine.UI.MeshGraphic))]
[assembly: ScriptExportType(typeof(Engine.Recycling.RecyclingList))]
[assembly: ScriptExportType(typeof(Engine.UI.RectMask))]
[assembly: ScriptExportType(typeof(Engine.UI.SpriteAtlas))]
[assembly: ScriptExportType(typeof(Engine.UI.AspectRatioFitter))]
[assembly: ScriptExportType(typeof(Engine.UI.AspectMode))]
[assembly: ScriptExportType(typeof(Engine.UI.Mask))]
