using System.Runtime.CompilerServices;

/// <summary>One function of the library "logger", bound on first use, with a call for each list of argument kinds.</summary>
[SkipLocalsInit]
internal sealed unsafe class NativeFunction(string name)
{
    /// <summary>Bytes of stack for each text: room for the names of events, items and stages in any script.</summary>
    private const int Room = 256;

    // No lock: two first calls at once both bind, and store the same address.
    private volatile nint cell;

    private nint Bind() => cell is not 0 and var address ? address : cell = Engine.Current.Native.Bind("logger", name);

    public void Call() => ((delegate* unmanaged<void>)Bind())();

    public void Call(int a) => ((delegate* unmanaged<int, void>)Bind())(a);

    public void Call(int a, int b) => ((delegate* unmanaged<int, int, void>)Bind())(a, b);

    public void Call(string? a)
    {
        var function = (delegate* unmanaged<byte*, void>)Bind();
        using NativeText textA = new(a, stackalloc byte[Room]);
        function(textA.Address);
    }

    public int CallForResult(string? a)
    {
        var function = (delegate* unmanaged<byte*, int>)Bind();
        using NativeText textA = new(a, stackalloc byte[Room]);
        return function(textA.Address);
    }

    public void Call(string? a, string? b)
    {
        var function = (delegate* unmanaged<byte*, byte*, void>)Bind();
        using NativeText textA = new(a, stackalloc byte[Room]), textB = new(b, stackalloc byte[Room]);
        function(textA.Address, textB.Address);
    }

    public void Call(string? a, int b, int c)
    {
        var function = (delegate* unmanaged<byte*, int, int, void>)Bind();
        using NativeText textA = new(a, stackalloc byte[Room]);
        function(textA.Address, b, c);
    }

    public void Call(string? a, int b, string? c)
    {
        var function = (delegate* unmanaged<byte*, int, byte*, void>)Bind();
        using NativeText textA = new(a, stackalloc byte[Room]), textC = new(c, stackalloc byte[Room]);
        function(textA.Address, b, textC.Address);
    }

    public void Call(string? a, string? b, string? c)
    {
        var function = (delegate* unmanaged<byte*, byte*, byte*, void>)Bind();
        using NativeText textA = new(a, stackalloc byte[Room]), textB = new(b, stackalloc byte[Room]);
        using NativeText textC = new(c, stackalloc byte[Room]);
        function(textA.Address, textB.Address, textC.Address);
    }

    public void Call(string? a, string? b, int c, string? d)
    {
        var function = (delegate* unmanaged<byte*, byte*, int, byte*, void>)Bind();
        using NativeText textA = new(a, stackalloc byte[Room]), textB = new(b, stackalloc byte[Room]);
        using NativeText textD = new(d, stackalloc byte[Room]);
        function(textA.Address, textB.Address, c, textD.Address);
    }

    public void Call(string? a, string? b, string? c, string? d)
    {
        var function = (delegate* unmanaged<byte*, byte*, byte*, byte*, void>)Bind();
        using NativeText textA = new(a, stackalloc byte[Room]), textB = new(b, stackalloc byte[Room]);
        using NativeText textC = new(c, stackalloc byte[Room]), textD = new(d, stackalloc byte[Room]);
        function(textA.Address, textB.Address, textC.Address, textD.Address);
    }

    public void Call(string? a, string? b, int c, float d, string? e)
    {
        var function = (delegate* unmanaged<byte*, byte*, int, float, byte*, void>)Bind();
        using NativeText textA = new(a, stackalloc byte[Room]), textB = new(b, stackalloc byte[Room]);
        using NativeText textE = new(e, stackalloc byte[Room]);
        function(textA.Address, textB.Address, c, d, textE.Address);
    }

    public void Call(string? a, int b, string? c, string? d, string? e)
    {
        var function = (delegate* unmanaged<byte*, int, byte*, byte*, byte*, void>)Bind();
        using NativeText textA = new(a, stackalloc byte[Room]), textC = new(c, stackalloc byte[Room]);
        using NativeText textD = new(d, stackalloc byte[Room]), textE = new(e, stackalloc byte[Room]);
        function(textA.Address, b, textC.Address, textD.Address, textE.Address);
    }
}
