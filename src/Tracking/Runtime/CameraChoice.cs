using System.Globalization;

namespace Trailbook.Tracking.Runtime;

/// <summary>Which camera feeds the AR view: the virtual desk, a webcam by index, or a video file.</summary>
public sealed record CameraChoice(CameraKind Kind, int WebcamIndex = 0, string? FilePath = null)
{
    public static CameraChoice Virtual { get; } = new(CameraKind.Virtual);

    /// <summary>Reads "virtual", "webcam", "webcam:N" or "file:PATH".</summary>
    public static CameraChoice Parse(string text)
    {
        if (text == "virtual")
        {
            return Virtual;
        }
        if (text == "webcam")
        {
            return new CameraChoice(CameraKind.Webcam);
        }
        if (text.StartsWith("webcam:", StringComparison.Ordinal) && int.TryParse(text["webcam:".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            return new CameraChoice(CameraKind.Webcam, index);
        }
        if (text.StartsWith("file:", StringComparison.Ordinal) && text.Length > "file:".Length)
        {
            return new CameraChoice(CameraKind.VideoFile, FilePath: text["file:".Length..]);
        }
        throw new FormatException($"'{text}' is not a camera: use virtual, webcam, webcam:<index> or file:<path>");
    }
}
