using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trailbook.Engine.Core;

namespace Trailbook.Desktop.Windowing;

/// <summary>
/// Takes raylib's own log lines off the console: its warnings (such as a font's glyph taller than
/// the atlas size) go to a world's debug log, its errors to the log as warnings, and with no log
/// attached only errors are written, to standard error.
/// </summary>
public static unsafe class RaylibMessages
{
    private static Log? Target;

    /// <summary>Installs the handler; call before the window opens, so that its start-up lines are caught too.</summary>
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    public static void RouteTo(Log? log) => Target = log;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        var message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        var serious = (TraceLogLevel)level >= TraceLogLevel.Error;
        if (Target is { } log)
        {
            if (serious)
            {
                log.Warning(message);
            }
            else
            {
                log.Debug(message);
            }
        }
        else if (serious)
        {
            Console.Error.WriteLine(message);
        }
    }
}
