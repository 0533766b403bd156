using System.Globalization;
using System.Reflection;

/// <summary>
/// The boot component. A launch is a chain of its tasks: <see cref="RealNameSuccess"/>, then with a network
/// <see cref="GetVersion"/> and, if new content is due, <see cref="HotFix"/>, and last <see cref="SetHotUpdate"/>.
/// Runs of the chain may overlap; they share the fields below.
/// </summary>
public class Main : Component
{
    private const string InitialisedLine = "Initialisation finished";
    private const string CheckFailedLine = "The check for catalog updates failed";
    private const string UpdateFailedLine = "The catalog update failed";

    /// <summary>Seconds before each restart in a row of the content update. After the last, the launch does without.</summary>
    private static readonly float[] RestartDelays = [0, 1, 2, 4];

    // The scene sets donotDistroy, stateText, bundleNames and versionRecordId.
    public DonotDisetroy donotDistroy = null!;
    public Label stateText = null!;
    private int languageIndex;
    public List<string> bundleNames = [];
    public static string DEBUGLOGSTRING = "DEBUGLOGSTRING";
    public static SceneObject? w_userAgreed;
    public static TextTable? loadingOperation;
    private BackendClient? m_backend;

    /// <summary>The version that was installed when the process first looked.</summary>
    public static string? assetVersion;

    /// <summary>The published version.</summary>
    public static string? version;

    public int getVersionCount;
    private long curr;
    private long last;

    /// <summary>The poll period, in seconds.</summary>
    private const float UpdateTime = 0.1f;

    private float rate;
    private long totalDownloadSize;
    private float percentage;
    public ProgressCallback? progressCallback;
    public static List<CatalogSummary>? updateHandleResult;
    public static Operation<List<string>>? handler;
    private static int thirdCount;
    private static int hotUpdateCount;
    public static int isDebug;
    public string versionRecordId = "";

    // Recovery from content errors: see OnError.
    private int restartsInARow;
    private int restartsUnderWay;
    private Func<IEnumerator<IWait>>? resumeLaunch;
    private bool initialisationFailedBefore;

    /// <summary>Refreshes the status line on a poll, with the bytes done and the bytes per second.</summary>
    public delegate void ProgressCallback(long curr, float rate);

    public BackendClient? backend => m_backend is { IsDestroyed: false }
        ? m_backend
        : m_backend = Engine.Scene.Require("DonotDestroyMain").Get<BackendClient>();

    private static Engine Engine => Engine.Current;

    // ---- Start-up

    protected override void Started()
    {
        isDebug = Engine.Settings.Read(DEBUGLOGSTRING, 1);
        IEnumeratorStart();
    }

    private void IEnumeratorStart()
    {
        var settings = Engine.Settings;
        Engine.Content.LocationHook = InternalIdTransformFunc;
        DebugLog("Start");
        donotDistroy.consoleToScreen.SetShown(settings.Read("ConsoleToScreen", 1) == 0);

        if (settings.Read("INIT", 0) == 0)
        {
            var language = Engine.Device.Language;
            DebugLog("InitLang" + language);
            languageIndex = IndexOfLanguage(language);
            settings.Write("LANGUAGE", languageIndex);
            settings.Write("INITLANGUAGE", languageIndex);
            settings.Write("INIT", 1);
            DebugLog("LangLangLangLangLangLang" + language);
        }
        else
        {
            languageIndex = settings.Read("LANGUAGE", 0);
        }

        InRealName();
    }

    /// <summary>Sends the content service to the application's own copy of a bundle, unless a setting says not to.</summary>
    public string InternalIdTransformFunc(ContentLocation location)
    {
        var key = location.PrimaryKey;
        DebugLog($"Location key: {key} data: {location.Data} id: {location.InternalId}");
        if (location.Data is BundleRequest)
        {
            DebugLog($"Bundle location: {location.Data}");
            var packaged = bundleNames.Contains(key);
            DebugLog($"{key}=============={packaged}");
            if (packaged && Engine.Settings.Read(key, 0) == 0)
            {
                return Engine.Device.PackageFolder + "/android/" + key;
            }
        }

        return location.InternalId;
    }

