/*
 * Opens the window when Window is first read and returns the same one from then on; Dispose does
 * nothing if it was never read. HasDisplay counts an empty DISPLAY as none.
 */
using Trailbook.Desktop.Windowing;

namespace Trailbook.Desktop.Tests;

/// <summary>The process's one window, opened once for every windowed test.</summary>
public sealed class WindowFixture : IDisposable
{
    public const string NoDisplay = "no DISPLAY is set: windowed tests need an X display (scripts/test.sh starts Xvfb)";

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static readonly DesktopOptions Options = new() { Resizable = false };

    private DesktopWindow? _window;

    public DesktopWindow Window => _window ??= DesktopWindow.Open(Options);

    public void Dispose() => _window?.Dispose();
}
