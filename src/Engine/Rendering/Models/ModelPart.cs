namespace Trailbook.Engine.Rendering.Models;

/// <summary>A mesh with the material it is drawn with.</summary>
public sealed record ModelPart(Mesh Mesh, Material Material);
