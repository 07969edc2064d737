/*
 * Registers itself as the extractor's listener at start, and from then on each texture delivered
 * to DoTextureExtracted replaces the one held, which the optional preview draws.
 */
using Trailbook.Engine.Gui;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Colouring.Extraction;

/// <summary>Keeps the last extracted page texture for the models (process-wide <see cref="instance"/>); can show it in a corner.</summary>
public sealed class TextureGrabber : Behaviour, ITextureExtractedListener
{
    public static TextureGrabber? instance;

    public EasyARExtractor? easyARExtractor;
    public Texture? extractedTexture;
    public bool debugExtractedImage;

    protected override void Start()
    {
        instance = this;
        easyARExtractor?.SetListener(this);
    }

    /// <summary>
    /// Only the reference is kept; the grabber neither copies nor disposes the texture.
    /// </summary>
    public void DoTextureExtracted(Texture texture) => extractedTexture = texture;

    protected override void OnGUI()
    {
        if (debugExtractedImage && extractedTexture is { } texture)
        {
            ExtractedPreview.Draw(ImmediateGui.Of(World), texture);
        }
    }

    protected override void OnDestroy()
    {
        // A grabber started later has taken over the field, and destroying the older one must not
        // clear it.
        if (instance == this)
        {
            instance = null;
        }
    }
}
