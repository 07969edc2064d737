using System.Numerics;

namespace Trailbook.AR;

/// <summary>
/// The One Euro filter (Casiez, Roussel and Vogel, CHI 2012) on a camera pose: a low-pass whose cutoff rises with the
/// pose's own speed, so a still phone is smoothed hard and a moving one is followed closely. Position and rotation
/// are filtered apart; the rotation's speed is the angle between consecutive poses, and it moves towards each new
/// measurement along the shorter arc, so q and -q (the same rotation) never pull it the long way round.
/// <see cref="Restart"/> takes a measurement as it stands, with nothing of the poses before it; so does a jump no hand makes.
/// </summary>
public sealed class OneEuroPose
{
    /// <summary>The camera's frame interval the still-page smoothing is stated in.</summary>
    public static readonly TimeSpan NominalFrameInterval = TimeSpan.FromSeconds(1.0 / 30);

    /// <summary>Cutoff added per metre a second of camera speed: 0.5 m/s opens the filter to about 8 Hz, a lag of about half a frame.</summary>
    public const float PositionBeta = 14f;

    /// <summary>Cutoff added per radian a second of camera turn: a turn of 30 degrees a second opens it to about 8 Hz.</summary>
    public const float RotationBeta = 14f;

    /// <summary>The cutoff of the speed estimate itself, the paper's usual value.</summary>
    public const float SpeedCutoffHz = 1f;

    /// <summary>
    /// Steps between two measurements that no hand makes (3 m/s, 600 degrees a second at 30 frames a second): a cut, or
    /// a kept pose replaced by a measured one. The filter starts again there rather than draw the poses in between.
    /// </summary>
    public const float JumpMetres = 0.1f;

    public const float JumpRadians = 20 * MathF.PI / 180;

    private readonly float _minCutoffHz;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <param name="stillFrames">
    /// How strongly a still pose is smoothed: as much as the mean of that many camera frames would (an exponential
    /// smoother of factor 2 / (n + 1) leaves the noise of an n-frame mean); 1 passes every measurement unchanged.
    /// </param>
    public OneEuroPose(int stillFrames)
    {
        var frames = Math.Max(1, stillFrames);
        var timeConstant = (frames - 1) / 2.0 * NominalFrameInterval.TotalSeconds;
        _minCutoffHz = frames == 1 ? float.PositiveInfinity : (float)(1 / (2 * Math.PI * timeConstant));
    }

    public bool HasPose { get; private set; }

    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    public Vector3 Position { get; private set; }

    /// <summary>Starts again from this measurement: the pose is exactly it, the speed zero.</summary>
    public void Restart(Quaternion rotation, Vector3 position)
    {
        Rotation = Quaternion.Normalize(rotation);
        Position = position;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        HasPose = true;
    }

    /// <summary>Takes a measurement made <paramref name="elapsed"/> after the one before; the first one, or one not after it, restarts.</summary>
    public void Add(Quaternion rotation, Vector3 position, TimeSpan elapsed)
    {
        var dt = (float)elapsed.TotalSeconds;
        if (!HasPose || dt <= 0)
        {
            Restart(rotation, position);
            return;
        }
        rotation = Quaternion.Normalize(rotation);
        if (Quaternion.Dot(rotation, Rotation) < 0)
        {
            rotation = Quaternion.Negate(rotation);
        }
        var turn = RotationVector(rotation * Quaternion.Conjugate(Rotation));
        if (Vector3.Distance(position, Position) > JumpMetres || turn.Length() > JumpRadians)
        {
            Restart(rotation, position);
            return;
        }

        var speedAlpha = Alpha(SpeedCutoffHz, dt);
        _velocity = Vector3.Lerp(_velocity, (position - Position) / dt, speedAlpha);
        Position = Vector3.Lerp(Position, position, Alpha(_minCutoffHz + PositionBeta * _velocity.Length(), dt));

        _angularVelocity = Vector3.Lerp(_angularVelocity, turn / dt, speedAlpha);
        Rotation = Quaternion.Normalize(Quaternion.Slerp(Rotation, rotation, Alpha(_minCutoffHz + RotationBeta * _angularVelocity.Length(), dt)));
    }

    /// <summary>The share of the way to a new measurement for a first-order low-pass of this cutoff.</summary>
    private static float Alpha(float cutoffHz, float dt)
    {
        if (float.IsPositiveInfinity(cutoffHz))
        {
            return 1;
        }
        var timeConstant = 1 / (2 * MathF.PI * cutoffHz);
        return 1 / (1 + timeConstant / dt);
    }

    /// <summary>Axis times angle of a unit quaternion taken on the shorter arc.</summary>
    private static Vector3 RotationVector(Quaternion q)
    {
        if (q.W < 0)
        {
            q = Quaternion.Negate(q);
        }
        var axis = new Vector3(q.X, q.Y, q.Z);
        var sine = axis.Length();
        return sine < 1e-9f ? 2 * axis : axis * (2 * MathF.Atan2(sine, q.W) / sine);
    }
}
