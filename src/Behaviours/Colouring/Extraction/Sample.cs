using Trailbook.Engine.Gui;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.Colouring.Extraction;

/// <summary>A demonstration listener: keeps the extracted texture and always shows it in a corner.</summary>
public sealed class Sample : Behaviour, ITextureExtractedListener
{
    public EasyARExtractor? easyARExtractor;
    public Texture? extractedTexture;

    protected override void Awake() => easyARExtractor?.SetListener(this);

    public void DoTextureExtracted(Texture texture) => extractedTexture = texture;

    protected override void OnGUI()
    {
        if (extractedTexture is { } texture)
        {
            ExtractedPreview.Draw(ImmediateGui.Of(World), texture);
        }
    }
}
