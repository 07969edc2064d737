/*
 * Turns one renderer and one camera request into OpenGL draws through Rlgl. Draw works out the
 * matrices and light once per renderer, then DrawPass binds a program, sets culling, depth and
 * blending, fills the uniforms, draws, and unbinds the textures. Warm takes the same path with a
 * matrix that puts the mesh out of view, so it fills the same caches as a real draw. The mesh,
 * shader and texture helpers are passed in and not disposed here. Calls belong on the thread that
 * owns the OpenGL context.
 */
using System.Numerics;
using Raylib_cs;
using Trailbook.Engine.Rendering;
using Material = Trailbook.Engine.Rendering.Material;
using Mesh = Trailbook.Engine.Rendering.Mesh;

namespace Trailbook.Desktop.Rendering;

/// <summary>
/// Draws mesh renderers: every pass of every material over the whole mesh, with the supplied
/// uniforms and the material's properties. Engine matrices are row-vector matrices; GLSL
/// multiplies column vectors, so each matrix is transposed here, on its way to the GPU.
/// </summary>
internal sealed unsafe class MeshDrawer
{
    private static readonly Vector4 Magenta = new(1, 0, 1, 1);
    private readonly GpuMeshes _meshes;
    private readonly GpuShaders _shaders;
    private readonly GpuTextures _textures;
    private readonly Material _default;

    public MeshDrawer(GpuMeshes meshes, GpuShaders shaders, GpuTextures textures)
    {
        _meshes = meshes;
        _shaders = shaders;
        _textures = textures;
        _default = new Material(Engine.Rendering.Shader.Find("Diffuse")!) { Name = "Default" };
    }

    public void Draw(MeshRenderer renderer, Mesh mesh, CameraRenderRequest request)
    {
        var model = renderer.Transform.LocalToWorldMatrix;
        // Row vectors put the model before the view-projection. The normal matrix is the inverse
        // transpose of the model, and transposing that again for GLSL leaves the plain inverse, so
        // it alone is passed without Transpose. A model with no inverse, such as one scaled to
        // zero, falls back to identity. With no light the colour is zero, and the direction is
        // still a unit vector.
        var frame = new Frame(
            Matrix4x4.Transpose(model * request.ViewProjection),
            Matrix4x4.Transpose(model),
            Matrix4x4.Invert(model, out var inverse) ? inverse : Matrix4x4.Identity,
            request.Light is { } light ? Vector3.Normalize(light.Direction) : Vector3.UnitZ,
            request.Light is { } lit ? (lit.color * lit.intensity).ToVector4() : Vector4.Zero,
            request.Ambient.ToVector4());
        var materials = renderer.SharedMaterials;
        // Only the local array is replaced; the renderer's own list stays empty.
        if (materials.Length == 0)
        {
            materials = [_default];
        }
        foreach (var material in materials)
        {
            foreach (var pass in material.Shader.Passes)
            {
                DrawPass(mesh, material, pass, frame);
            }
        }
    }

    /// <summary>Draws every pass of the material with every vertex sent outside the clip volume: compiled, uploaded, no pixel drawn.</summary>
    public void Warm(Mesh mesh, Material material)
    {
        // OutsideView is already in column-vector layout, so it is not transposed: its first row
        // turns a vertex with w = 1 into x = 2, beyond the clip limit of w = 1. GpuMeshes frees a
        // warmed mesh left undrawn for long enough, while the programs stay cached.
        var frame = new Frame(OutsideView, Matrix4x4.Identity, Matrix4x4.Identity, Vector3.UnitZ, Vector4.Zero, Vector4.Zero);
        foreach (var pass in material.Shader.Passes)
        {
            DrawPass(mesh, material, pass, frame);
        }
    }

    /// <summary>Sends every vertex to clip position (2, 2, 0, 1), beyond the right and top clip planes.</summary>
    private static readonly Matrix4x4 OutsideView = new(
        0, 0, 0, 2,
        0, 0, 0, 2,
        0, 0, 0, 0,
        0, 0, 0, 1);

