using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Trailbook.Desktop.Audio;

/// <summary>
/// ALSA's library prints its own errors to standard error while it looks for a sound card that is
/// not there; SDL reports the failure itself (and the app says there is no sound), so ALSA's lines
/// are dropped.
/// </summary>
public static unsafe partial class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without ALSA's library there is nothing to silence.
        }
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
