namespace Trailbook.ContentPipeline;

/// <summary>
/// What a build wrote. <see cref="ServerFolder"/> is served as it is: "data/data.xml", the bundles
/// "data/android_" + product + ".data" and the pairs under "data/targets/". <see cref="WallPanelFolder"/>
/// ("12panel/" in it) holds the packaged wall-panel bundles with their manifest; <see cref="BuiltInFolder"/>
/// ("builtin/") holds the scenes of the products built into the app, as a content folder.
/// </summary>
public sealed record ContentBuildReport(string ServerFolder, string WallPanelFolder, string BuiltInFolder, IReadOnlyList<string> Products);
