using Trailbook.Engine.Rendering;

namespace Trailbook.Colouring.Extraction;

/// <summary>Receives each flattened page texture the extractor delivers.</summary>
public interface ITextureExtractedListener
{
    void DoTextureExtracted(Texture texture);
}
