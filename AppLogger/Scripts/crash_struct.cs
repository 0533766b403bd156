/// <summary>One distinct crash.</summary>
public struct crash_struct(string type, string? reason, string? stack)
{
    /// <summary>The repeats seen after the first occurrence.</summary>
    public int count;

    /// <summary>"Exception", "Assert" or "UnHandled"; null in the empty record.</summary>
    public string? type = type;

    public string? reason = reason;
    public string? stack = stack;
}
