/*
 * Shader.Parse picks these from uniform declarations; vec2, vec3 and vec4 all become Vector.
 */
namespace Trailbook.Engine.Rendering;

public enum ShaderPropertyType
{
    Float,
    Int,
    Vector,
    Matrix,
    Texture,
}
