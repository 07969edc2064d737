using Trailbook.AppFrame;
using Trailbook.Engine;

namespace Trailbook.Content;

/// <summary>
/// Whether a book is on this device as it opens without a download: its bundle is cached at the version stored for
/// it and every pair file it stored is there. The card's note and the button's opening decide by this one rule, so a
/// card never says "On this device" of a book that its button would send to the download.
/// </summary>
public static class BookOnDevice
{
    /// <summary>The version of the book stored on the device, 0 when none is.</summary>
    public static int StoredVersion(World world, string product) => world.ObscuredSettings.GetInt(SettingsKeys.Version(product));

    public static bool Holds(World world, string product, int version) =>
        world.Bundles.IsVersionCached(ContentFiles.ComposedBundleUrl(ContentFiles.GlobalUrl(world.Config), product), version)
        && ContentFiles.AllPairsPresent(world.Folders.PersistentData, product, world.ObscuredSettings.GetInt(SettingsKeys.NoOfPairs(product)));
}
