namespace Quillmere.Tests;

/// <summary>Gives each test a workshop, and starts of the game that share nothing but its folders.</summary>
public abstract class GameTest : IDisposable
{
    protected Workshop Shop { get; } = new();

    public void Dispose() => Shop.Dispose();

    protected void Offline(Action<Game> play) => Start(online: false, play);

    protected void Online(Action<Game> play) => Start(online: true, play);

    /// <summary>Plays on from the moment at which the module has started.</summary>
    protected void Launched(Action<Game> play) => Offline(game =>
    {
        game.RunUntil("module ");
        play(game);
    });

    /// <summary>Asserts that a start runs the module and the content of one release.</summary>
    protected void AssertStarts(string version, bool online) =>
        Start(online, game => Assert.Equal($"module {version}, content {version}", game.RunUntil("module ")));

    private void Start(bool online, Action<Game> play)
    {
        if (!Directory.Exists(Shop.PackageFolder))
        {
            Shop.Release("1.0.0").Package();
        }

        FreshStatics.Run(() => play(new Game(Shop, online)));
    }
}
