using System.Collections.Concurrent;
using System.Diagnostics;

namespace Quillmere.Support;

/// <summary>A child process whose output, standard and error, is collected line by line. Disposing it kills it.</summary>
public sealed class Child : IDisposable
{
    /// <summary>Only there to turn a hang into a failure; nothing is measured against it.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    private readonly ConcurrentQueue<(string Text, TimeSpan At)> _lines = new();
    private readonly Process _process;
    private readonly Thread[] _readers;

    public Child(string program, IEnumerable<string> args, params (string Name, string? Value)[] environment)
    {
        var start = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        Array.ForEach(environment, each => start.Environment[each.Name] = each.Value);
        var startedAt = Stopwatch.GetTimestamp();
        _process = Process.Start(start)!;
        _readers = [Collect(_process.StandardOutput), Collect(_process.StandardError)];

        Thread Collect(StreamReader output)
        {
            var reader = new Thread(() =>
            {
                while (output.ReadLine() is { } line)
                {
                    _lines.Enqueue((line, Stopwatch.GetElapsedTime(startedAt)));
                }
            });
            reader.IsBackground = true;
            reader.Start();
            return reader;
        }
    }

    public int Id => _process.Id;

    public string[] Lines => [.. _lines.Select(line => line.Text)];

    private bool HasEnded => !_readers.Any(reader => reader.IsAlive);

    /// <summary>Runs a program that must succeed, and gives its output.</summary>
    public static string[] Run(string program, IEnumerable<string> args, params (string Name, string? Value)[] environment)
    {
        using var child = new Child(program, args, environment);
        return child.WaitForExit() == 0 ? child.Lines : throw child.Failure($"{program} failed");
    }

    /// <summary>Waits for a condition that the process should bring about before it ends.</summary>
    public void WaitUntil(Func<bool> condition, string what)
    {
        var waited = Stopwatch.StartNew();
        for (var ended = HasEnded; !condition(); ended = HasEnded)
        {
            if (ended || waited.Elapsed > Patience)
            {
                throw Failure($"Never saw {what}");
            }

            Thread.Sleep(10);
        }
    }

    /// <returns>The first line that contains the text, and how long after the start it came.</returns>
    public (string Text, TimeSpan At) WaitForLine(string text)
    {
        WaitUntil(() => _lines.Any(line => line.Text.Contains(text)), $"\"{text}\"");
        return _lines.First(line => line.Text.Contains(text));
    }

    public int WaitForExit()
    {
        WaitUntil(() => HasEnded, "the end of the process");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <returns>The exit code.</returns>
    public int Signal(string name)
    {
        Run("sh", ["-c", $"kill -{name} {Id}"]);
        return WaitForExit();
    }

    public void Dispose()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    private InvalidOperationException Failure(string problem) => new($"{problem}. Output:\n{string.Join('\n', Lines)}");
}
