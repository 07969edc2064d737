/*
 * Checks behaviours that act on an event, such as the first frame, an enable, or a page being
 * found or lost. The tests lay out a small scene, bring about the event through the host or the AR
 * rig, and read child order, active flags, stored settings or the state of an audio source.
 * Settings and the random seed belong to the host, so a new host gives each case a fresh start.
 */
using Trailbook.AR;
using Trailbook.Behaviours.Objects;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Hosting;
using Trailbook.Tests.AR;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Tests.Behaviours.Objects;

public sealed class OneShotBehaviourTests
{
    [Fact]
    public void RandomChild_shuffles_its_children_into_a_permutation_that_repeats_with_the_seed()
    {
        string[] Shuffled(int seed)
        {
            using var host = new HeadlessHost(randomSeed: seed);
            var parent = host.CreateObject("Cards");
            // Eight single-digit names sort as text in their numeric order, which lets the sorted
            // result be compared with card0 to card7.
            for (var i = 0; i < 8; i++)
            {
                host.CreateObject($"card{i}", parent.Transform);
            }
            parent.AddComponent<RandomChild>();
            host.Step(2);
            // The names are copied into an array before the host is disposed on leaving this
            // function.
            return parent.Transform.Children.Select(c => c.SceneObject.Name).ToArray();
        }

        var first = Shuffled(7);

        Assert.Equal(Enumerable.Range(0, 8).Select(i => $"card{i}"), first.Order());
        // A shuffle can by chance return the starting order, which would fail here; the fixed seed
        // keeps the outcome the same from run to run.
        Assert.NotEqual(Enumerable.Range(0, 8).Select(i => $"card{i}"), first);
        Assert.Equal(first, Shuffled(7));
    }

    [Theory]
    [InlineData(null, false, 0)]
    [InlineData(0, false, 0)]
    [InlineData(1, true, 1)]
    public void FirstRun_shows_the_popup_only_when_the_plain_settings_hold_1(int? stored, bool shown, int after)
    {
        using var host = new HeadlessHost();
        if (stored is { } value)
        {
            host.World.Settings.SetInt(FirstRun.Key, value);
        }
        var popup = host.CreateObject("Popup");
        var menu = host.CreateObject("Menu");
        var welcome = host.CreateObject("Welcome");
        // Welcome starts off and the popup starts on, so FirstRun has to hide the popup in one
        // outcome and run the switcher in the other.
        welcome.SetActive(false);
        var switcher = menu.AddComponent<EnableDisableObjects>();
        switcher.enableGO = [welcome];
        var firstRun = menu.AddComponent<FirstRun>();
        (firstRun.firstRunPopup, firstRun.enableDisableObjects) = (popup, switcher);

        host.Step();

        Assert.Equal(shown, popup.ActiveSelf);
        Assert.Equal(shown, welcome.ActiveSelf);
        Assert.Equal(shown, host.Logged("First run"));
        // The fallback of -1 tells a missing key from a stored 0: in the null case the expected 0
        // means that the key was written during the run. A stored 1 stays as it was.
        Assert.Equal(after, host.World.Settings.GetInt(FirstRun.Key, -1));
    }

    [Fact]
    public void SoundScr_hears_its_page_through_the_forwarder_pausing_at_registration_playing_when_found_and_pausing_when_lost()
    {
        using var rig = new ArTestRig();
        var page = rig.Page("song_page");
        var singer = rig.Host.CreateObject("Singer", page.Transform);
        var sound = singer.AddComponent<AudioSource>();
        // 80000 samples at 8000 a second last 10 s, so the sound cannot run out in the second and
        // a half stepped below.
        sound.clip = AudioClip.Create("song", 80000, 1, 8000);
        singer.AddComponent<SoundScr>();
        page.SceneObject.AddComponent<TrackingForwarder>();

        rig.Host.Step();
        var atRegistration = sound.isPlaying;
        rig.See("song_page", TrackableStatus.Tracked);
        rig.Host.Step(60);
        var found = (sound.isPlaying, sound.time);
        rig.See("song_page", null);
        rig.Host.Step(30);
        var lost = (sound.isPlaying, sound.time);
        rig.See("song_page", TrackableStatus.Tracked);

        Assert.False(atRegistration);
        Assert.True(found.isPlaying);
        Assert.False(lost.isPlaying);
        // Half a second of frames passes after the page is lost, yet the position may move on by
        // 0.02 s at most, little more than one frame of 1/60 s.
        Assert.InRange(lost.time - found.time, 0, 0.02);
        // No frame runs after the page is seen again, so playback has to restart within that call.
        // The time check that follows shows that it resumes instead of starting over.
        Assert.True(sound.isPlaying);
        Assert.True(sound.time >= lost.time);
    }

    [Fact]
    public void SoundPlayOnObjectEnable_starts_its_sound_and_mutes_it_while_the_marker_is_on()
    {
        using var host = new HeadlessHost();
        var marker = host.CreateObject("Marker");
        marker.SetActive(false);
        var music = host.CreateObject("Music").AddComponent<AudioSource>();
        music.clip = AudioClip.Create("music", 80000, 1, 8000);
        var player = host.CreateObject("Player");
        // The player stays off until marker and audioBG are set, since switching it on is what
        // starts the sound.
        player.SetActive(false);
        var behaviour = player.AddComponent<SoundPlayOnObjectEnable>();
        (behaviour.marker, behaviour.audioBG) = (marker, music);

        player.SetActive(true);
        host.Step();
        var quiet = music.mute;
        marker.SetActive(true);
        host.Step();

        Assert.True(music.isPlaying);
        Assert.False(quiet);
        Assert.True(music.mute);
    }
}
