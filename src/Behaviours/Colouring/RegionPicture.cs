using Trailbook.Engine.Rendering;

namespace Trailbook.Colouring;

/// <summary>What a capture mesh shows at one moment: its camera image at a version, its texture coordinates at a version.</summary>
public readonly record struct RegionPicture(Texture? Image, int ImageVersion, int UvVersion);
