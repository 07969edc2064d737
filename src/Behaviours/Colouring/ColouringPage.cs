using Trailbook.Tracking.Sdk;

namespace Trailbook.Colouring;

/// <summary>A colouring page of a book: the page, the model that wears its colours and the camera that captures them.</summary>
public sealed class ColouringPage
{
    public TrackableBehaviour? page;
    public RC_Get_Texture? model;
    public RenderTextureCamera? capture;
}
