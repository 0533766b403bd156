namespace Quillmere.Platform;

/// <summary>What a task yields. The task resumes on the first later frame that finds it done.</summary>
public interface IWait
{
    bool IsDone { get; }
}
