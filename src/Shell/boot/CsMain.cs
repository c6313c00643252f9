using Core;
using Core.Net;
using Core.Resource;
using Engine;
using Scripting;

/// <summary>
/// The persistent main component: boots the script host, enters the game, and drives the
/// scripts every frame (network pump, "update_lua", pings, advert callbacks, housekeeping, "lateupdate_lua").
/// </summary>
public sealed class CsMain : PersistentSingleton<CsMain>
{
    /// <summary>
    /// The dot separates folder and file: loader turns it into a slash, as in any module name.
    /// </summary>
    public const string EntryModule = "5ab09d6e1f8a47c3b2e0d9f6a8c1b7e4.e1c47b90d25f8a36c0b7d41e9f2a6c58";
    private const string HotConfigModule = "HotConfig";
    private const int TargetFrameRate = 30;

    /// <summary>Public key that verifies script files (a build setting).</summary>
    public static string pk => BuildSettings.ScriptPublicKey;

    public LuaEnv? luaEnv;
    /// <summary>
    /// Set by enterGame once the entry module has loaded and cleared by stopGame; Update and
    /// LateUpdate do nothing while it is false.
    /// </summary>
    public bool isStart;
    /// <summary>
    /// These functions belong to luaEnv, so they must be dropped with it. A null one means that the
    /// scripts define no such global, and its call is skipped.
    /// </summary>
    public ScriptFunction? updateCall;
    public ScriptFunction? lateFrameCall;
    public ScriptFunction? appFocusCall;
    public ScriptFunction? appPauseCall;
    public object? tdAccount;

    /// <summary>The error that stopped the last boot (start-up or entering the game), or null.</summary>
    public static Exception? BootFailure
    {
        // Reading does not create the state, so a run that never booted reports null; only the
        // setter creates it.
        get => RunContext.Current.Get<BootState>()?.Failure;
        private set => RunContext.Current.GetOrCreate(static () => new BootState()).Failure = value;
    }

    private sealed class BootState
    {
        public Exception? Failure;
    }

    public void startGame(SceneObject? hotUpdateGO)
    {
        BootFailure = null;
        try
        {
            FileUtil.SetReadOnlyDirectory(Application.StreamingAssetsPath + "/");
            FileUtil.SetWriteDirectory(Application.PersistentDataPath + "/");
            ApplicationSettings.TargetFrameRate = TargetFrameRate;
            Time.TimeScale = 1f;
            ApplicationSettings.ScreenNeverSleep = true;

            LuaEnvSingleton.destroyEnv();
            luaEnv = LuaEnvSingleton.Instance;
            BuiltinModules.Register(luaEnv);
            luaEnv.ModuleSourceName = SourcePath;
            luaEnv.PrintToLog();
            luaEnv.AddLoader(DiscardingBrokenUpdates(SignedScriptLoader.Create(pk, loader)));
            luaEnv.SetPackagePath(PlainScriptPath(Application.StreamingAssetsPath + "/"));

            preProgressCfg();
            initInmobiAndUM();
        }
        catch (Exception e) when (!AppRestart.Abandons(e))
        {
            BootFailure = e;
            throw;
        }

        if (hotUpdateGO is not null)
        {
            hotUpdateGO.SetActive(true);
            return;
        }
        enterGame();
    }

    /// <summary>A downloaded script that fails its check still stops the boot, and is removed so that the next start downloads it again.</summary>
    private static CustomLoader DiscardingBrokenUpdates(CustomLoader verified) => (ref string filepath) =>
    {
        try
        {
            return verified(ref filepath);
        }
        catch (InvalidDataException)
        {
            var writable = Application.PersistentDataPath + "/";
            // Relies on loader having replaced the module name in filepath with the full path.
            // Only a file under the writable root is discarded, named relative to it: root plus
            // "demo/ui.lu" is passed as "demo/ui.lu". For a shipped file the exception just passes
            // through.
            if (filepath.StartsWith(writable, StringComparison.Ordinal)) HotUpdate.UpdateMgr.DiscardBrokenFile(filepath[writable.Length..]);
            throw;
        }
    };

    /// <summary>
    /// Where <c>require</c> finds Lua text files the game ships: only under the read-only root, never the
    /// writable one, whose files come from downloads that no signature covers.
    /// </summary>
    public static string PlainScriptPath(string readOnlyRoot) => readOnlyRoot + "?.lua;" + readOnlyRoot + "?/init.lua";

    /// <summary>The game folder's source file of a module, as error messages name it: "demo.ui" is "lua/demo/ui.lua".</summary>
    public static string SourcePath(string moduleName) => "lua/" + moduleName.Replace('.', '/') + ".lua";

