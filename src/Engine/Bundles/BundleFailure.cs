using Trailbook.Engine.Web;

namespace Trailbook.Engine.Bundles;

/// <summary>Why a bundle could not be had, what kind of failure it was, and the disk space it lacked.</summary>
internal sealed record BundleFailure(string Error, WebFailure Kind, long SpaceNeededBytes = 0);
