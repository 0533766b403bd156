namespace System.Security;

/// <summary>
/// Marks a method that looks for its caller on the stack. The compiler knows it by this name, and has the runtime keep
/// the caller's frame: the caller is never inlined, and never ends in a tail call to the method.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class DynamicSecurityMethodAttribute : Attribute;