    /// <summary>Finds a script file: the writable root first (never for "HotConfig"), then the shipped data.</summary>
    public byte[]? loader(ref string filepath)
    {
        var moduleName = filepath;
        // Module "demo.ui" becomes "demo/ui.lu", which is then tried under each root.
        var rel = moduleName.Replace('.', '/') + ".lu";
        filepath = Application.PersistentDataPath + "/" + rel;
        // Skipping HotConfig here means that a copy in the writable root cannot replace the
        // shipped start-up settings.
        if (File.Exists(filepath) && !moduleName.Contains(HotConfigModule, StringComparison.Ordinal))
            return File.ReadAllBytes(filepath);

        filepath = Application.StreamingAssetsPath + "/" + rel;
        var request = WebRequest.Get(filepath);
        // The caller needs the bytes before it can go on, so the request is polled here in a
        // blocking loop instead of once per frame.
        while (!request.IsDone)
        {
            Thread.Sleep(1);
            ((IFramePolled)request).Poll();
        }
        return request.Bytes;
    }

    /// <summary>
    /// Needs luaEnv with its loader installed. Throws when HotConfig leaves either of its two
    /// tables undefined, which stops the boot.
    /// </summary>
    public void preProgressCfg()
    {
        var env = luaEnv ?? throw new InvalidOperationException("No Lua environment.");
        env.DoString("require '" + HotConfigModule + "'", "chunk");
        using var hc = env.GetGlobalTable("_h_c_") ?? throw new InvalidOperationException("HotConfig did not define the table _h_c_.");
        using var ts = env.GetGlobalTable("_t_s_") ?? throw new InvalidOperationException("HotConfig did not define the table _t_s_.");
        AppConst.gameID = env.GetGlobalString("_GAME_ID") ?? "";
        AppConst.gameChannel = env.GetGlobalString("_GAME_CHANNEL") ?? "";

        var platform = AppConst.getSystemType();
        // Both addresses share the folder from "d" and differ only in host; with "d" as "x" the
        // path on a desktop build is "/x/desktop_res/".
        AppConst.UpdateResUrl = "http://" + hc.GetString("h") + "/" + hc.GetString("d") + "/" + platform + "_res/";
        AppConst.UpdateResUrl_mvd = "http://" + hc.GetString("h_m") + "/" + hc.GetString("d") + "/" + platform + "_res/";
        AppConst.redirectUrl = hc.GetString("u") ?? "";
        AppConst.flyerID = ts.GetString("f_id") ?? "";
        AppConst.adToken = ts.GetString("a_to") ?? "";
        AppConst.helpID = ts.GetString("h_id") ?? "";
        AppConst.isDebug = ts.GetBool("isDebug");
        // Logging follows the debug flag first; the device list below can then only switch it on,
        // never off.
        AppConst.isCanLog = AppConst.isDebug;

        var deviceId = Application.DeviceUniqueIdentifier;
        foreach (var id in BuildSettings.LoggingDevices)
            if (string.Equals(id, deviceId, StringComparison.Ordinal)) AppConst.isCanLog = true;
    }

    /// <summary>Starts analytics; the collector is the start-up configuration's "_ANALYTICS_URL", when it names one.</summary>
    public void initInmobiAndUM() => Analytics.Start(BuildSettings.AnalyticsKey, AppConst.gameChannel, luaEnv?.GetGlobalString("_ANALYTICS_URL"));

    public void enterGame()
    {
        var env = luaEnv ?? throw new InvalidOperationException("No Lua environment.");
        try
        {
            env.DoString("require '" + EntryModule + "'", "chunk");
        }
        catch (Exception e) when (!AppRestart.Abandons(e))
        {
            BootFailure = e;
            throw;
        }
        isStart = true;
        updateCall = env.GetGlobalFunction("update_lua");
        lateFrameCall = env.GetGlobalFunction("lateupdate_lua");
        appFocusCall = env.GetGlobalFunction("onapplicationfocus_lua");
        appPauseCall = env.GetGlobalFunction("onapplicationpause_lua");
    }

    /// <summary>
    /// Stops only the per-frame calls and collects garbage. The environment and the script
    /// functions stay until destroyEnv, so focus and pause events can still reach the scripts.
    /// </summary>
    public void stopGame()
    {
        XDebug.Log("stop game");
        isStart = false;
        if (luaEnv is not null) luaEnv.FullGc();
    }

    /// <summary>
    /// The socket manager runs before update_lua, so the scripts' update follows the network work
    /// of the same frame. An exception in one step skips the later ones, but the environment's Tick
    /// still runs. luaEnv is read again there because a script that quits or restarts in mid-frame
    /// sets it to null.
    /// </summary>
    protected override void Update()
    {
        if (!isStart) return;
        try
        {
            XSocketManager.Instance.updateProcess();
            updateCall?.Call(Time.DeltaTime);
            var ping = PingServerManager.Instance;
            if (ping.isPinging) ping.progress();
            var ads = XUnionManager.Instance;
            if (ads.isInitedAds) ads.updateCallback();
        }
        finally
        {
            // a script error ends the frame's work, never its housekeeping
            luaEnv?.Tick();
        }
    }

    protected override void LateUpdate()
    {
        if (isStart) lateFrameCall?.Call(Time.DeltaTime);
    }

    /// <summary>
    /// Not gated by isStart: the event is passed on whenever the script function is held.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus) => appFocusCall?.Call(hasFocus);

    protected override void OnApplicationPause(bool paused) => appPauseCall?.Call(paused);
}
