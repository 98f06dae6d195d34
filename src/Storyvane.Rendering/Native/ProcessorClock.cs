using System.Runtime.InteropServices;

namespace Storyvane.Rendering.Native;

/// <summary>The processor time of the whole process (every thread), from the system's process clock.</summary>
internal static unsafe partial class ProcessorClock
{
    private const int ProcessCpuTime = 2; // CLOCK_PROCESS_CPUTIME_ID on Linux

    /// <summary>Processor milliseconds spent by the process so far; 0 where the clock is not available.</summary>
    public static double Milliseconds()
    {
        try
        {
            TimeSpec t;
            return clock_gettime(ProcessCpuTime, &t) == 0 ? (t.Seconds * 1e3) + (t.Nanoseconds * 1e-6) : 0;
        }
        catch (DllNotFoundException)
        {
            return 0;
        }
        catch (EntryPointNotFoundException)
        {
            return 0;
        }
    }

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, TimeSpec* time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
