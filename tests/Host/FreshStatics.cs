using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Runtime.Loader;

namespace Quillmere.Tests;

/// <summary>
/// Runs a lambda as if in a new process: against new copies of the game's assemblies and of this one. What the
/// lambda captures is carried over, so it may be of any type but the game's own.
/// </summary>
internal sealed class FreshStatics : AssemblyLoadContext
{
    private static readonly Assembly Tests = typeof(FreshStatics).Assembly;

    public static void Run(Action body)
    {
        var context = new FreshStatics();
        var copy = (Action)context.Carry(body, context.LoadFromAssemblyName(Tests.GetName()).ManifestModule)!;
        ExceptionDispatchInfo? failure = null;
        // A thread of its own, like the player's main thread: it has no synchronisation context.
        var thread = new Thread(() =>
        {
            try
            {
                copy();
            }
            catch (Exception fault)
            {
                failure = ExceptionDispatchInfo.Capture(fault);
            }
        });
        thread.IsBackground = true;
        thread.Start();
        Assert.True(thread.Join(2 * Child.Patience), "The main thread is stuck.");
        failure?.Throw();
    }

    protected override Assembly? Load(AssemblyName name) => name.Name is "Quillmere" or "Quillmere.Platform" or "Quillmere.Launcher"
        or "Quillmere.Analytics" or "Quillmere.Services" or "Quillmere.Tests"
        ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll"))
        : null;

    private object? Carry(object? value, Module tests)
    {
        if (value is Delegate lambda && lambda.Method.Module == Tests.ManifestModule)
        {
            var type = Type.GetType(lambda.GetType().AssemblyQualifiedName!, LoadFromAssemblyName, null)!;
            return ((MethodInfo)tests.ResolveMethod(lambda.Method.MetadataToken)!).CreateDelegate(type, Carry(lambda.Target, tests));
        }

        if (value?.GetType().Assembly != Tests)
        {
            return value;
        }

        var copy = RuntimeHelpers.GetUninitializedObject(tests.ResolveType(value.GetType().MetadataToken));
        for (var type = value.GetType(); type.Assembly == Tests; type = type.BaseType!)
        {
            // Fields whose names start so are the compiler's caches of lambdas, and refer back to their holder.
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(field => !field.Name.StartsWith("<>9__", StringComparison.Ordinal)))
            {
                tests.ResolveField(field.MetadataToken)!.SetValue(copy, Carry(field.GetValue(value), tests));
            }
        }

        return copy;
    }
}
