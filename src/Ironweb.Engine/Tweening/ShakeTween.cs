/*
 * Moves a transform's local position along a random zigzag that begins and ends at no offset. The
 * constructor checks its arguments and builds the whole path at once, so playing it only
 * interpolates between stored points. The base tween calls Begin once after the delay, then Apply
 * with eased progress, and finally one of the end methods, which both restore the origin.
 */
using System.Numerics;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Tweening;

/// <summary>
/// A shake: a path of offsets worked out when it is made (first and last at zero), walked in
/// straight lines around the position the shake starts from.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3[] _points;
    private readonly bool _snapping;
    private Vector3 _origin;

    public ShakeTween(Transform transform, float duration, float strength, int vibrato, float randomness, bool snapping, bool fadeOut)
        : base(Vector3Tween.OwnerOf(transform), duration)
    {
        // The negated comparison also rejects NaN, for which every comparison is false.
        if (!(strength >= 0f) || float.IsInfinity(strength))
            throw new ArgumentOutOfRangeException(nameof(strength), strength, "A shake's strength must be a finite distance, 0 or more.");
        if (vibrato < 1)
            throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "A shake changes direction at least once a second.");
        _transform = transform;
        _snapping = snapping;
        SetEase(Ease.Linear);
        _points = MakePath(transform.Object.Engine.Random, duration, strength, vibrato, Math.Clamp(randomness, 0f, 180f), fadeOut);
    }

    private static Vector3[] MakePath(Random random, float duration, float strength, int vibrato, float randomness, bool fadeOut)
    {
        // A vibrato of 10 over 0.5 s gives 5 swings and 7 points; the two extra points stay zero.
        // With fade-out the reach falls from full strength at the first swing to a fifth of it at
        // the last.
        var turns = Math.Max(1, (int)MathF.Round(vibrato * duration));
        var points = new Vector3[turns + 2];
        var direction = RandomDirection(random);
        for (var i = 1; i <= turns; i++)
        {
            var reach = fadeOut ? strength * (1f - ((i - 1f) / turns)) : strength;
            points[i] = direction * reach;
            // The next swing heads back the other way, turned aside by up to the randomness.
            var axis = Vector3.Cross(direction, RandomDirection(random));
            // Nearly parallel directions give a cross product too short to normalize, so a
            // coordinate axis well away from the direction replaces the random one.
            if (axis.LengthSquared() < 1e-8f)
                axis = Vector3.Cross(direction, MathF.Abs(direction.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            axis = Vector3.Normalize(axis);
            var angle = ((float)random.NextDouble() * 2f - 1f) * randomness * MathEx.Deg2Rad;
            direction = Vector3.Normalize(Vector3.Transform(-direction, Quaternion.CreateFromAxisAngle(axis, angle)));
        }
        return points;
    }

    /// <summary>
    /// Uniform height and uniform angle together spread unit vectors evenly over the sphere.
    /// </summary>
    private static Vector3 RandomDirection(Random random)
    {
        var z = ((float)random.NextDouble() * 2f) - 1f;
        var angle = (float)random.NextDouble() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    private protected override void Begin() => _origin = _transform.LocalPosition;

    private protected override void Apply(float progress)
    {
        var segments = _points.Length - 1;
        var along = Math.Clamp(progress, 0f, 1f) * segments;
        // At progress 1 the position equals the segment count, so the cap keeps index + 1 inside
        // the array. With 7 points, progress 0.75 gives 4.5: halfway from point 4 to point 5.
        var index = Math.Min((int)along, segments - 1);
        var offset = Vector3.Lerp(_points[index], _points[index + 1], along - index);
        if (_snapping)
            offset = new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), MathF.Round(offset.Z));
        _transform.LocalPosition = _origin + offset;
    }

    private protected override void ApplyEnd() => _transform.LocalPosition = _origin;

    private protected override void ApplyStart() => _transform.LocalPosition = _origin;
}
