using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using Quillmere.Player;
using Quillmere.Services.Content;
using Quillmere.Services.Network;

namespace Quillmere.Tests;

/// <summary>The player without its window: the same wiring and frame loop, stepped by a clock of the test's own.</summary>
public sealed class Game : IDevice
{
    private readonly ConcurrentQueue<(string Text, double At)> _log = new();
    private readonly Workshop _shop;
    private bool _started;

    public Game(Workshop shop, bool online)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        (_shop, IsNetworkReachable) = (shop, online);
        Directory.CreateDirectory(DataFolder);
        Engine = Wiring.Build(
            new Package(PackageFolder), this, new Web(this, NetworkClock), Clock, new MainThread(),
            line => _log.Enqueue((line, Engine?.Loop.SecondsSinceStart ?? 0)));
    }

    /// <summary>Until the first step, a test may replace services in it.</summary>
    public Engine Engine { get; set; }

    public FakeTimeProvider Clock { get; } = new();

    /// <summary>Moves only when the server falls silent, so that no time-out depends on how fast the machine is.</summary>
    public FakeTimeProvider NetworkClock { get; } = new();

    public string Language { get; set; } = "English";

    public bool IsNetworkReachable { get; set; }

    public bool IsEditor { get; set; }

    public string DataFolder => _shop.Data;

    public string PackageFolder => _shop.PackageFolder;

    public string[] Log => [.. _log.Select(line => line.Text)];

    public Main Main => Engine.Scene.Require("DonotDestroyMain").Get<Main>()!;

    public string? Status => Main.stateText.Text;

    public string[] Lines(string start) => Array.FindAll(Log, line => line.StartsWith(start, StringComparison.Ordinal));

    public double[] TimesOf(string start) => [.. _log.Where(line => line.Text.StartsWith(start, StringComparison.Ordinal)).Select(line => line.At)];

    public void Step(double seconds = 0.02)
    {
        if (!_started)
        {
            _started = true;
            Engine.Start();
        }

        if (_shop.Server.Silences.TryDequeue(out var silence))
        {
            NetworkClock.Advance(silence);
        }

        Clock.Advance(TimeSpan.FromSeconds(seconds));
        Engine.Loop.Step();
    }

    public void RunFor(double seconds)
    {
        for (var frame = 0; frame < seconds * 50; frame++)
        {
            Step();
        }
    }

    public void RunUntil(Func<bool> condition)
    {
        var waited = Stopwatch.StartNew();
        do
        {
            Assert.True(waited.Elapsed < Child.Patience, $"It never happened. Log:\n{string.Join('\n', Log.Take(300))}");
            Thread.Sleep(1);
            Step();
        }
        while (!condition());
    }

    /// <summary>Runs until so many lines of the log start with the text, and gives the last of them.</summary>
    public string RunUntil(string start, int times = 1)
    {
        RunUntil(() => Lines(start).Length >= times);
        return Lines(start)[times - 1];
    }

    /// <summary>Clicks in the middle of a button, on whatever lies topmost there.</summary>
    public void Click(Button button)
    {
        var area = button.Owner.Bounds;
        var mouse = new Mouse(Engine.Scene);
        mouse.MoveTo(area.X + area.Width / 2, area.Y + area.Height / 2);
        mouse.Press();
        mouse.Release();
        Step();
    }

    public T[] All<T>() => [.. Engine.Scene.ShownComponents().OfType<T>()];

    /// <summary>Asserts that lines with these starts come in this order, with any others between them.</summary>
    public void AssertOrder(params string[] starts)
    {
        var at = -1;
        foreach (var start in starts)
        {
            at = Array.FindIndex(Log, at + 1, line => line.StartsWith(start, StringComparison.Ordinal));
            Assert.True(at >= 0, $"\"{start}\" is missing or out of order in:\n{string.Join('\n', Log)}");
        }
    }
}
