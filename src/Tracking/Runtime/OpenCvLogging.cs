using System.Runtime.InteropServices;

namespace Trailbook.Tracking.Runtime;

/// <summary>
/// Keeps OpenCV quiet: it prints a line for each capture backend it tries, and the camera source reports what failed
/// itself. The level goes through OpenCV's own environment variable, which it reads when it first logs, rather than its
/// API, which would load OpenCV (and GTK with it) at start, where the menu needs neither. A level the environment
/// already names (a developer's OPENCV_LOG_LEVEL=INFO) is left as it is.
/// </summary>
public static partial class OpenCvLogging
{
    private const string Variable = "OPENCV_LOG_LEVEL";

    public static void SilenceUnlessAsked()
    {
        // .NET's own environment is a copy on Linux: native code reads the C library's. Should it fail (out of memory),
        // OpenCV only says more than it needs to.
        _ = SetEnv(Variable, "SILENT", overwrite: 0);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