    private void DrawPass(Mesh mesh, Material material, ShaderPass pass, Frame frame)
    {
        var program = _shaders.Get(pass, material.Shader.Name);
        // Uniform calls write to the program in use, so this must come before all of them.
        Rlgl.EnableShader(program.Shader.Id);
        SetState(pass);
        SetMatrix(program, Engine.Rendering.Shader.ModelViewProjection, frame.ModelViewProjection);
        SetMatrix(program, Engine.Rendering.Shader.ObjectToWorld, frame.ObjectToWorld);
        SetMatrix(program, Engine.Rendering.Shader.NormalMatrix, frame.Normal);
        // The Vec3 type makes the upload read only the first three floats, so the added 0 never
        // reaches the shader.
        SetVector(program, Engine.Rendering.Shader.LightDirection, new Vector4(frame.LightDirection, 0), ShaderUniformDataType.Vec3);
        SetVector(program, Engine.Rendering.Shader.LightColor, frame.LightColor, ShaderUniformDataType.Vec4);
        SetVector(program, Engine.Rendering.Shader.AmbientColor, frame.Ambient, ShaderUniformDataType.Vec4);
        var units = program.StandIn ? SetStandIn(program) : SetProperties(program, material);
        _meshes.Draw(mesh);
        // Runs after the draw, which still samples these textures. Counting down leaves slot 0
        // active: with two units, slot 1 is cleared first, then slot 0.
        for (var unit = units - 1; unit >= 0; unit--)
        {
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Returns how many texture units were bound, which DrawPass needs to unbind them.
    /// </summary>
    private int SetProperties(GpuShaders.Program program, Material material)
    {
        var unit = 0;
        foreach (var (name, type) in material.Shader.Properties)
        {
            var location = program.Location(name);
            // A negative location means the linked program has no such active uniform. Skipping it
            // also saves a unit: if the second of three textures is absent, the others get units 0
            // and 1.
            if (location < 0)
            {
                continue;
            }
            switch (type)
            {
                case ShaderPropertyType.Float:
                    var number = material.GetFloat(name);
                    Rlgl.SetUniform(location, &number, (int)ShaderUniformDataType.Float, 1);
                    break;
                case ShaderPropertyType.Int:
                    var integer = material.GetInt(name);
                    Rlgl.SetUniform(location, &integer, (int)ShaderUniformDataType.Int, 1);
                    break;
                case ShaderPropertyType.Vector:
                    var vector = material.GetVector(name);
                    Rlgl.SetUniform(location, &vector, (int)ShaderUniformDataType.Vec4, 1);
                    break;
                case ShaderPropertyType.Matrix:
                    // Material matrices are still in row-vector form, unlike those in Frame.
                    Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(material.GetMatrix(name)));
                    break;
                case ShaderPropertyType.Texture:
                    Rlgl.ActiveTextureSlot(unit);
                    Rlgl.EnableTexture(_textures.IdOf(material.GetTexture(name)));
                    var slot = unit;
                    // A sampler uniform takes the unit's number, not the texture's id.
                    Rlgl.SetUniform(location, &slot, (int)ShaderUniformDataType.Int, 1);
                    unit++;
                    break;
            }
        }
        return unit;
    }

    /// <summary>
    /// Ignores the material's properties, since the program bound here is not the one they were
    /// declared for; no texture is bound, hence 0.
    /// </summary>
    private static int SetStandIn(GpuShaders.Program program)
    {
        SetVector(program, Material.ColorProperty, Magenta, ShaderUniformDataType.Vec4);
        return 0;
    }

    /// <summary>
    /// Sets every state in both directions, because OpenGL keeps what the previous pass left.
    /// </summary>
    private static void SetState(ShaderPass pass)
    {
        if (pass.Cull == CullMode.Off)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
            // Relies on the corner swap in GpuMeshes, which makes engine front faces match
            // OpenGL's default winding.
            Rlgl.SetCullFace(pass.Cull == CullMode.Back ? 1 : 0);
        }
        if (pass.DepthWrite)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthMask();
        }
        if (pass.AlphaBlend)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
    }

    /// <summary>
    /// Expects a value already in column-vector layout; a uniform the program lacks is skipped.
    /// </summary>
    private static void SetMatrix(GpuShaders.Program program, string name, Matrix4x4 value)
    {
        var location = program.Location(name);
        if (location >= 0)
        {
            Rlgl.SetUniformMatrix(location, value);
        }
    }

    private static void SetVector(GpuShaders.Program program, string name, Vector4 value, ShaderUniformDataType type)
    {
        var location = program.Location(name);
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)type, 1);
        }
    }

    /// <summary>Per-renderer values, already in GLSL's column-vector layout.</summary>
    private readonly record struct Frame(Matrix4x4 ModelViewProjection, Matrix4x4 ObjectToWorld, Matrix4x4 Normal, Vector3 LightDirection, Vector4 LightColor, Vector4 Ambient);
}
