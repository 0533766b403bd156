/// <summary>
/// The analytics facade. <see cref="init"/> and <see cref="getOnlineConfig"/> go to the Java side; every other
/// operation goes to the native library, on its caller's thread and whether or not <see cref="init"/> has run.
/// </summary>
public static class AppLogger
{
    public static string STAGE_NULL = "@null";
    public static string STAGE_MAX = "@max";
    public static string STAGE_LAST = "@last";
    public static string STAGE_CURRENT = "@current";
    public static bool bInited;

    private static IJavaClass? javaClass;

    private static readonly NativeFunction logger_setDebugLog = new(nameof(logger_setDebugLog));
    private static readonly NativeFunction logger_setSessionInterval = new(nameof(logger_setSessionInterval));
    private static readonly NativeFunction logger_setOnline = new(nameof(logger_setOnline));
    private static readonly NativeFunction logger_enableCrashReport = new(nameof(logger_enableCrashReport));
    private static readonly NativeFunction logger_enableOnlineConfig = new(nameof(logger_enableOnlineConfig));
    private static readonly NativeFunction logger_onStart = new(nameof(logger_onStart));
    private static readonly NativeFunction logger_onEnd = new(nameof(logger_onEnd));
    private static readonly NativeFunction logger_onExit = new(nameof(logger_onExit));
    private static readonly NativeFunction logger_onSubStart = new(nameof(logger_onSubStart));
    private static readonly NativeFunction logger_onSubEnd = new(nameof(logger_onSubEnd));
    private static readonly NativeFunction logger_onPassFail = new(nameof(logger_onPassFail));
    private static readonly NativeFunction logger_onEvent = new(nameof(logger_onEvent));
    private static readonly NativeFunction logger_onBalance = new(nameof(logger_onBalance));
    private static readonly NativeFunction logger_onLevelUp = new(nameof(logger_onLevelUp));
    private static readonly NativeFunction logger_onBuy = new(nameof(logger_onBuy));
    private static readonly NativeFunction logger_onUse = new(nameof(logger_onUse));
    private static readonly NativeFunction logger_onExchange = new(nameof(logger_onExchange));
    private static readonly NativeFunction logger_onCollect = new(nameof(logger_onCollect));
    private static readonly NativeFunction logger_onReward = new(nameof(logger_onReward));
    private static readonly NativeFunction logger_onShare = new(nameof(logger_onShare));
    private static readonly NativeFunction logger_onError = new(nameof(logger_onError));
    private static readonly NativeFunction logger_clearStatus = new(nameof(logger_clearStatus));
    private static readonly NativeFunction logger_setStatus = new(nameof(logger_setStatus));
    private static readonly NativeFunction logger_setUser = new(nameof(logger_setUser));

    /// <summary>Starts the service and the first session. Call it once, on the main thread.</summary>
    public static void init(string? appKey, string? appChannel = null)
    {
        var engine = Engine.Current;
        if (bInited)
        {
            engine.Log.Info("AppLogger.init不可以被多次调用，请检查代码");
            return;
        }

        bInited = true;
        var activity = engine.Java.FindClass(IJavaBridge.HostClass).ReadField(IJavaBridge.ActivityField);
        javaClass = engine.Java.FindClass("com.osvenna.AppLogger");
        javaClass.Call("init", activity, appKey, appChannel);

        var session = engine.Scene.CreateObject();
        session.Add<AppLoggerBehaviour>();
        session.Name = "AppLoggerBehaviour";
    }

    public static string? getOnlineConfig(string? param, string? def = "") => javaClass is null
        ? throw new NullReferenceException("AppLogger.getOnlineConfig has no Java class handle: call AppLogger.init first.")
        : (string?)javaClass.Call("getOnlineConfig", param, def);

    public static void enableCrashReport()
    {
        CrashHandler.Init();
        logger_enableCrashReport.Call();
    }

    public static void setDebugLog(DEBUG_LOG_MODE mode, DEBUG_LOG_LEVEL level) =>
        logger_setDebugLog.Call((int)mode, (int)level);

    public static void setSessionInterval(int v) => logger_setSessionInterval.Call(v);

    public static void setOnline(bool bOnline) => logger_setOnline.Call(bOnline ? 1 : 0);

    public static void enableOnlineConfig() => logger_enableOnlineConfig.Call();

    public static void onStart() => logger_onStart.Call();

    public static void onEnd() => logger_onEnd.Call();

    public static void onExit() => logger_onExit.Call();

    public static void onSubStart(string? stage) => logger_onSubStart.CallForResult(stage);

    public static void onSubEnd(string? stage) => logger_onSubEnd.Call(stage);

    public static void onPassFail(bool bPass) => logger_onPassFail.Call(bPass ? 1 : 0);

    public static void onEvent(string? name, string? stage = "@last") => logger_onEvent.Call(name, stage);

    public static void onBalance(string? name, string? item, int value, string? stage = "@last") =>
        logger_onBalance.Call(name, item, value, stage);

    public static void onLevelUp(string? name, string? oldLevel, string? newLevel, string? stage = "@last") =>
        logger_onLevelUp.Call(name, oldLevel, newLevel, stage);

    public static void onBuy(string? service, string? item, int count, float value, string? stage = "@last") =>
        logger_onBuy.Call(service, item, count, value, stage);

    public static void onUse(string? item, int count, string? stage = "@last") => logger_onUse.Call(item, count, stage);

    public static void onExchange(string? item, int count, string? stage = "@last") =>
        logger_onExchange.Call(item, count, stage);

    public static void onCollect(string? item, int count, string? stage = "@last") => logger_onCollect.Call(item, count, stage);

    public static void onReward(string? item, int count, string? stage = "@last") => logger_onReward.Call(item, count, stage);

    public static void onShare(string? service, string? item, string? stage = "@last") =>
        logger_onShare.Call(service, item, stage);

    public static void onError(string? type, string? msg) => logger_onError.Call(type, msg);

    public static void clearStatus() => logger_clearStatus.Call();

    public static void setStatus(string? key, int value, bool bAutoConvert = true) =>
        logger_setStatus.Call(key, value, bAutoConvert ? 1 : 0);

    public static void setUser(string? level, int age = -1, string? gender = null, string? userId = null, string? userService = null) =>
        logger_setUser.Call(level, age, gender, userId, userService);
}
