using Trailbook.Engine.Objects;

namespace Trailbook.Engine.Rendering.Models;

/// <summary>Puts a loaded model's objects under its own object when it wakes; scene files set "model" to an asset.</summary>
public sealed class ModelInstance : Behaviour
{
    public ModelAsset? model;

    public bool Spawned { get; private set; }

    protected override void Awake()
    {
        if (model is null || Spawned)
        {
            return;
        }
        Spawned = true;
        model.Instantiate(World, Transform);
    }
}
