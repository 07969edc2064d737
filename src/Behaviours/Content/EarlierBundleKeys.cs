using Trailbook.AppFrame;
using Trailbook.Engine.Objects;

namespace Trailbook.Content;

/// <summary>
/// Earlier versions of the app asked the bundle cache for a book as the base URL followed by "/data/...", so a base
/// ending in "/" gave keys with "//data/". Before the menu looks at its books, the bundles stored under such keys are
/// filed under the keys asked for now, so a book on the device stays on the device, offline too.
/// </summary>
public sealed class EarlierBundleKeys : Behaviour
{
    protected override void Awake()
    {
        var globalUrl = ContentFiles.GlobalUrl(World.Config);
        if (!globalUrl.EndsWith('/'))
        {
            return;
        }
        var earlier = globalUrl + "/data/";
        var moved = World.Bundles.Rekey(url => url.StartsWith(earlier, StringComparison.Ordinal) ? ContentFiles.ServerUrl(globalUrl, url[globalUrl.Length..]) : null);
        if (moved > 0)
        {
            Log.Info($"{moved} bundle{(moved == 1 ? "" : "s")} on the device filed under {(moved == 1 ? "its key" : "their keys")} without \"//data/\"");
        }
    }
}
