namespace Trailbook.ContentPipeline;

/// <summary>How a product reaches the device.</summary>
public enum Delivery
{
    /// <summary>Listed in the catalogue; its bundle and pairs are downloaded.</summary>
    Catalogue,

    /// <summary>Its scenes are built into the app.</summary>
    BuiltIn,

    /// <summary>Its bundle is packaged with the app, handed out by the wall-panel bundle manager.</summary>
    WallPanel,
}
