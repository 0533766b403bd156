namespace Quillmere.Tests.Player;

/// <summary>run.sh, and with it the published builds and "publisher serve".</summary>
public sealed class RunScriptTests(Display display) : GameTest, IClassFixture<Display>
{
    [Fact]
    public void The_first_run_updates_later_ones_download_nothing_and_the_server_ends_with_the_game()
    {
        (string[] Options, bool Downloads)[] runs = [([], true), ([], false), (["--offline"], false), (["--fresh"], true)];
        foreach (var (options, downloads) in runs)
        {
            using var script = new Child(Path.Combine(Workshop.Repository, "run.sh"), options, display.Variable, ("QUILLMERE_RUN", Shop["run"]));
            Assert.Equal("OpenUpdateUI: release 1.0.1", script.WaitForLine("OpenUpdateUI").Text);
            Assert.Equal(downloads, script.Lines.Contains("Main下载完毕!"));
            display.Close();

            // The server shares the script's standard error, so this would never return if it lived on.
            Assert.Equal(0, script.WaitForExit());
        }
    }
}
