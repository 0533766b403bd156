/*
 * Runs the benchmark groups named as arguments, or all four when there are none, and prints their
 * rows under one table header. The display is gone before the native call is measured.
 */
using Quillmere.Bench;

string[] groups = args.Length > 0 ? args : ["start", "load", "update", "call"];
Console.WriteLine("| What | Measured | Against | Result | Target | |\n|---|---|---|---|---|---|");
using (var display = new Display())
{
    var launches = new Launches(display);
    if (groups.Contains("start"))
    {
        launches.MeasureStart();
    }

    if (groups.Contains("load"))
    {
        launches.MeasureLoads();
    }

    if (groups.Contains("update"))
    {
        launches.MeasureUpdate();
        launches.MeasureFrameRate();
    }
}

if (groups.Contains("call"))
{
    NativeCall.Measure();
}
