using System.Numerics;

namespace Trailbook.AR;

/// <summary>
/// The mean of the last few measured poses. Rotations are summed after turning each to the sign
/// of the oldest (q and -q are the same rotation and would otherwise cancel); the sum is left
/// unnormalised, its direction being the mean rotation for poses close to one another.
/// </summary>
public sealed class PoseAverage
{
    private readonly Queue<Quaternion> _rotations;
    private readonly Queue<Vector3> _positions;
    private readonly int _frames;

    public PoseAverage(int frames)
    {
        _frames = Math.Max(1, frames);
        _rotations = new Queue<Quaternion>(_frames);
        _positions = new Queue<Vector3>(_frames);
    }

    public int Count => _rotations.Count;

    /// <summary>The sign-aligned sum of the kept rotations; zero before the first sample.</summary>
    public Quaternion SmoothedRotation { get; private set; }

    /// <summary>The mean of the kept positions; zero before the first sample.</summary>
    public Vector3 SmoothedPosition { get; private set; }

    public void Add(Quaternion rotation, Vector3 position)
    {
        if (_rotations.Count >= _frames)
        {
            _rotations.Dequeue();
            _positions.Dequeue();
        }
        _rotations.Enqueue(rotation);
        _positions.Enqueue(position);

        var first = _rotations.Peek();
        var sum = Vector4.Zero;
        foreach (var q in _rotations)
        {
            var v = new Vector4(q.X, q.Y, q.Z, q.W);
            sum += Quaternion.Dot(q, first) < 0 ? -v : v;
        }
        SmoothedRotation = new Quaternion(sum.X, sum.Y, sum.Z, sum.W);

        var total = Vector3.Zero;
        foreach (var p in _positions)
        {
            total += p;
        }
        SmoothedPosition = total / _positions.Count;
    }
}
