/*
 * Checks that plain and obscured settings survive a restart, that damaged files are reported and
 * kept, and that obscured data is not readable as text. NewProcess builds a new World over the
 * same temporary root, so opening a second world after disposing the first plays the part of a
 * restart. Several tests write or damage files under the root's data folder between two such
 * worlds. Two further tests cover the obscured value types and the mapping of device paths, and
 * Dispose removes the root after each test.
 */
using System.Text;
using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder and cannot
    /// see another's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "trailbook-store-" + Guid.NewGuid().ToString("N"));

    private World NewProcess() => new(new WorldOptions { Folders = AppFolders.Under(_root) });

    [Fact]
    public void Values_written_by_one_run_are_read_by_the_next()
    {
        // The block disposes the first world before the next one opens the same files.
        using (var first = NewProcess())
        {
            first.ObscuredSettings.SetString("currentProduct", "abc def");
            first.ObscuredSettings.SetInt("abcVersion", 7);
            first.ObscuredSettings.SetBool("seen", true);
            first.Settings.SetInt("FirstRun", 0);
            first.Settings.SetString("file", "/x/y");
            // No explicit Save follows, so the values must reach the disk through the step or the
            // disposal.
            first.Step(0.016f);
        }
        using var next = NewProcess();
        Assert.Equal("abc def", next.ObscuredSettings.GetString("currentProduct"));
        Assert.Equal(7, next.ObscuredSettings.GetInt("abcVersion"));
        Assert.True(next.ObscuredSettings.GetBool("seen"));
        // A stored 0 must still count as present, which GetInt could not show if a missing key
        // also reads as 0.
        Assert.True(next.Settings.HasKey("FirstRun"));
        Assert.Equal("/x/y", next.Settings.GetString("file"));
        Assert.Equal((0, "", false), (next.ObscuredSettings.GetInt("missing"), next.ObscuredSettings.GetString("missing"), next.ObscuredSettings.GetBool("missing")));
        next.ObscuredSettings.DeleteKey("abcVersion");
        Assert.False(next.ObscuredSettings.HasKey("abcVersion"));
    }

    [Fact]
    public void The_obscured_file_shows_no_stored_value_or_key_in_plain_text()
    {
        const string secret = "ProductNumberSeventeen";
        using (var world = NewProcess())
        {
            world.ObscuredSettings.SetString("currentProduct", secret);
            world.ObscuredSettings.SetInt("abcVersion", 123456);
            world.ObscuredSettings.Save();
        }
        var bytes = File.ReadAllBytes(Path.Combine(_root, "data", "settings.obscured"));
        // UTF-8 and UTF-16 are both tried, because text stored as two-byte characters would not
        // show up in a UTF-8 decoding.
        foreach (var encoding in new Encoding[] { Encoding.UTF8, Encoding.Unicode })
        {
            var text = encoding.GetString(bytes);
            Assert.DoesNotContain(secret, text, StringComparison.Ordinal);
            Assert.DoesNotContain("123456", text, StringComparison.Ordinal);
            Assert.DoesNotContain("currentProduct", text, StringComparison.Ordinal);
        }
        var base64 = Convert.ToBase64String(bytes);
        // Twelve base64 characters encode nine bytes, here "ProductNu", so the compared slice ends
        // well before the tail, where padding would change the characters.
        Assert.DoesNotContain(Convert.ToBase64String(Encoding.UTF8.GetBytes(secret))[..12], base64, StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_or_foreign_key_file_is_reported_and_the_app_starts_empty()
    {
        // No world has run yet, so the test must make the data folder itself.
        Directory.CreateDirectory(Path.Combine(_root, "data"));
        File.WriteAllBytes(Path.Combine(_root, "data", "settings.obscured"), [1, 2, 3, 4, 5]);
        File.WriteAllText(Path.Combine(_root, "data", "settings.json"), "{ not json");
        using var world = NewProcess();
        Assert.Equal("", world.ObscuredSettings.GetString("currentProduct"));
        // Two files are unreadable and exactly two errors are expected; an extra error from either
        // store would fail the test.
        Assert.Equal(2, world.Log.Entries.Count(e => e.Level == Trailbook.Engine.Core.LogLevel.Error));
    }

    [Theory]
    [InlineData("store damaged")]
    [InlineData("key deleted")]
    [InlineData("key damaged")]
    public void A_store_that_cannot_be_read_is_kept_aside_and_never_overwritten(string damage)
    {
        var data = Path.Combine(_root, "data");
        var store = Path.Combine(data, "settings.obscured");
        using (var first = NewProcess())
        {
            first.ObscuredSettings.SetInt("abcVersion", 3);
            first.Step(0.016f);
        }
        switch (damage)
        {
            case "store damaged":
                File.WriteAllBytes(store, File.ReadAllBytes(store)[..^3]);
                break;
            // The key lies in its own file beside the store, so an intact store becomes unreadable
            // when that file is lost.
            case "key deleted":
                File.Delete(store + ".key");
                break;
            default:
                File.WriteAllText(store + ".key", "not a key");
                break;
        }
        // Read after the damage, since the copy set aside must match the file as the next run
        // finds it, truncated or not.
        var sealedBefore = File.ReadAllBytes(store);

        using (var next = NewProcess())
        {
            Assert.Equal(0, next.ObscuredSettings.GetInt("abcVersion"));
            Assert.Contains(next.Log.Entries, e => e.Level == Trailbook.Engine.Core.LogLevel.Error && e.Message.Contains($"it was kept as {store}.bad", StringComparison.Ordinal));
            // Writing after the failure shows that a new store can be started while the old bytes
            // stay in the .bad file.
            next.ObscuredSettings.SetInt("abcVersion", 4);
            next.Step(0.016f);
        }

        Assert.Equal(sealedBefore, File.ReadAllBytes(store + ".bad"));
        using var third = NewProcess();
        // Reading 4 without an error shows that the second run left a store and key that match;
        // the first run's value was 3.
        Assert.Equal(4, third.ObscuredSettings.GetInt("abcVersion"));
        Assert.DoesNotContain(third.Log.Entries, e => e.Level == Trailbook.Engine.Core.LogLevel.Error);
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_gives_a_clear_line_and_is_not_saved_over()
    {
        var settings = Path.Combine(_root, "data", "settings.json");
        // A directory in place of the file makes every read fail as an I/O error, which differs
        // from a file with bad content. Creating it also creates the data folder above it.
        Directory.CreateDirectory(settings);

        using (var world = NewProcess())
        {
            world.Settings.SetInt("FirstRun", 0);
            // The step gives the world a chance to save the changed value, which it must not take.
            world.Step(0.016f);
            Assert.False(world.Settings.CanSave);
            Assert.Contains(world.Log.Entries, e => e.Message.StartsWith($"settings file {settings} cannot be read", StringComparison.Ordinal));
        }

        Assert.True(Directory.Exists(settings));
    }

    [Fact]
    public void Obscured_values_keep_nothing_readable_in_their_fields()
    {
        ObscuredString s = "globalURL value";
        ObscuredInt i = 6000;
        ObscuredBool b = true;
        Assert.Equal(("globalURL value", 6000, true), ((string)s, (int)i, (bool)b));
        var fields = typeof(ObscuredString).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        // The cast expects each private field to be a byte array, so adding a field of another
        // type to ObscuredString makes this line throw. A null field would throw too, in
        // GetString.
        Assert.All(fields, f => Assert.NotEqual("globalURL value", Encoding.UTF8.GetString((byte[])f.GetValue(s)!)));
    }

    [Fact]
    public void Device_paths_map_inside_device_storage_and_never_lead_outside()
    {
        var folders = AppFolders.Under(_root);
        Assert.Equal(Path.Combine(folders.DeviceStorage, "DCIM", "x.png"), folders.MapDevicePath("/sdcard/DCIM/x.png"));
        Assert.Equal(Path.Combine(folders.DeviceStorage, "a.mp4"), folders.MapDevicePath("/mnt/sdcard/a.mp4"));
        // Resolved as a path, the two parent steps climb out of /mnt/sdcard and reach /etc/passwd,
        // so the mapping gives null instead of a path.
        Assert.Null(folders.MapDevicePath("/mnt/sdcard/../../etc/passwd"));
    }

    public void Dispose()
    {
        // Some tests create nothing under the root, and Directory.Delete throws on a missing
        // folder.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }
}
