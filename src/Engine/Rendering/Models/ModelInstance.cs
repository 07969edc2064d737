using Trailbook.Engine.Objects;

namespace Trailbook.Engine.Rendering.Models;

/// <summary>
/// Puts a loaded model's objects under its own object; scene files set "model" to an asset. A scene's
/// models are built as the scene joins the world, before any behaviour wakes, so that behaviours find
/// their parts; one added by code builds its model when it wakes.
/// </summary>
public sealed class ModelInstance : Behaviour
{
    public ModelAsset? model;

    public bool Spawned { get; private set; }

    internal override void OnAttachedToWorld() => Spawn();

    protected override void Awake() => Spawn();

    private void Spawn()
    {
        if (model is null || Spawned)
        {
            return;
        }
        Spawned = true;
        model.Instantiate(World, Transform);
    }
}
