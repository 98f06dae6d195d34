using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Storyvane.Engine.Logging;

namespace Storyvane.Rendering.Native;

/// <summary>
/// Routes Raylib's trace log into the game's log (warnings and errors only) and keeps the recent lines, so that a
/// failed shader compile can be reported with the driver's message.
/// </summary>
internal static unsafe partial class RaylibLog
{
    private static readonly List<string> Recent = [];
    private static GameLog? target;
    private static bool installed;

    /// <summary>The log Raylib's lines go to now.</summary>
    public static GameLog? Target => target;

    /// <summary>Installs the callback (once per process) and sends further lines to <paramref name="log"/>.</summary>
    public static void Install(GameLog log)
    {
        target = log;
        if (!installed)
        {
            Raylib.SetTraceLogCallback(&OnLog);
            installed = true;
        }
    }

    /// <summary>Lines logged since the last call, then forgets them.</summary>
    public static List<string> TakeRecent()
    {
        lock (Recent)
        {
            var copy = new List<string>(Recent);
            Recent.Clear();
            return copy;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        const int size = 4096;
        byte* buffer = stackalloc byte[size];
        int written = vsnprintf(buffer, size, text, args);
        string message = written <= 0 ? string.Empty : Encoding.UTF8.GetString(buffer, Math.Min(written, size - 1));
        lock (Recent)
        {
            Recent.Add(message);
            if (Recent.Count > 200)
            {
                Recent.RemoveAt(0);
            }
        }

        if (level >= (int)TraceLogLevel.Warning)
        {
            target?.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning, "raylib: " + message);
        }
    }

    [LibraryImport("libc")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
