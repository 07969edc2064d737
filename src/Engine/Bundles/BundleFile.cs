namespace Trailbook.Engine.Bundles;

/// <summary>One file of a scene bundle as its manifest lists it: path, length and SHA-256 in lower-case hex.</summary>
public sealed record BundleFile(string Path, long Length, string Sha256);
