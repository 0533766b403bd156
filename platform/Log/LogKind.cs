namespace Quillmere.Platform;

public enum LogKind
{
    Error = 0,
    Assertion = 1,
    Warning = 2,
    Ordinary = 3,
    Exception = 4,
}
