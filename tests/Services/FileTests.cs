/*
 * Tests settings, zip archives and rolling logs against damage, failing writes and large offsets.
 * The settings tests open the file anew to learn what is on disk, as an open SettingsFile also
 * answers from memory.
 */
using System.IO.Compression;
using System.Text;
using Quillmere.Services.Files;
using Quillmere.Services.Settings;

namespace Quillmere.Tests.Services;

public sealed class FileTests : GameTest
{
    /// <summary>
    /// Shared by the settings files that one test opens, so Assert.Single covers all those openings
    /// together. xUnit creates a new instance per case, which starts the list empty.
    /// </summary>
    private readonly List<string> _log = [];

    private SettingsFile OpenSettings() => new(Shop["data/settings.json"], new EngineLog(new MainThread(), _log.Add));

    [Theory]
    [InlineData("")]
    [InlineData("""{ "A": 1, """)]
    [InlineData("""{ "A": "one" }""")]
    [InlineData("[1]")]
    public void Damaged_settings_are_kept_aside_and_the_defaults_apply(string text)
    {
        Shop.Settings(text);
        Assert.Equal(7, OpenSettings().Read("A", 7));
        Assert.Equal(text, File.ReadAllText(Shop["data/settings.json.damaged"]));
        OpenSettings().Write("A", -2);
        Assert.Equal(-2, OpenSettings().Read("A", 7));
        Assert.Contains("is damaged", Assert.Single(_log));
    }

    [Fact]
    public void A_failed_write_of_a_setting_is_logged_and_leaves_the_file_whole()
    {
        Shop.Settings("\uFEFF{ \"A\": 1 }");
        // Writing to /dev/full fails as if the disk were full. The new text goes to the .tmp file
        // first, so the real file still says 1 while the open settings say 2.
        File.CreateSymbolicLink(Shop["data/settings.json.tmp"], "/dev/full");
        var settings = OpenSettings();
        settings.Write("A", 2);
        Assert.Equal((2, 1), (settings.Read("A", 0), OpenSettings().Read("A", 0)));
        Assert.Single(_log);
    }

    [Theory]
    [InlineData(0, CompressionLevel.NoCompression)]
    [InlineData(5L << 30, CompressionLevel.Optimal)]
    public void A_zip_entry_is_found_also_past_four_gibibytes(long start, CompressionLevel level)
    {
        using var file = File.Create(Shop["sparse.zip"]);
        // 5L << 30 is 5368709120, more than a 32-bit offset can hold. Moving the position instead
        // of writing keeps the file sparse. The archive comment means that the end record is not
        // the last thing in the file.
        file.Position = start;
        string[] names = ["first", "漢字/둘째"];
        using (var zip = new ZipArchive(file, ZipArchiveMode.Create, leaveOpen: true) { Comment = "a comment" })
        {
            foreach (var name in names)
            {
                using var entry = zip.CreateEntry(name, level).Open();
                entry.Write(Encoding.UTF8.GetBytes(name));
            }
        }

        var directory = new ZipDirectory(file);
        Assert.Equal(names, names.Select(name => Encoding.UTF8.GetString(directory.Unpack(file, name, Encoding.UTF8.GetByteCount(name))!)));
        Assert.Null(directory.Unpack(file, "absent", 0));
    }

    [Fact]
    public void A_rolling_file_stays_bounded_and_goes_on_after_a_torn_line_or_a_failed_write()
    {
        var path = Shop["logs/file"];
        using var file = new RollingFile(path, limit: 12);
        Assert.Contains("cannot be written", file.Append("lost\n"u8));
        // The same failure is reported once; the second append returns null though its line is
        // lost too.
        Assert.Null(file.Append("lost\n"u8));
        Shop.Write("logs/file", "tor");
        // The torn "tor" is closed with a line break, which makes 4 + 6 = 10 bytes, within the
        // limit of 12. Seven more would make 17, so the file becomes .old and "second" starts a
        // new one.
        file.Append("first\n"u8);
        file.Append("second\n"u8);
        Assert.Equal(("tor\nfirst\n", "second\n"), (File.ReadAllText(path + ".old"), File.ReadAllText(path)));
    }
}
