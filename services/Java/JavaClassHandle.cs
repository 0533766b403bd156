/*
 * Serves as one Java class out of two dictionaries, whose entries ReadField and Call look up by
 * name. A missing entry and a failing delegate both surface as a JavaException.
 */
namespace Quillmere.Services.Java;

public sealed class JavaClassHandle(string className) : IJavaClass
{
    public string Name => className;

    public Dictionary<string, object?> Fields { get; } = [];

    public Dictionary<string, Delegate> Methods { get; } = [];

    public object? ReadField(string name) =>
        Fields.TryGetValue(name, out var value) ? value : throw new JavaException($"{className} has no static field {name}.");

    public object? Call(string method, params object?[] arguments)
    {
        var target = Methods.GetValueOrDefault(method) ?? throw new JavaException($"{className} has no static method {method}.");
        try
        {
            return target.DynamicInvoke(arguments);
        }
        catch (Exception fault)
        {
            // DynamicInvoke wraps what the delegate throws, so the inner exception is the real
            // cause. Unsuitable arguments fail without a wrapper.
            var cause = fault.InnerException ?? fault;
            throw new JavaException($"{className}.{method} failed: {cause.Message}", cause);
        }
    }
}
