using System.Numerics;

namespace scenelib;

/// <summary>Conversions between rotations and Euler angles in degrees (applied Z, then X, then Y).</summary>
public static class Angles
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 eulerDegrees)
    {
        float ax = eulerDegrees.X * DegToRad, ay = eulerDegrees.Y * DegToRad, az = eulerDegrees.Z * DegToRad;
        var x = Quaternion.CreateFromAxisAngle(Vector3.UnitX, ax);
        var y = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ay);
        var z = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, az);
        // Quaternion product applies the right operand first: Z, then X, then Y.
        return Quaternion.Normalize(y * x * z);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix element m23 (row 2, column 3 in column-vector form) gives sin of the X angle.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(x * RadToDeg), Wrap(y * RadToDeg), Wrap(z * RadToDeg));
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0) degrees += 360f;
        return degrees >= 359.9995f ? 0f : degrees;
    }
}
