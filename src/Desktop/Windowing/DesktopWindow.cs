using Raylib_cs;

namespace Trailbook.Desktop.Windowing;

/// <summary>
/// The one native window of the process (raylib allows one): opened once, reused by hosts one
/// after another, closed on dispose.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private static DesktopWindow? OpenWindow;

    private DesktopWindow(DesktopOptions options)
    {
        Options = options;
    }

    public DesktopOptions Options { get; }

    public static bool IsOpen => OpenWindow is not null;

    /// <summary>
    /// Why no window can open, or null when there is a screen for it (on Linux: a Wayland display, or an X display
    /// that answers).
    /// </summary>
    public static string? DisplayProblem
    {
        get
        {
            if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
                || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                return null;
            }
            var x = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(x))
            {
                return "no display";
            }
            return X11Display.Answers(x) ? null : $"the display {x} does not answer";
        }
    }

    /// <summary>The open window, or a new one; the options of an already open window stay.</summary>
    public static DesktopWindow Open(DesktopOptions? options = null)
    {
        if (OpenWindow is not null)
        {
            return OpenWindow;
        }
        options ??= new DesktopOptions();
        if (DisplayProblem is { } problem)
        {
            throw new InvalidOperationException($"{problem}: set DISPLAY (for example run under Xvfb) to open the window");
        }
        RaylibMessages.Install();
        var flags = (ConfigFlags)0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (no OpenGL 3.3 context?)");
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        OpenWindow = new DesktopWindow(options);
        return OpenWindow;
    }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void Resize(int width, int height) => Raylib.SetWindowSize(width, height);

    public void Dispose()
    {
        if (OpenWindow != this)
        {
            return;
        }
        Raylib.CloseWindow();
        OpenWindow = null;
    }
}
