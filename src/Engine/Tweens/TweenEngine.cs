using System.Numerics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;

namespace Trailbook.Engine.Tweens;

/// <summary>
/// The tweens of one world, advanced each frame just before the cameras render. A tween made
/// during a frame starts moving in the next one, so after n frames it has run n frame times.
/// </summary>
public sealed class TweenEngine : IFrameSystem, IMotionSource
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();

    private TweenEngine(World world)
    {
        _world = world;
    }

    internal long Frame => _world.Time.FrameCount;

    public static TweenEngine Of(World world) => world.RequireService<TweenEngine>();

    public Tween MoveLocal(Transform target, Vector3 to, float seconds) => Add(new Tween(this, target, TweenProperty.LocalPosition, to, seconds, Frame));

    public Tween ScaleLocal(Transform target, Vector3 to, float seconds) => Add(new Tween(this, target, TweenProperty.LocalScale, to, seconds, Frame));

    /// <summary>Whether a tween runs or waits paused on this object's transform.</summary>
    public bool IsAnimating(SceneObject target) => _tweens.Any(t => t.IsAlive && t.Target.SceneObject == target);

    /// <summary>Stops every tween of the object; their completion actions do not run.</summary>
    public void Cancel(SceneObject target)
    {
        foreach (var tween in _tweens.Where(t => t.Target.SceneObject == target).ToArray())
        {
            tween.Cancel();
        }
    }

    public IReadOnlyList<Tween> WithId(string id) => _tweens.Where(t => t.Id == id).ToArray();

    public void Restart(string id) => ForId(id, t => t.Restart());

    public void Pause(string id) => ForId(id, t => t.Pause());

    public void Resume(string id) => ForId(id, t => t.Resume());

    public void Cancel(string id) => ForId(id, t => t.Cancel());

    public bool IsMoving => _tweens.Exists(static t => t.IsAlive && !t.IsPaused);

    public IReadOnlyList<FrameSlot> Slots { get; } = [FrameSlot.Tweens];

    public void Run(FrameSlot slot, World world)
    {
        var frame = Frame;
        foreach (var tween in _tweens.ToArray())
        {
            if (tween.Target.IsDestroyed || tween.Target.SceneObject.IsDestroyed)
            {
                _tweens.Remove(tween);
                continue;
            }
            tween.Advance(world.Time.DeltaTime, frame);
        }
    }

    internal void Track(Tween tween)
    {
        if (!_tweens.Contains(tween))
        {
            _tweens.Add(tween);
        }
    }

    internal void Forget(Tween tween) => _tweens.Remove(tween);

    internal void RunCompletion(Action? action)
    {
        try
        {
            action?.Invoke();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _world.Log.Error($"tween completion: {e.GetType().Name}: {e.Message}");
        }
    }

    private Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        return tween;
    }

    private void ForId(string id, Action<Tween> action)
    {
        foreach (var tween in WithId(id))
        {
            action(tween);
        }
    }

    internal static TweenEngine Install(World world)
    {
        var engine = new TweenEngine(world);
        world.AddService(engine);
        world.AddSystem(engine);
        return engine;
    }
}
