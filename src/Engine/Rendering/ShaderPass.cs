namespace Trailbook.Engine.Rendering;

/// <summary>One draw of a mesh with a shader: complete GLSL 330 stage sources and the fixed state around them.</summary>
public sealed record ShaderPass(string VertexSource, string FragmentSource, CullMode Cull, bool DepthWrite, bool AlphaBlend);
