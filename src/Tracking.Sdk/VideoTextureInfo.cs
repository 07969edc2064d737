namespace Trailbook.Tracking.Sdk;

/// <summary>The video texture's size and the size of the camera image inside it, in pixels (the image fills the texture's bottom-left).</summary>
public readonly record struct VideoTextureInfo(int TextureWidth, int TextureHeight, int ImageWidth, int ImageHeight);
