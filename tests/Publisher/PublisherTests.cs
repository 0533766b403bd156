namespace Quillmere.Tests.Publisher;

public sealed class PublisherTests : GameTest
{
    [Fact]
    public void The_private_key_is_for_its_owner_only() =>
        Assert.Equal(["600"], Child.Run("stat", ["-c", "%a", Shop["keys/private.pem"]]));

    [Theory]
    [InlineData("keygen @keys", "never overwritten")]
    [InlineData("release @content --version 1.0.1", "is required")]
    [InlineData("release @content --module MODULE --version 1.0 --key @keys/private.pem --out @site", "major.minor.patch")]
    [InlineData("release @content --module MODULE --version 1.0.1 --key @keys/public.pem --out @site", "no P-256 private key")]
    [InlineData("release @content --module @keys/public.pem --version 1.0.1 --key @keys/private.pem --out @site", "not a .NET assembly")]
    [InlineData("release @content --module MODULE --module MODULE --version 1.0.1 --key @keys/private.pem --out @site", "Two entries")]
    [InlineData("release @nowhere --module MODULE --version 1.0.1 --key @keys/private.pem --out @new", "nowhere")]
    [InlineData("release @content --module MODULE --version 1.0.1 --key @keys/private.pem --out @new", "lacks the text", "text/MyTable.ko.json", "{}")]
    [InlineData("release @content --module MODULE --version 1.0.1 --key @keys/private.pem --out @site", "not valid JSON", "ui/W_HotUpdate.json", "{")]
    [InlineData("package @site --url http://host --public-key @keys/public.pem --channel GooglePlay --out @new", "no release for this channel")]
    [InlineData("package @site --url http://host --public-key @keys/public.pem --channel 5 --out @new", "no store channel")]
    [InlineData("package @site --url file:///etc --public-key @keys/public.pem --out @new", "http or https")]
    [InlineData("package @site --url http://host --public-key @keys/private.pem --out @new", "no P-256 public key")]
    [InlineData("package @site --url http://host --public-key @other/public.pem --out @new", "not signed with")]
    [InlineData("package @site --url http://host --public-key @keys/public.pem --out @content", "not replaced")]
    [InlineData("serve @nowhere", "no folder")]
    [InlineData("serve @site --port 70000", "port")]
    public void Bad_input_gets_one_line_and_changes_nothing(string command, string reason, string? file = null, string? text = null)
    {
        Shop.Release("1.0.0", [Workshop.SampleModule]);
        Workshop.Publisher("keygen", Shop["other"]);
        if (file is not null)
        {
            Shop.Write($"content/{file}", text!);
        }

        var before = Snapshot();
        var (code, errors) = Workshop.TryPublisher([.. command.Split(' ').Select(word => word switch
        {
            "MODULE" => Workshop.SampleModule,
            ['@', .. var path] => Shop[path],
            _ => word,
        })]);
        Assert.Equal(1, code);
        Assert.Contains(reason, Assert.Single(errors.TrimEnd().Split('\n')));
        Assert.Equal(before, Snapshot());
    }

    private (string, DateTime)[] Snapshot() =>
    [
        .. Directory.GetFileSystemEntries(Shop.Root, "*", SearchOption.AllDirectories).Order()
            .Select(path => (path, File.Exists(path) ? File.GetLastWriteTimeUtc(path) : default)),
    ];
}
