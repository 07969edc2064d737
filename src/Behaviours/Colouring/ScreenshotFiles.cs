using System.Globalization;

namespace Trailbook.Colouring;

/// <summary>Names of saved region pictures: the local time to the second, a counter when that name is taken.</summary>
public static class ScreenshotFiles
{
    public static string NewPath(string folder, DateTime localTime)
    {
        var stem = Path.Combine(folder, "screen_" + localTime.ToString("dd_MM_HH_mm_ss", CultureInfo.InvariantCulture));
        var path = stem + ".png";
        for (var n = 2; File.Exists(path); n++)
        {
            path = stem + "_" + n.ToString(CultureInfo.InvariantCulture) + ".png";
        }
        return path;
    }
}
