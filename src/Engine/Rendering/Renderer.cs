using Trailbook.Engine.Objects;
using Trailbook.Engine.Scenes;

namespace Trailbook.Engine.Rendering;

/// <summary>
/// Something cameras draw, with its materials. <see cref="Material"/> and <see cref="Materials"/>
/// give this renderer its own copies on first use (so changing them affects only this object);
/// the shared properties hand out the assigned materials as they are. Scene files set "materials".
/// </summary>
public abstract class Renderer : Behaviour
{
    [SceneField] private Material[] materials = [];
    private bool _instanced;

    public Material[] SharedMaterials
    {
        get => materials;
        set
        {
            materials = value;
            _instanced = false;
        }
    }

    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => SharedMaterials = value is null ? [] : [value];
    }

    public Material[] Materials
    {
        get
        {
            OwnMaterials();
            return materials;
        }
        set
        {
            materials = value;
            _instanced = true;
        }
    }

    public Material Material
    {
        get
        {
            OwnMaterials();
            return materials[0];
        }
        set => Materials = [value];
    }

    /// <summary>Adds where and how this renderer draws to a frame's fingerprint.</summary>
    internal virtual void AddTo(Core.FrameFingerprint print)
    {
        print.Add(this);
        print.Add(Transform.LocalToWorldMatrix);
        foreach (var material in materials)
        {
            material.AddTo(print);
        }
    }

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    protected sealed override void OnEnable() => GraphicsDevice.Of(World).Add(this);

    protected sealed override void OnDisable() => GraphicsDevice.Of(World).Remove(this);

    private void OwnMaterials()
    {
        if (materials.Length == 0)
        {
            materials = [new Material(Shader.Find("Diffuse")!) { Name = "Default" }];
        }
        else if (!_instanced)
        {
            materials = Array.ConvertAll(materials, m => new Material(m) { Name = m.Name + " (Instance)" });
        }
        _instanced = true;
    }
}
