using System.Numerics;

namespace Stagecraft.Tweening;

/// <summary>The rotation that makes an object face along a path, by <see cref="PathMode"/>.</summary>
internal static class PathOrientation
{
    private const float MinLength = 1e-6f;

    /// <summary>The rotation facing <paramref name="direction"/>, or null when there is no direction to face.</summary>
    public static Quaternion? Facing(Vector3 direction, PathMode mode)
    {
        switch (mode)
        {
            case PathMode.Sidescroller2D:
                if (MathF.Abs(direction.X) < MinLength && MathF.Abs(direction.Y) < MinLength) return null;
                return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(direction.Y, direction.X));
            case PathMode.TopDown2D:
                if (MathF.Abs(direction.X) < MinLength && MathF.Abs(direction.Z) < MinLength) return null;
                return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));
            case PathMode.Full3D:
                return LookRotation(direction);
            default:
                return null;
        }
    }

    /// <summary>Forward (Z) along <paramref name="forward"/>, up (Y) towards world up; straight up or down keeps world Z as up.</summary>
    private static Quaternion? LookRotation(Vector3 forward)
    {
        if (forward.LengthSquared() < MinLength * MinLength) return null;
        var z = Vector3.Normalize(forward);
        var up = MathF.Abs(Vector3.Dot(z, Vector3.UnitY)) > 0.9999f ? -Vector3.UnitZ * MathF.Sign(z.Y) : Vector3.UnitY;
        var x = Vector3.Normalize(Vector3.Cross(up, z));
        var y = Vector3.Cross(z, x);
        var basis = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }
}
