/*
 * Offers C-callable functions that record their name and arguments in a journal. WritingTo sets
 * the static journal that they share and returns the lookup from C names to function pointers, so
 * it must run before the first call. The exported methods hand their arguments to Record, which
 * keeps exceptions from reaching the native caller. The lookup goes by method name and attribute,
 * so renaming a method changes the C name it answers to.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Quillmere.Services.Native;

/// <summary>Stands in for the library "logger", behind the same C calling convention. It writes each call to a journal.</summary>
public static unsafe class LoggerStandIn
{
    // C functions have no instance, so their state belongs to the process, as that of the real library does.
    private static AnalyticsJournal? _journal;

    /// <summary>
    /// The name "logger_onStart" finds OnStart: the prefix is added and the first letter lowered,
    /// and the match is case-sensitive. An unknown name gives 0, which NativeLibraries.Bind turns
    /// into an exception. A second call redirects addresses already handed out, as the journal is
    /// static.
    /// </summary>
    public static Exports WritingTo(AnalyticsJournal journal)
    {
        _journal = journal;
        return function => typeof(LoggerStandIn).GetMethods()
            .FirstOrDefault(method => method.IsDefined(typeof(UnmanagedCallersOnlyAttribute))
                && function == $"logger_{char.ToLowerInvariant(method.Name[0])}{method.Name[1..]}")
            ?.MethodHandle.GetFunctionPointer() ?? 0;
    }

    /// <returns>0, or -1 if the call could not be recorded.</returns>
    private static int Record(string call, params ReadOnlySpan<Argument> arguments)
    {
        // A call before WritingTo fails in here on the null journal, and so gives -1 too.
        try
        {
            // After one of these three, the process may never run again.
            _journal!.Record(call, arguments, writeThrough: call is "onError" or "onEnd" or "onExit");
            return 0;
        }
        catch (Exception)
        {
            // An exception that crossed the C boundary would end the process.
            return -1;
        }
    }

    /// <summary>
    /// The attribute allows only blittable parameters, hence int and byte* instead of bool and
    /// string, and C# code cannot call such a method directly.
    /// </summary>
    [UnmanagedCallersOnly]
    public static void SetDebugLog(int mode, int level) => Record("setDebugLog", mode, level);

    [UnmanagedCallersOnly]
    public static void SetSessionInterval(int interval) => Record("setSessionInterval", interval);

    [UnmanagedCallersOnly]
    public static void SetOnline(int online) => Record("setOnline", online);

    [UnmanagedCallersOnly]
    public static void EnableCrashReport() => Record("enableCrashReport");

    [UnmanagedCallersOnly]
    public static void EnableOnlineConfig() => Record("enableOnlineConfig");

    [UnmanagedCallersOnly]
    public static void OnStart() => Record("onStart");

    /// <summary>
    /// Record chooses to write through by this exact text, so the two must change together.
    /// </summary>
    [UnmanagedCallersOnly]
    public static void OnEnd() => Record("onEnd");

    [UnmanagedCallersOnly]
    public static void OnExit() => Record("onExit");

    /// <summary>
    /// Returns Record's result to the C caller, where the void functions drop it.
    /// </summary>
    [UnmanagedCallersOnly]
    public static int OnSubStart(byte* stage) => Record("onSubStart", stage);

    [UnmanagedCallersOnly]
    public static void OnSubEnd(byte* stage) => Record("onSubEnd", stage);

    [UnmanagedCallersOnly]
    public static void OnPassFail(int pass) => Record("onPassFail", pass);

    [UnmanagedCallersOnly]
    public static void OnEvent(byte* name, byte* stage) => Record("onEvent", name, stage);

    /// <summary>
    /// The implicit conversions of Argument keep each value's kind, and the order here is the order
    /// in the journal. A null pointer is written as a JSON null.
    /// </summary>
    [UnmanagedCallersOnly]
    public static void OnBalance(byte* name, byte* item, int value, byte* stage) =>
        Record("onBalance", name, item, value, stage);

    [UnmanagedCallersOnly]
    public static void OnLevelUp(byte* name, byte* from, byte* to, byte* stage) => Record("onLevelUp", name, from, to, stage);

    /// <summary>
    /// A finite value is written as a number, but NaN or an infinity as text, since JSON has no
    /// such numbers.
    /// </summary>
    [UnmanagedCallersOnly]
    public static void OnBuy(byte* service, byte* item, int count, float value, byte* stage) =>
        Record("onBuy", service, item, count, value, stage);

    [UnmanagedCallersOnly]
    public static void OnUse(byte* item, int count, byte* stage) => Record("onUse", item, count, stage);

    [UnmanagedCallersOnly]
    public static void OnExchange(byte* item, int count, byte* stage) => Record("onExchange", item, count, stage);

    [UnmanagedCallersOnly]
    public static void OnCollect(byte* item, int count, byte* stage) => Record("onCollect", item, count, stage);

    [UnmanagedCallersOnly]
    public static void OnReward(byte* item, int count, byte* stage) => Record("onReward", item, count, stage);

    [UnmanagedCallersOnly]
    public static void OnShare(byte* service, byte* item, byte* stage) => Record("onShare", service, item, stage);

    /// <summary>
    /// Argument cuts each text after 65536 bytes, so a longer message loses its end.
    /// </summary>
    [UnmanagedCallersOnly]
    public static void OnError(byte* type, byte* message) => Record("onError", type, message);

    [UnmanagedCallersOnly]
    public static void ClearStatus() => Record("clearStatus");

    [UnmanagedCallersOnly]
    public static void SetStatus(byte* key, int value, int autoConvert) => Record("setStatus", key, value, autoConvert);

    [UnmanagedCallersOnly]
    public static void SetUser(byte* level, int age, byte* gender, byte* id, byte* service) =>
        Record("setUser", level, age, gender, id, service);
}
