using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

/// <summary>A temporary NUL-terminated UTF-8 copy of a text: on the caller's stack if it fits, else in native memory.</summary>
internal readonly unsafe ref struct NativeText
{
    private readonly bool allocated;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public NativeText(string? text, Span<byte> stack)
    {
        if (text is null)
        {
            return;
        }

        allocated = !Encoding.UTF8.TryGetBytes(text, stack[..^1], out var length);
        if (allocated)
        {
            Address = (byte*)Marshal.StringToCoTaskMemUTF8(text);
        }
        else
        {
            stack[length] = 0;
            Address = (byte*)Unsafe.AsPointer(ref stack[0]);
        }
    }

    /// <summary>Null for a null text.</summary>
    public byte* Address { get; }

    public void Dispose()
    {
        if (allocated)
        {
            Marshal.FreeCoTaskMem((nint)Address);
        }
    }
}
