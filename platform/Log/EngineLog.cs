using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Security;

namespace Quillmere.Platform;

public delegate void LogListener(string message, string? stack, LogKind kind);

/// <summary>The engine log. Any thread may write to it.</summary>
/// <param name="output">Receives each message as text, at once and on the writer's thread.</param>
public sealed class EngineLog(MainThread mainThread, Action<string> output)
{
    private readonly ConcurrentQueue<(string Message, string? Stack, LogKind Kind)> _ofOtherThreads = new();
    private bool _delivering;

    /// <summary>Raised on the main thread only. What a listener logs or throws goes to the output alone.</summary>
    public event LogListener? Written;

    public void Info(string message) => Write(LogKind.Ordinary, message);

    public void Warning(string message) => Write(LogKind.Warning, message);

    public void Error(string message) => Write(LogKind.Error, message);

    /// <summary>Its stack is the caller's place alone: the frames beyond that change as the runtime recompiles hot code.</summary>
    [DynamicSecurityMethod, MethodImpl(MethodImplOptions.NoInlining), OverloadResolutionPriority(1)]
    public void Assertion(string message, [CallerLineNumber] int line = 0) =>
        Write(LogKind.Assertion, message, $"{MethodOf(new StackFrame(1))}:line {line}");

    /// <summary>What modules call that were compiled before there was a line.</summary>
    [DynamicSecurityMethod, MethodImpl(MethodImplOptions.NoInlining)]
    public void Assertion(string message) => Write(LogKind.Assertion, message, MethodOf(new StackFrame(1)));

    public void Exception(Exception fault)
    {
        output($"[{LogKind.Exception}] {fault.GetType().Name}: {fault.Message}\n{fault.StackTrace}".TrimEnd()
            + (fault.InnerException is { } cause ? $"\nCaused by {cause}" : ""));

        // Listeners get the exception's own two texts, so that they know it again should it later go unhandled.
        Deliver(fault.Message, fault.StackTrace, LogKind.Exception);
    }

    /// <summary>Runs code that the engine does not own: a fault is logged and the application goes on.</summary>
    internal void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception fault)
        {
            Exception(fault);
        }
    }

    /// <summary>Tells the listeners what other threads have logged so far.</summary>
    internal void DeliverPending()
    {
        for (var left = _ofOtherThreads.Count; left > 0 && _ofOtherThreads.TryDequeue(out var line); left--)
        {
            Deliver(line.Message, line.Stack, line.Kind);
        }
    }

    private static string MethodOf(StackFrame frame) => new StackTrace(frame).ToString().TrimEnd();

    private void Write(LogKind kind, string? message, string stack = "")
    {
        message ??= "";
        var line = kind == LogKind.Ordinary ? message : $"[{kind}] {message}";
        output(stack.Length == 0 ? line : $"{line}\n{stack}");
        Deliver(message, stack, kind);
    }

    private void Deliver(string message, string? stack, LogKind kind)
    {
        if (!mainThread.IsCurrent)
        {
            _ofOtherThreads.Enqueue((message, stack, kind));
            return;
        }

        if (_delivering || Written is not { } listeners)
        {
            return;
        }

        _delivering = true;
        foreach (var listener in listeners.GetInvocationList())
        {
            Guard(() => ((LogListener)listener)(message, stack, kind));
        }

        _delivering = false;
    }
}
