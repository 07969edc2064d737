using Trailbook.Engine.Audio;
using Trailbook.Engine.Rendering;

namespace Trailbook.Journeys;

/// <summary>
/// A visitor with a 440 Hz tone for a microphone opens the message book, records message 2 on
/// the page, hears it, types a code, sends it and takes a photo of the view. The recording lasts
/// the wait and the frames of the two presses, about 2.5 s.
/// </summary>
public sealed class MessageJourneyTests : IDisposable
{
    /// <summary>The on-screen controls' colours, which nothing else in the view has.</summary>
    private static readonly Color32[] ControlColours = [new(0x4A, 0x1D, 0x6B), new(0x7A, 0x2F, 0xA8)];

    /// <summary>From the menu: the message book downloaded and open, the phone over its page.</summary>
    private static readonly string OpenTheBook = $"""
        wait 1
        click ostrel_messages
        expect-text ready to download
        click DownloadButton
        expect-scene ostrel_messages
        {CameraMoves.LookAt("messages", 0.26f, 0.36f)}
        """;

    /// <summary>The toast's box on screen, over the lower part of the view.</summary>
    private static readonly (int X, int Y, int Width, int Height) Toast = (24, 540, 492, 72);

    private readonly string _data = Directory.CreateTempSubdirectory("trailbook-message-journey-").FullName;

    [DisplayFact]
    public async Task A_recorded_message_plays_uploads_byte_for_byte_and_the_photo_leaves_the_controls_out()
    {
        var run = await AppProcess.RunAsync(_data, $"""
            {OpenTheBook}
            expect-text Press a red cube to record, green to listen
            wait 2
            click 2/buttonSave_
            wait 2.4
            click 2/buttonSave_
            wait 0.5
            click 2/buttonPlay_
            expect-text 1/2s
            wait 2.5
            click CodeInput
            key Backspace
            key Backspace
            key Backspace
            key Backspace
            key Backspace
            key Backspace
            type Ana-7
            key Return
            screenshot 00-code
            click UploadButton
            expect-text Finish Upload
            screenshot 01-sent
            click CameraMenu
            wait 0.5
            click TakePhoto
            expect-text Saved photo to your library.
            quit
            """, "--microphone", "tone:440");
        run.AssertSucceeded();

        var message = File.ReadAllBytes(Path.Combine(_data, "data", "Recordings", "msg_2.wav"));
        var clip = AudioFile.Decode(message, "msg_2");
        Assert.InRange(clip.Length, 2.4, 2.7);
        Assert.InRange(Frequency(clip), 440 * 0.99, 440 * 1.01);
        var upload = Assert.Single(Directory.GetFiles(Path.Combine(_data, "cache", "uploads")));
        Assert.StartsWith("Ana-7_", Path.GetFileName(upload), StringComparison.Ordinal);
        Assert.Equal(message, File.ReadAllBytes(upload));

        var photo = Assert.Single(Directory.GetFiles(Path.Combine(_data, "data", "device-storage", "Pictures", "Trailbook"), "*.png"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_data, "cache", "shared img.png")), File.ReadAllBytes(photo));
        var picture = new Texture2D(1, 1);
        Assert.True(picture.LoadImage(File.ReadAllBytes(photo)));
        var shot = run.Screenshot("01-sent");
        // The photo is the AR view: the band between the 112 px header and the 230 px bottom bar.
        Assert.Equal((shot.Width, shot.Height - 112 - 230), (picture.Width, picture.Height));
        Assert.Equal(0, ControlPixels(picture));
        run.Expect(ControlPixels(shot) > 20_000, "the script's own screenshot shows the controls");
        // The toast shows over the view, clear of the From field and the Send button, and neither it nor the
        // "sent" banner gets into the photo taken while they show.
        Pixels.Near(shot, 250, 864, "#FFFFFF");
        Pixels.Near(shot, 518, 846, "#7A2FA8");
        run.Expect(Pixels.Share(shot, Toast, IsToastGrey) > 0.6, "no toast over the view after the upload");
        run.Expect(Pixels.Share(picture, Toast with { Y = Toast.Y - 112 }, IsToastGrey) < 0.3, "the photo shows the toast");
        run.Expect(Pixels.Share(picture, (0, 0, picture.Width, picture.Height), c => Math.Abs(c.R - 0x2A) < 8 && Math.Abs(c.G - 0x9D) < 8 && Math.Abs(c.B - 0x8F) < 8) < 0.001,
            "the photo shows the \"sent\" banner");
        // The visitor's code sits in a white text field captioned "From", not in a bare box.
        var code = run.Screenshot("00-code");
        Pixels.Near(code, 250, 850, "#FFFFFF");
        run.Expect(Pixels.Detail(code, 22, 850, 44, 28) > 30, "the code field has its caption");
    }

    [DisplayFact]
    public async Task With_the_microphone_not_allowed_the_controls_say_so_and_a_press_on_record_records_nothing()
    {
        var run = await AppProcess.RunAsync(_data, $"""
            {OpenTheBook}
            expect-text Trailbook may not use the microphone
            click 2/buttonSave_
            wait 2
            click RecordButton
            wait 1
            screenshot 10-refused
            quit
            """, "--microphone", "denied", "--debug-log");
        run.AssertSucceeded();

        Assert.False(Directory.Exists(Path.Combine(_data, "data", "Recordings")) && Directory.EnumerateFiles(Path.Combine(_data, "data", "Recordings"), "*.wav").Any(),
            "a message was recorded with the microphone not allowed");
        run.Expect(!run.Output.Contains("Recording...", StringComparison.Ordinal) && !run.Output.Contains("STARTing recording", StringComparison.Ordinal), "a recording started");
        run.Expect(Pixels.Share(run.Screenshot("10-refused"), (20, 582, 500, 76), c => c.B - c.R > 15 && c.R < 60 && c.B < 85) > 0.5,
            "no notice above the controls");
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static bool IsToastGrey(Color32 c) => c.R is > 15 and < 80 && Math.Abs(c.R - c.G) < 10 && Math.Abs(c.R - c.B) < 12;

    private static int ControlPixels(Texture2D image)
    {
        var count = 0;
        foreach (var pixel in image.PixelData)
        {
            // Allows 2 steps per channel, so 0x4A matches 72 to 76. Alpha is not compared.
            count += ControlColours.Any(c => Math.Abs(c.R - pixel.R) <= 2 && Math.Abs(c.G - pixel.G) <= 2 && Math.Abs(c.B - pixel.B) <= 2) ? 1 : 0;
        }
        return count;
    }

    /// <summary>Upward zero crossings per second of the first channel.</summary>
    private static double Frequency(AudioClip clip)
    {
        var samples = new float[clip.Samples * clip.Channels];
        clip.GetData(samples, 0);
        var crossings = 0;
        // Samples of all channels are interleaved, so stepping by the channel count stays on the
        // first one. Starting at the second frame gives each sample a predecessor.
        for (var i = clip.Channels; i < samples.Length; i += clip.Channels)
        {
            // Zero counts as positive, so -0.1, 0, 0.1 is one crossing and not two.
            crossings += samples[i - clip.Channels] < 0 && samples[i] >= 0 ? 1 : 0;
        }
        // The clip's length must not be zero; the test checks it before calling this.
        return crossings / clip.Length;
    }
}
