using Quillmere.Services.Java;

namespace Quillmere.Tests.Launcher;

public sealed class InstallerTests : GameTest
{
    /// <summary>
    /// Neither sign of success is enough alone: the second script exits with 0 but never prints
    /// Success, and the third prints it but exits with 1.
    /// </summary>
    [Theory]
    [InlineData("printf 'Performing Streamed Install\\r\\nSuccess\\r\\n'", null)]
    [InlineData("echo 'Error: Could not access the Package Manager'", "Package Manager")]
    [InlineData("echo Success; exit 1", "exited with 1")]
    [InlineData("echo 'adb: no devices found' >&2; exit 1", "no devices found")]
    [InlineData("echo 'Failure [INSTALL_FAILED_INVALID_APK]'", "INSTALL_FAILED_INVALID_APK")]
    [InlineData("touch \"$0.hangs\"; exec sleep 1000", "did not finish")]
    [InlineData("no adb", "adb is not on the PATH")]
    [InlineData("no file", "no such file")]
    public void The_hand_off_succeeds_only_when_adb_does(string script, string? reason)
    {
        // For "no file" the path is only named and nothing is written there.
        var apk = script == "no file" ? Shop["data/Quillmere.apk"] : Shop.Write("data/Quillmere.apk", "");
        if (script != "no adb")
        {
            // Copied by another process: a file that this one has just written may still be open in a fork, and so not run.
            Child.Run("install", ["-D", Shop.Write("script", $"#!/bin/sh\nprintf '%s\\n' \"$@\" >\"$0.args\"\n{script}\n"), Shop["odd $(bin)/adb"]]);
        }

        Offline(game =>
        {
            // The folder name holds a space and shell syntax, which would break a command line
            // pieced together as text.
            var installer = new InstallerStandIn(Shop["odd $(bin)"], game.NetworkClock, game.Engine.Log);
            (game.Engine with { Java = new JavaBridge(installer.ToClass()) }).Start();
            // InstallApk blocks this thread, so a timer moves the clock from another one. It jumps
            // an hour only once the script has left its "hangs" file, which brings the timeout
            // about without a real wait and leaves the other cases alone.
            using var impatience = new Timer(_ => game.NetworkClock.Advance(TimeSpan.FromHours(File.Exists(Shop["odd $(bin)/adb.hangs"]) ? 1 : 0)), null, 0, 10);
            JavaManager.InstallApk();

            Assert.Equal(
                ["开始安装", "begin", "jc====:" + typeof(JavaClassHandle), "begin install" + apk, reason is null ? "安装成功" : "安装失败"],
                game.Log.Except(game.Lines("[Error]")));
            if (reason is null)
            {
                // The script prints one argument per line, so three lines prove that the path
                // arrived as a single argument.
                Assert.Equal(["install", "-r", apk], File.ReadAllLines(Shop["odd $(bin)/adb.args"]));
            }
            else
            {
                Assert.Contains(reason, Assert.Single(game.Lines("[Error]")));
            }
        });
    }

    [Fact]
    public void Without_the_plugin_the_bridges_error_reaches_the_caller() => Offline(game =>
    {
        (game.Engine with { Java = new JavaBridge() }).Start();
        Assert.Throws<JavaException>(JavaManager.InstallApk);
        // The log ends at "begin" because the exception leaves InstallApk before any later step.
        Assert.Equal(["开始安装", "begin"], game.Log);
    });
}