    // ---- Resource initialisation

    public void InRealName() => StartTask(RealNameSuccess());

    public IEnumerator<IWait> RealNameSuccess()
    {
        var context = new RunContext(this);
        DebugLog("InRealNameSuccess");
        var initHandle = Engine.Content.Initialise();
        context.initStr = InLanguage(languageIndex, "初始化资源", "Initializing Resources", "자원 초기화");
        progressCallback = context.OnContentInitProgress;
        while (!initHandle.IsDone)
        {
            percentage = initHandle.Percent;
            DebugLog("Content initialisation progress: " + FloatText(percentage));
            last = curr;
            yield return ReportProgress();
        }

        if (!initHandle.Succeeded)
        {
            OnInitialisationFailed(initHandle.Error);
            yield break;
        }

        initialisationFailedBefore = false;
        DebugLog(InitialisedLine);
        initHandle.Release();

        var localisation = Engine.Localisation;
        var localizationHandle = localisation.AwaitSelection();
        context.downLoading = InLanguage(languageIndex, "初始化本地化", "Localization Initialization", "로컬라이제이션 초기화");
        progressCallback = context.OnLocalizationProgress;
        while (!localizationHandle.IsDone)
        {
            percentage = localizationHandle.Percent;
            yield return ReportProgress();
        }

        if (languageIndex < 0 || languageIndex >= localisation.Locales.Count)
        {
            Engine.Log.Error($"The setting \"LANGUAGE\" is {languageIndex}, but it must be 0 (Chinese), 1 (English) or 2 (Korean).");
            stateText.Text = InLanguage(IndexOfLanguage(Engine.Device.Language),
                "游戏无法启动：语言设置无效",
                "The game cannot start: its language setting is not valid",
                "게임을 시작할 수 없습니다: 언어 설정이 올바르지 않습니다");
            yield break;
        }

        localisation.Selected = localisation.Locales[languageIndex];
        yield return StartTask(LoadMetadataForAOTAssemblies());
        StartTask(Engine.Device.IsNetworkReachable ? GetVersion() : SetHotUpdate());
    }

    private IEnumerator<IWait> LoadMetadataForAOTAssemblies()
    {
        DebugLog("InLoadMetadataForAOTAssemblies");
        stateText.Text = GetLocalString("LoadingSystem");
        const MetadataMode mode = MetadataMode.Superset;
        foreach (var aotDllName in new[] { IModules.ExtensionLibrary, IModules.BaseLibrary })
        {
            var dllBytesHandle = Engine.Content.LoadRaw(aotDllName);
            yield return dllBytesHandle;
            var image = dllBytesHandle.Result ?? throw new InvalidOperationException($"The metadata image \"{aotDllName}\" did not load.");
            var code = (int)Engine.Modules.LoadMetadata(image.Bytes, mode);
            DebugLog($"Metadata: {aotDllName} mode: {mode} result: {code}");
        }
    }

    // ---- Version check

    private IEnumerator<IWait> GetVersion()
    {
        DebugLog("getVersionCount===" + ++getVersionCount);
        if (string.IsNullOrEmpty(assetVersion))
        {
            var load = Engine.Content.LoadData("VersionAsset");
            progressCallback = OnVersionAssetProgress;
            while (!load.IsDone)
            {
                percentage = load.Percent;
                yield return ReportProgress();
            }

            if (load.Result is not Version installed)
            {
                resumeLaunch ??= SetHotUpdate;
                OnError($"{CheckFailedLine}\n{load.Error?.ToString() ?? "\"VersionAsset\" holds no Version."}");
                yield break;
            }

            DebugLog(InitialisedLine);
            assetVersion = installed.version;
            DebugLog("assetVersion========" + assetVersion);
            load.Release();
        }

        stateText.Text = GetLocalString("GetVersion");
        backend!.Fetch<VersionRecord>(VersionRecord.TABLENAME, versionRecordId, OnVersionRecordReceived);
    }

    private void OnVersionAssetProgress(long curr, float rate)
    {
        LogCurrAndRate(FloatText(this.rate));
        stateText.Text = PercentProgressLabel(GetLocalString("GetCurrentVersion"));
    }

