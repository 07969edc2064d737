namespace Trailbook.Voice;

/// <summary>The names of the recorded message files in the recordings folder.</summary>
public static class MessageFiles
{
    public static string PathOf(string folder, int messageNumber, bool isFixed) =>
        folder + "/msg_" + messageNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) + (isFixed ? "_fixed.wav" : ".wav");
}
