/// <summary>Captures exceptions, failed assertions and unhandled exceptions, and reports each distinct one once.</summary>
public static class CrashHandler
{
    private static readonly List<crash_struct> crash = [];
    private static readonly Lock listLock = new();
    private static int popIndex;
    private static bool registered;

    /// <summary>Starts the capture. Further calls change nothing, so that one crash never counts as two.</summary>
    public static void Init()
    {
        if (!Interlocked.Exchange(ref registered, true))
        {
            RegisterHandler();
        }
    }

    /// <summary>A copy of the oldest record that has not been returned yet, or the empty record.</summary>
    public static crash_struct popCrash()
    {
        lock (listLock)
        {
            return popIndex < crash.Count ? crash[popIndex++] : default;
        }
    }

    private static void RegisterHandler()
    {
        AppDomain.CurrentDomain.UnhandledException += OnUncaughtHandler;
        Engine.Current.Log.Written += OnLogHandler;
    }

    private static void OnLogHandler(string condition, string? stackTrace, LogKind type)
    {
        if (type is LogKind.Exception or LogKind.Assertion)
        {
            AddCrash(type == LogKind.Exception ? "Exception" : "Assert", condition, stackTrace);
        }
    }

    private static void OnUncaughtHandler(object sender, UnhandledExceptionEventArgs args)
    {
        var exception = args.ExceptionObject as Exception;
        AddCrash("UnHandled", exception?.Message, exception?.StackTrace);
    }

    private static void AddCrash(string type, string? reason, string? stack)
    {
        lock (listLock)
        {
            var index = crash.FindIndex(each => each.reason == reason && each.stack == stack);
            if (index >= 0)
            {
                crash[index] = crash[index] with { count = crash[index].count + 1 };
                return;
            }

            // Recorded before it is reported, so that it stays when the report fails.
            crash.Add(new crash_struct(type, reason, stack));
            AppLogger.onError(type, $"{reason}\n{stack}\nBinary Image:\n");
        }
    }
}