    private void OnVersionRecordReceived(VersionRecord? resp, Exception? exception)
    {
        if (exception is not null)
        {
            stateText.Text = GetLocalString("VersionGetFailed");
            version = assetVersion;
            StartTask(SetHotUpdate());
            Engine.Log.Info("查询失败, 失败原因为： " + exception.Message);
            return;
        }

        if (donotDistroy.storeName == DonotDisetroy.StoreNames.Debug)
        {
            version = resp!.debugVersion;
            DebugLog("version=====" + version);
        }
        else
        {
            version = resp!.version;
        }

        stateText.Text = VersionLabel();
        bool due;
        try
        {
            due = CheckVersionNew();
        }
        catch (FormatException unreadable)
        {
            OnVersionRecordReceived(null, unreadable);
            return;
        }

        DebugLog(due ? "InHotFix" : "InSetHotUodate");
        StartTask(due ? HotFix() : SetHotUpdate());
        Engine.Log.Info("获取的对象为： " + resp);
    }

    /// <summary>New content is due only within the installed major.minor line: another line needs another application.</summary>
    private bool CheckVersionNew()
    {
        DebugLog($"version=={version}AppVersion=={assetVersion}");
        return Read(version, 0) == Read(assetVersion, 0)
            && Read(version, 1) == Read(assetVersion, 1)
            && Read(version, 2) > Read(assetVersion, 2);

        static int Read(string? text, int index) =>
            int.TryParse(text?.Split('.').ElementAtOrDefault(index), NumberStyles.Integer, CultureInfo.InvariantCulture, out var component)
                ? component
                : throw new FormatException($"The published version \"{version}\" cannot be compared with the installed \"{assetVersion}\".");
    }

    // ---- Content update

    private IEnumerator<IWait> HotFix()
    {
        if (Engine.Device.IsNetworkReachable)
        {
            yield return StartTask(GetHotfix());
        }

        StartTask(SetHotUpdate());
    }

    private IEnumerator<IWait> GetHotfix()
    {
        var content = Engine.Content;
        var context = new RunContext(this);
        DebugLog("InInGetHotfix");
        // Read back from the local: an overlapping run may have replaced the static by then.
        var check = handler = content.FindUpdatedCatalogs();
        yield return check;
        if (!check.Succeeded)
        {
            OnError($"{CheckFailedLine}\n{check.Error}");
            yield break;
        }

        var catalogs = check.Result!;
        for (var i = 0; i < catalogs.Count; i++)
        {
            DebugLog($"catalog{i}:=={catalogs[i]}");
        }

        DebugLog("catalogs.Count==" + catalogs.Count);
        if (catalogs.Count > 0)
        {
            var updateHandle = content.StageCatalogs(catalogs);
            yield return updateHandle;
            if (!updateHandle.Succeeded)
            {
                OnError($"{UpdateFailedLine}\n{updateHandle.Error}");
                yield break;
            }

            updateHandleResult = updateHandle.Result;
        }

        context.downLoading = InLanguage(Engine.Settings.Read("LANGUAGE", 0), "正在下载", "Downloading", "다운중");
        progressCallback = context.OnDownloadProgress;
        List<string> keys = ["HotUpdate.dll", "W_HotUpdate", "W_AgeExplain"];
        var sizeHandle = content.MeasureDownload(keys);
        yield return sizeHandle;
        if (!sizeHandle.Succeeded)
        {
            Engine.Log.Error("The download size is unknown, so the game starts without the update: " + sizeHandle.Error?.Message);
        }

        var total = totalDownloadSize = sizeHandle.Result;
        sizeHandle.Release();
        if (total > 0)
        {
            var before = curr = last = 0;
            var downloadHandle = content.Download(keys);
            while (!downloadHandle.IsDone)
            {
                // An overlapping run may have left its own figures in the fields.
                (last, totalDownloadSize) = (before, total);
                var done = (long)(downloadHandle.Percent * totalDownloadSize);
                rate = (done - last) / UpdateTime;
                curr = last = before = done;
                yield return ReportProgress();
            }

            if (downloadHandle.Succeeded)
            {
                DebugLog("Main下载完毕!");
                downloadHandle.Release();
            }
            else
            {
                Engine.Log.Error("The download failed, so the game starts without the update: " + downloadHandle.Error?.Message);
            }
        }

        yield return new Delay(UpdateTime);
    }

