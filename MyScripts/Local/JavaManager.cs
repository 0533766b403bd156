public static class JavaManager
{
    /// <summary>Hands "Quillmere.apk" in the persistent data folder to the installer plugin.</summary>
    public static void InstallApk()
    {
        var engine = Engine.Current;
        engine.Log.Info("开始安装");
        engine.Log.Info("begin");
        var installer = engine.Java.FindClass("com.kelp.apkmanager.ApkManager");
        engine.Log.Info("jc====:" + installer);
        installer.Call("GetApiInfo");
        var path = engine.Device.DataFolder + "/Quillmere.apk";
        engine.Log.Info("begin install" + path);
        engine.Log.Info(installer.Call("installAPK", path) is true ? "安装成功" : "安装失败");
    }
}
