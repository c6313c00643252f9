using Scripting;

// Engine types that the resource API hands to scripts: loaded assets and the components pools restart.
[assembly: ScriptExportType(typeof(Engine.AssetBundle))]
[assembly: ScriptExportType(typeof(Engine.AssetBundleManifest), Hidden = [nameof(Engine.AssetBundleManifest.Parse)])]
[assembly: ScriptExportType(typeof(Engine.TextAsset))]
[assembly: ScriptExportType(typeof(Engine.Hash128), Hidden = [nameof(Engine.Hash128.FromBytes)])]
[assembly: ScriptExportType(typeof(Engine.Animator))]
[assembly: ScriptExportType(typeof(Engine.ParticleSystem))]