    public static string GetMB(long b)
    {
        if (b <= 1024)
        {
            return b.ToString(CultureInfo.InvariantCulture) + "B";
        }

        var (amount, unit) = b >= 1_000_000 ? (b / 1_048_576f, "MB") : (b / 1024f, "KB");
        return Math.Round(amount * 100.0, MidpointRounding.ToEven) / 100 + unit;
    }

    // ---- Content errors

    /// <summary>Throws staged work away and tries the content update again, which can also repair a damaged release.</summary>
    private void OnError(string msg)
    {
        var staged = Path.Combine(Engine.Device.DataFolder, "My");
        try
        {
            if (Directory.Exists(staged))
            {
                Directory.Delete(staged, recursive: true);
            }
        }
        catch (Exception fault)
        {
            Engine.Log.Error($"The folder {staged} cannot be deleted: {fault.Message}");
        }

        if (restartsInARow < RestartDelays.Length)
        {
            StartTask(RestartGetHotfix(RestartDelays[restartsInARow++]));
        }

        DebugLog("OnError:" + msg);
    }

    private IEnumerator<IWait> RestartGetHotfix(float delay)
    {
        restartsUnderWay++;
        if (delay > 0)
        {
            yield return new Delay(delay);
        }

        // A run that fails starts its successor before it ends, so the count reaches 0 only after the last of them.
        yield return StartTask(GetHotfix());
        if (--restartsUnderWay == 0)
        {
            restartsInARow = 0;
            var resume = resumeLaunch;
            resumeLaunch = null;
            if (resume is not null)
            {
                StartTask(resume());
            }
        }
    }

    private void OnInitialisationFailed(Exception? error)
    {
        if (initialisationFailedBefore)
        {
            initialisationFailedBefore = false;
            stateText.Text = InLanguage(languageIndex,
                "无法加载游戏内容，请检查网络后重新启动游戏",
                "The content cannot be loaded. Check your connection and start the game again.",
                "콘텐츠를 불러올 수 없습니다. 네트워크를 확인한 뒤 게임을 다시 시작해 주세요.");
            return;
        }

        resumeLaunch = () =>
        {
            initialisationFailedBefore = true;
            return RealNameSuccess();
        };
        OnError($"{CheckFailedLine}\n{error}");
    }

    // ---- Module load and start

