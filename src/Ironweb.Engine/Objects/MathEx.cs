using System.Numerics;

namespace Ironweb.Engine.Objects;

/// <summary>
/// Conventions of the engine's space: +X is right, +Y is up, +Z is forward (a left-handed frame
/// as seen on screen). Euler angles are in degrees and applied roll (Z), then pitch (X), then yaw (Y).
/// </summary>
public static class MathEx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation of the given Euler angles (degrees): Z first, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles (degrees, each in [0, 360)) of a rotation; the inverse of <see cref="Euler(float, float, float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var sinPitch = Math.Clamp(-forward.Y, -1f, 1f);
        var pitch = MathF.Asin(sinPitch);
        float yaw, roll;
        if (MathF.Abs(sinPitch) < 0.99999f)
        {
            yaw = MathF.Atan2(forward.X, forward.Z);
            roll = MathF.Atan2(right.Y, up.Y);
        }
        else
        {
            // Looking straight up or down: yaw and roll turn about the same axis; keep it all in yaw.
            roll = 0f;
            yaw = MathF.Atan2(-right.Z, right.X);
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        var wrapped = degrees % 360f;
        if (wrapped < 0f)
            wrapped += 360f;
        return wrapped >= 360f ? 0f : wrapped;
    }

    /// <summary>An angle in degrees brought into (-180, 180].</summary>
    public static float Wrap180(float degrees)
    {
        var wrapped = Wrap360(degrees);
        return wrapped > 180f ? wrapped - 360f : wrapped;
    }

    /// <summary>The rotation that looks along <paramref name="forward"/> with <paramref name="up"/> as near to up as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Up and forward are parallel: pick any right that is square to forward.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
            r = Vector3.Cross(f, r);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns of the rotation are right, up, forward; System.Numerics matrices are row-vector, so they go in as rows.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        return distance <= maxDistance || distance < 1e-9f ? target : current + (delta / distance * maxDistance);
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