    private IEnumerator<IWait> SetHotUpdate()
    {
        yield return StartTask(LoadMetadataForAOTAssembliesMine(["HotUpdate.dll"]));
        FindModuleEntry()?.Invoke(null, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    /// <summary>Loads one signed code module per content key, in order, and stops at the first that fails.</summary>
    public IEnumerator<IWait> LoadMetadataForAOTAssembliesMine(List<string> aotMetaAssemblyFiles)
    {
        DebugLog("LoadMetadataForAOTAssembliesMine=======");
        stateText.Text = GetLocalString("LoadingSystem");
        foreach (var aotDllName in aotMetaAssemblyFiles)
        {
            if (aotDllName == "Third.dll")
            {
                DebugLog("thirdCount==" + ++thirdCount);
            }

            if (aotDllName == "HotUpdate.dll")
            {
                DebugLog("hotUpdateCount==" + ++hotUpdateCount);
            }

            DebugLog(aotDllName + "===================");
            var handleHotFix = Engine.Content.LoadRaw(aotDllName);
            yield return handleHotFix;
            if (!handleHotFix.Succeeded || !Engine.Modules.LoadIfSigned(handleHotFix.Result!))
            {
                DebugLog("aotDllNameError===" + aotDllName);
                yield break;
            }

            DebugLog(aotDllName + "SUCCESS==========================>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>");
        }
    }

    private static MethodInfo? FindModuleEntry()
    {
        var module = Engine.Modules.Loaded.FirstOrDefault(each => each.GetName().Name == "HotUpdate");
        var type = module?.GetType("UIManager");
        if (type?.GetMethods().Where(each => each.Name == "OpenUpdateUI").ToList() is [{ IsStatic: true } entry]
            && entry.GetParameters().Length == 0)
        {
            return entry;
        }

        Engine.Log.Error("The game cannot be started: " + (
            module is null ? "the module \"HotUpdate\" is not loaded."
            : type is null ? "the type \"UIManager\" is missing."
            : "the operation \"OpenUpdateUI\" is missing. There must be exactly one, public, static and without parameters."));
        return null;
    }

    // ---- Texts

    /// <summary>The first call blocks until the table is loaded, and fixes its locale for the process.</summary>
    public static string GetLocalString(string s)
    {
        loadingOperation ??= Engine.Localisation.LoadTable("MyTable").Wait()
            ?? throw new InvalidOperationException("The string table \"MyTable\" did not load.");
        return loadingOperation[s];
    }

    public static void DebugLog(string str)
    {
        if (isDebug != 0)
        {
            Engine.Log.Info(str);
        }
    }

    private Delay ReportProgress()
    {
        progressCallback?.Invoke(curr, rate);
        return new Delay(UpdateTime);
    }

    private void LogCurrAndRate(string rateText)
    {
        DebugLog("curr:" + curr);
        DebugLog("rate:" + rateText);
    }

    private string PercentProgressLabel(string label) => $"{label}：{FloatText(percentage * 100)}%/100%";

    private string DownloadProgressLabel(string label) => $"{label}：{GetMB((long)rate)}/s {GetMB(curr)}/{GetMB(totalDownloadSize)}";

    private static string VersionLabel() => $"{GetLocalString("GetVersion")}:{version}";

    // Seven digits: the default form would show a third as 33.333336.
    private static string FloatText(float value) => value.ToString("G7");

    private static int IndexOfLanguage(string language) => language switch
    {
        IDevice.SimplifiedChinese => 0,
        IDevice.Korean => 2,
        _ => 1,
    };

    /// <summary>For the texts that are needed before, or without, a string table.</summary>
    private static string InLanguage(int index, string chinese, string english, string korean) => index switch
    {
        1 => english,
        2 => korean,
        _ => chinese,
    };

    // ---- For modules

    public static DateTime GetDateTime(string dateTime) => DateTime.Parse(dateTime, CultureInfo.CurrentCulture);

    public static void RemoveListeners(Button button) => button.RemoveHandlers();

    /// <summary>Does nothing; modules may call it.</summary>
    public static void CreateRealNameUI() { }

    /// <summary>The backend's record of the published versions.</summary>
    public class VersionRecord : TableRecord
    {
        public static string TABLENAME = "version";

        public string? version { get; set; }

        public string? ios { get; set; }

        public string? debugVersion { get; set; }

        public override void readFields(IReadOnlyDictionary<string, string?> input)
        {
            base.readFields(input);
            version = input.GetValueOrDefault("version");
            ios = input.GetValueOrDefault("ios");
            debugVersion = input.GetValueOrDefault("debugVersion");
        }

        public override void write(IDictionary<string, string?> output, bool all)
        {
            base.write(output, all);
            output["version"] = version;
            output["ios"] = ios;
            output["debugVersion"] = debugVersion;
        }
    }

    /// <summary>The label texts of one run of a task, and the progress handlers that show them.</summary>
    private sealed class RunContext(Main main)
    {
        public string initStr = "";
        public string downLoading = "";

        public void OnContentInitProgress(long curr, float rate) => main.stateText.Text = main.PercentProgressLabel(initStr);

        public void OnLocalizationProgress(long curr, float rate)
        {
            main.LogCurrAndRate(FloatText(main.rate));
            main.stateText.Text = main.PercentProgressLabel(downLoading);
        }

        public void OnDownloadProgress(long curr, float rate)
        {
            main.LogCurrAndRate(main.rate.ToString("0.#######"));
            main.stateText.Text = main.DownloadProgressLabel(downLoading);
        }
    }
}
